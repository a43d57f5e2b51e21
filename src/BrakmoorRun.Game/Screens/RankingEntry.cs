using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// One row of the ranking list: rank with its medal, badge, name and score, and a background that
/// marks the player's own row. The pictures follow <see cref="number"/> and <see cref="highlighted"/>.
/// </summary>
public sealed class RankingEntry : Component
{
    public enum EntryType
    {
        Gold = 0,
        Silver = 1,
        Bronze = 2,
        Common = 3,
    }

    /// <summary>The masculine ordinal indicator: rank 1 reads "1º".</summary>
    public const char OrdinalMark = '\u00BA';

    /// <summary>Shown in place of a rank for a score the board does not hold.</summary>
    public const string UnrankedMark = "\u2013";

    public int number;
    public bool highlighted;

    /// <summary>The row is a place on the board; false for a score that was not sent, which has no rank.</summary>
    public bool onBoard = true;
    public EntryType entryType = EntryType.Common;

    public UiImage? backgroundImage;
    public UiImage? numberImage;
    public UiImage? badgeImage;
    public TextLabel? numberText;
    public TextLabel? nameText;
    public TextLabel? scoreText;

    public Sprite? defaultBackground;
    public Sprite? highlightedBackground;
    public Sprite? rankGold;
    public Sprite? rankSilver;
    public Sprite? rankBronze;
    public Sprite? rankLoser;
    public Sprite? badgeGold;
    public Sprite? badgeSilver;
    public Sprite? badgeBronze;
    public Sprite? badgeLoser;

    /// <summary>The medal class of a rank: the first three places have their own, every other value is common.</summary>
    public static EntryType TypeOf(int rank) => rank is >= 1 and <= 3 ? (EntryType)(rank - 1) : EntryType.Common;

    protected override void OnStart() => UpdateUI();

    public void UpdateUI()
    {
        if (backgroundImage != null)
        {
            backgroundImage.sprite = highlighted ? highlightedBackground : defaultBackground;
        }
        entryType = onBoard ? TypeOf(number) : EntryType.Common;
        if (numberText != null)
        {
            numberText.text = onBoard ? number.ToString(System.Globalization.CultureInfo.InvariantCulture) + OrdinalMark : UnrankedMark;
        }
        (Sprite? medal, Sprite? badge) = entryType switch
        {
            EntryType.Gold => (rankGold, badgeGold),
            EntryType.Silver => (rankSilver, badgeSilver),
            EntryType.Bronze => (rankBronze, badgeBronze),
            _ => (rankLoser, badgeLoser),
        };
        if (numberImage != null)
        {
            numberImage.sprite = medal;
        }
        if (badgeImage != null)
        {
            badgeImage.sprite = badge;
        }
    }
}
