namespace BrakmoorRun.Platform;

public enum TextAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}

/// <summary>A line (or lines) of text drawn in the element's rectangle with the game's TrueType font.</summary>
public class TextLabel : Component
{
    public string text = "";
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;
    public bool bold;
}
