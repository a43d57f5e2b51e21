using System.Numerics;

namespace BrakmoorRun.Platform;

public enum UiDrawKind
{
    Rectangle = 0,
    Sprite = 1,
    Text = 2,
}

/// <summary>
/// One thing the user interface draws this frame, in window pixels with the origin at the top left,
/// in drawing order. The host turns these into draw calls.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Vector2 position;
    public Vector2 size;

    /// <summary>Rotation in degrees about the rectangle's centre.</summary>
    public float rotation;
    public Color color;
    public Sprite? sprite;
    public string? text;
    public float fontSize;
    public TextAlignment alignment;
    public bool bold;
}
