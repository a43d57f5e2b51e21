using System.Numerics;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The ranking list both screens show: one cloned row per downloaded entry under the list's root,
/// whose height follows the rows, or a single highlighted row for the player when the board came
/// back empty.
/// </summary>
public static class RankingList
{
    /// <summary>The name the server gives the player's own row when it has no name to show.</summary>
    public const string YourScoreName = "Your Score";

    /// <summary>Canvas units one row takes of the root's height.</summary>
    public const float RowHeight = 100f;

    /// <param name="yourScoreName">Shown instead of a row name that is exactly <see cref="YourScoreName"/>.</param>
    /// <param name="loggedIn">
    /// Whether the player is logged in. The service marks the row of the user its session last logged
    /// in, also after a logout (Play again): without a login only a row it names
    /// <see cref="YourScoreName"/> is the player's.
    /// </param>
    /// <returns>The number of rows built from <paramref name="entries"/>.</returns>
    public static int Fill(SceneObject root, RankingEntry template, IReadOnlyList<RankEntryData> entries, string yourScoreName, bool loggedIn)
    {
        int n = entries.Count;
        SetHeight(root, n == 0 ? RowHeight : RowHeight * n);
        for (int i = 0; i < n; i++)
        {
            RankEntryData data = entries[i];
            RankingEntry row = AddRow(root, template, template.Node.Position);
            row.number = data.position;
            bool nameless = string.Equals(data.name, YourScoreName, StringComparison.Ordinal);
            if (row.nameText != null)
            {
                row.nameText.text = nameless ? yourScoreName : data.name;
            }
            row.highlighted = data.isPlayer && (loggedIn || nameless);
            if (row.scoreText != null)
            {
                row.scoreText.text = data.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            row.UpdateUI();
        }
        return n;
    }

    /// <summary>
    /// The player's own row for a board that came back empty: first place when the score reached
    /// the board, else a row without a rank (<paramref name="onBoard"/> false).
    /// </summary>
    public static RankingEntry AddPlaceholder(SceneObject root, RankingEntry template, string scoreText, string? name, bool onBoard = true)
    {
        RankingEntry row = AddRow(root, template, Vector3.Zero);
        row.highlighted = true;
        row.onBoard = onBoard;
        row.number = onBoard ? 1 : 0;
        if (row.scoreText != null)
        {
            row.scoreText.text = scoreText;
        }
        if (row.nameText != null)
        {
            row.nameText.text = name ?? "";
        }
        // Its pictures follow when it starts.
        return row;
    }

    /// <summary>Destroys every row; with <paramref name="detach"/> the root is empty at once rather than at the end of the frame.</summary>
    public static void Clear(SceneObject? root, bool detach = false)
    {
        if (root == null)
        {
            return;
        }
        IReadOnlyList<SceneNode> children = root.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.Destroy();
        }
        if (detach)
        {
            root.Node.DetachChildren();
        }
    }

    /// <summary>The first highlighted row as "rank name", or "none" (for the log).</summary>
    public static string PlayersRow(SceneObject root)
    {
        IReadOnlyList<SceneNode> children = root.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RankingEntry? row = children[i].SceneObject.GetComponent<RankingEntry>();
            if (row != null && row.highlighted && !row.SceneObject.IsDestroyPending)
            {
                string rank = row.onBoard ? row.number.ToString(System.Globalization.CultureInfo.InvariantCulture) + RankingEntry.OrdinalMark : RankingEntry.UnrankedMark;
                return rank + " " + row.nameText?.text;
            }
        }
        return "none";
    }

    /// <summary>Puts the list back at its start: the root rests at its anchor, the first row at the top.</summary>
    public static void Rest(SceneObject root)
    {
        UiRect? rect = root.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    private static void SetHeight(SceneObject root, float height)
    {
        UiRect? rect = root.GetComponent<UiRect>();
        if (rect != null)
        {
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
        }
    }

    private static RankingEntry AddRow(SceneObject root, RankingEntry template, Vector3 worldPosition)
    {
        RankingEntry row = root.World!.Clone(template, worldPosition, Quaternion.Identity, root.Node);
        row.Node.LocalScale = Vector3.One;
        row.SceneObject.SetActive(true);
        return row;
    }
}
