namespace BrakmoorRun.Platform;

/// <summary>Measures text as the host's font draws it (caret placement, content sizes).</summary>
public interface ITextMeasurer
{
    /// <summary>The width in pixels of the longest line of <paramref name="text"/> at this pixel size.</summary>
    float MeasureWidth(string text, float fontSizePixels, bool bold);
}

/// <summary>A headless estimate: every character about half an em wide.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    private const float k_EmPerChar = 0.52f;
    private const float k_BoldWiden = 1.06f;

    public float MeasureWidth(string text, float fontSizePixels, bool bold)
    {
        int longest = 0;
        int current = 0;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                current = 0;
                continue;
            }
            current++;
            longest = Math.Max(longest, current);
        }
        return longest * fontSizePixels * k_EmPerChar * (bold ? k_BoldWiden : 1f);
    }
}
