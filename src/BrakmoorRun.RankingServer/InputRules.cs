using System.Globalization;
using System.Text;

namespace BrakmoorRun.RankingServer;

/// <summary>The bounds every outside value is held to before it reaches the store.</summary>
public static class InputRules
{
    public const int MinTextLength = 3;
    public const int MaxTextLength = 32;
    public const int MinRankingLength = 1;
    public const int MaxRankingLength = 100;
    public const int MaxFormBytes = 4096;
    public const int MaxIdLength = 64;

    /// <summary>Null when the typed text is acceptable, else why not.</summary>
    public static string? CheckText(string? value)
    {
        if (value == null)
        {
            return "missing";
        }
        int length = 0;
        bool onlySpace = true;
        foreach (Rune rune in value.EnumerateRunes())
        {
            UnicodeCategory category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                return "contains control characters";
            }
            if (rune == Rune.ReplacementChar)
            {
                return "is not valid text";
            }
            onlySpace &= Rune.IsWhiteSpace(rune);
            length++;
        }
        if (length < MinTextLength || length > MaxTextLength)
        {
            return "must be 3 to 32 characters";
        }
        return onlySpace ? "must not be blank" : null;
    }

    /// <summary>Plain decimal digits from 0 to the largest 32-bit integer.</summary>
    public static bool TryParseScore(string? text, out int value)
    {
        value = 0;
        return text != null && text.Length is > 0 and <= 10
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryParseRankingLength(string? text, out int value)
    {
        value = 0;
        return text != null && text.Length is > 0 and <= 3
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value)
            && value is >= MinRankingLength and <= MaxRankingLength;
    }

    /// <summary>A leaderboard id in lower-case GUID form, 8-4-4-4-12.</summary>
    public static bool IsBoardId(string? text)
    {
        if (text == null || text.Length != 36)
        {
            return false;
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool dash = i is 8 or 13 or 18 or 23;
            if (dash ? c != '-' : !(c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }
}
