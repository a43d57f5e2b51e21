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

    /// <summary>At most this many combining marks may follow one character (after composition).</summary>
    public const int MaxMarksPerCharacter = 3;

    /// <summary>
    /// Null when the typed text is acceptable, else why not. The text is composed (NFC), every space
    /// character becomes a plain space, runs of spaces become one and the ends are trimmed;
    /// <paramref name="normalised"/> is what gets stored and shown. Refused: control, format
    /// (zero-width, direction overrides), private-use and unassigned characters, the few letters that
    /// draw nothing, a mark with nothing before it, and more than three marks on one character, so a
    /// name cannot be blank, pretend to be another, reorder its neighbours or spill over other rows.
    /// </summary>
    public static string? CheckText(string? value, out string normalised)
    {
        normalised = "";
        if (value == null)
        {
            return "missing";
        }
        if (value.Length > MaxTextLength * 8)
        {
            return "must be 3 to 32 characters";
        }
        string composed;
        try
        {
            composed = value.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return "is not valid text";
        }
        var text = new StringBuilder(composed.Length);
        int length = 0;
        int marks = 0;
        bool pendingSpace = false;
        foreach (Rune rune in composed.EnumerateRunes())
        {
            if (rune == Rune.ReplacementChar)
            {
                return "is not valid text";
            }
            UnicodeCategory category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate)
            {
                return "contains control characters";
            }
            if (category is UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned || IsBlankLetter(rune.Value))
            {
                return "contains invisible or formatting characters";
            }
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (length == 0 || pendingSpace)
                {
                    return "starts a character with a combining mark";
                }
                if (++marks > MaxMarksPerCharacter)
                {
                    return "has too many combining marks on one character";
                }
                text.Append(rune.ToString());
                continue;
            }
            marks = 0;
            if (category == UnicodeCategory.SpaceSeparator)
            {
                pendingSpace = length > 0;
                continue;
            }
            if (pendingSpace)
            {
                text.Append(' ');
                length++;
                pendingSpace = false;
            }
            text.Append(rune.ToString());
            length++;
        }
        if (length == 0)
        {
            return value.Length > 0 ? "must not be blank" : "must be 3 to 32 characters";
        }
        if (length < MinTextLength || length > MaxTextLength)
        {
            return "must be 3 to 32 characters";
        }
        normalised = text.ToString();
        return null;
    }

    // Letters and symbols that draw nothing (fillers, a blank braille cell, a joiner drawn as nothing).
    private static bool IsBlankLetter(int code) =>
        code is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x034F or 0x17B4 or 0x17B5 or 0x180E;

    /// <summary>Plain decimal digits from 0 to the largest 32-bit integer.</summary>
    public static bool TryParseScore(string? text, out int value)
    {
        value = 0;
        return text != null && text.Length is > 0 and <= 10
            && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryParseRankingLength(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        return text.Length is > 0 and <= 3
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
