using System.Text;

namespace BrakmoorRun.Platform;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

public enum TextVerticalAlignment
{
    Middle = 0,
    Top = 1,
    Bottom = 2,
}

/// <summary>
/// A line (or lines) of text drawn in the element's rectangle with the game's TrueType font. The
/// font size is in canvas units (window pixels = font size × canvas scale × node scale). With
/// <see cref="wordWrap"/> the text breaks between words to fit the width; with
/// <see cref="minFontSize"/> above 0 it shrinks, down to that size, until it fits (texts that run
/// longer in another language). Both are worked out again only when the text or the size changes.
/// </summary>
public class TextLabel : Component
{
    public string text = "";
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle;
    public bool bold;
    public bool wordWrap;

    /// <summary>Smallest size (canvas units) the text may shrink to so it fits; 0 never shrinks.</summary>
    public float minFontSize;

    /// <summary>Whether a press on the text counts as a press on what it belongs to (off: presses go through).</summary>
    public bool raycastTarget;

    private const float k_LineHeight = 1.15f;

    private string? m_FitSource;
    private float m_FitWidth = -1f;
    private float m_FitHeight = -1f;
    private float m_FitSize = -1f;
    private bool m_FitBold;
    private bool m_FitWrap;
    private float m_FitMin;
    private string m_FitText = "";
    private float m_FitPixels;

    /// <summary>The text as drawn in a box of this many pixels, and its pixel size; cached until an input changes.</summary>
    internal string Fit(ITextMeasurer measurer, float width, float height, float fontPixels, float pixelsPerUnit, out float drawnPixels)
    {
        string source = text ?? "";
        if (!wordWrap && minFontSize <= 0f)
        {
            drawnPixels = fontPixels;
            return source;
        }
        if (!ReferenceEquals(source, m_FitSource) || width != m_FitWidth || height != m_FitHeight || fontPixels != m_FitSize ||
            bold != m_FitBold || wordWrap != m_FitWrap || minFontSize != m_FitMin)
        {
            m_FitSource = source;
            m_FitWidth = width;
            m_FitHeight = height;
            m_FitSize = fontPixels;
            m_FitBold = bold;
            m_FitWrap = wordWrap;
            m_FitMin = minFontSize;
            float smallest = minFontSize > 0f ? MathF.Min(fontPixels, minFontSize * pixelsPerUnit) : fontPixels;
            float size = fontPixels;
            string fitted = Layout(measurer, source, width, size);
            for (int i = 0; i < 64 && size > smallest && !Fits(measurer, fitted, width, height, size, out float ratio); i++)
            {
                // Unwrapped text scales with its size, so one step lands on the fitting size;
                // wrapped text re-flows at each size, so it creeps down.
                size = MathF.Max(smallest, size * (wordWrap ? 0.95f : MathF.Min(ratio, 0.999f)));
                fitted = Layout(measurer, source, width, size);
            }
            m_FitText = fitted;
            m_FitPixels = size;
        }
        drawnPixels = m_FitPixels;
        return m_FitText;
    }

    /// <summary>Whether the lines fit the box; <paramref name="ratio"/> is the size change that would make them fit.</summary>
    private bool Fits(ITextMeasurer measurer, string lines, float width, float height, float size, out float ratio)
    {
        int count = 1;
        foreach (char c in lines)
        {
            if (c == '\n')
            {
                count++;
            }
        }
        float measured = measurer.MeasureWidth(lines, size, bold);
        float tall = count * size * k_LineHeight;
        ratio = MathF.Min(measured > 0f ? width / measured : 1f, tall > 0f ? height / tall : 1f);
        return measured <= width + 0.5f && tall <= height + 0.5f;
    }

    private string Layout(ITextMeasurer measurer, string source, float width, float size)
    {
        if (!wordWrap)
        {
            return source;
        }
        var result = new StringBuilder(source.Length + 8);
        foreach (string paragraph in source.Split('\n'))
        {
            if (result.Length > 0)
            {
                result.Append('\n');
            }
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.MeasureWidth(candidate, size, bold) > width)
                {
                    result.Append(line).Append('\n');
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            result.Append(line);
        }
        return result.ToString();
    }
}
