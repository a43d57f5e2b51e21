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
/// font size is in canvas units (window pixels = font size × canvas scale × node scale).
/// </summary>
public class TextLabel : Component
{
    public string text = "";
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle;
    public bool bold;

    /// <summary>Whether a press on the text counts as a press on what it belongs to (off: presses go through).</summary>
    public bool raycastTarget;
}
