using System.Numerics;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Screens;

/// <summary>What a ranking list is made of: its rows' root, the row template, the loading ring and the failure note.</summary>
public sealed class RankingListParts
{
    public required SceneObject Root { get; init; }
    public required RankingEntry Template { get; init; }
    public required UiScrollView Scroll { get; init; }
    public required SceneObject Loading { get; init; }
    public required SceneObject Unavailable { get; init; }
}

/// <summary>
/// The ranking list both the game-over screen and the settings panel show: a clipped scroll view
/// whose content is the rows' root (one row is <see cref="RankingList.RowHeight"/> units high, the
/// screen sets the root's height), an inactive row template beside it, a loading ring and a note
/// for an unreachable board.
/// </summary>
public static class RankingListBuilder
{
    public const string RootName = "RankEntries";
    public const string TemplateName = "RankingEntryTemplate";
    public const string UnavailableName = "RankingUnavailable";

    private const float k_Row = RankingList.RowHeight;
    private const float k_RowText = 40f;

    public static RankingListParts Build(SceneNode parent, string name, float x, float y, float width, float height, List<LocalisedText?> forced)
    {
        UiScrollView scroll = UiBuilder.ScrollView(parent, name, x, y, width, height, spacing: 0f);
        UiRect content = scroll.content!;
        content.SceneObject.Name = RootName;
        // The screen sets the root's height from the number of rows.
        content.GetComponent<UiLayoutGroup>()!.fitContent = false;
        content.sizeDelta = new Vector2(0, k_Row);

        RankingEntry template = Row(scroll.Node, width - 40);
        template.SceneObject.SetActive(false);

        UiImage loading = UiBuilder.LoadingIndicator(scroll.Node, "Loading", 0, 0, 150);
        loading.SceneObject.SetActive(false);

        TextLabel note = UiBuilder.Label(scroll.Node, UnavailableName, "The ranking could not be reached.", 0, -height * 0.5f + 130, width - 80, 200, UiPalette.SmallText, UiPalette.TextLight);
        note.wordWrap = true;
        forced.Add(note.Localise(LocalisationKeys.Ranking.Unavailable));
        note.SceneObject.SetActive(false);

        return new RankingListParts { Root = content.SceneObject, Template = template, Scroll = scroll, Loading = loading.SceneObject, Unavailable = note.SceneObject };
    }

    /// <summary>One row: background, medal with the rank, badge, name on the left, score on the right.</summary>
    public static RankingEntry Row(SceneNode parent, float width)
    {
        UiRect row = UiBuilder.Element(parent, TemplateName, 0, 0, width, k_Row);
        RankingEntry entry = row.SceneObject.AddComponent<RankingEntry>();

        UiImage background = UiBuilder.Image(row.Node, "Background", RankingSprites.DefaultBackground, 0, 0, width, k_Row - 8);
        background.preserveAspect = false;
        background.raycastTarget = false;
        background.Rect().Stretch(0, 4, 0, 4);

        UiImage medal = UiBuilder.Image(row.Node, "Medal", RankingSprites.MedalOf(RankingSprites.Place.Loser), 14, 0, 84, 84);
        medal.Rect().Anchor(UiAnchor.Left);
        medal.raycastTarget = false;
        TextLabel number = UiBuilder.Label(medal.Node, "Number", "1" + RankingEntry.OrdinalMark, 0, 0, 84, 84, UiPalette.SmallText, UiPalette.TextDark, bold: true);
        number.Rect().Stretch();

        UiImage badge = UiBuilder.Image(row.Node, "Badge", RankingSprites.BadgeOf(RankingSprites.Place.Loser), 110, 0, 64, 64);
        badge.Rect().Anchor(UiAnchor.Left);
        badge.raycastTarget = false;

        float nameWidth = width - 190 - 260;
        TextLabel nameText = UiBuilder.Label(row.Node, "Name", "", 190, 0, nameWidth, k_Row - 16, k_RowText, UiPalette.TextLight, TextAlignment.Left, bold: true);
        nameText.minFontSize = 32f;
        nameText.Rect().Anchor(UiAnchor.Left);
        TextLabel score = UiBuilder.Label(row.Node, "Score", "0", -24, 0, 240, k_Row - 16, k_RowText, UiPalette.TextLight, TextAlignment.Right, bold: true);
        score.Rect().Anchor(UiAnchor.Right);

        entry.backgroundImage = background;
        entry.numberImage = medal;
        entry.badgeImage = badge;
        entry.numberText = number;
        entry.nameText = nameText;
        entry.scoreText = score;
        entry.defaultBackground = RankingSprites.DefaultBackground;
        entry.highlightedBackground = RankingSprites.HighlightedBackground;
        entry.rankGold = RankingSprites.MedalOf(RankingSprites.Place.Gold);
        entry.rankSilver = RankingSprites.MedalOf(RankingSprites.Place.Silver);
        entry.rankBronze = RankingSprites.MedalOf(RankingSprites.Place.Bronze);
        entry.rankLoser = RankingSprites.MedalOf(RankingSprites.Place.Loser);
        entry.badgeGold = RankingSprites.BadgeOf(RankingSprites.Place.Gold);
        entry.badgeSilver = RankingSprites.BadgeOf(RankingSprites.Place.Silver);
        entry.badgeBronze = RankingSprites.BadgeOf(RankingSprites.Place.Bronze);
        entry.badgeLoser = RankingSprites.BadgeOf(RankingSprites.Place.Loser);
        return entry;
    }
}
