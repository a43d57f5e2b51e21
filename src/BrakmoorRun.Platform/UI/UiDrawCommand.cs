using System.Numerics;

namespace BrakmoorRun.Platform;

public enum UiDrawKind
{
    /// <summary>A filled rectangle of <see cref="UiDrawCommand.color"/>.</summary>
    Rectangle = 0,

    /// <summary>The sprite stretched over the rectangle, multiplied by the colour.</summary>
    Sprite = 1,

    /// <summary>The text inside the rectangle, aligned as given; lines split at '\n'.</summary>
    Text = 2,

    /// <summary>From here on, draw only inside the rectangle (replaces any earlier clip).</summary>
    ClipBegin = 3,

    /// <summary>From here on, draw without clipping.</summary>
    ClipEnd = 4,
}

/// <summary>
/// One thing the user interface draws this frame, in window pixels with the origin at the top left,
/// in drawing order. The host turns these into draw calls.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;

    /// <summary>Top-left corner of the rectangle (before rotation), in window pixels.</summary>
    public Vector2 position;
    public Vector2 size;

    /// <summary>Rotation in degrees about the rectangle's centre, clockwise on screen.</summary>
    public float rotation;
    public Color color;
    public Sprite? sprite;
    public string? text;

    /// <summary>Text height in window pixels (canvas scale applied).</summary>
    public float fontSize;
    public TextAlignment alignment;
    public TextVerticalAlignment verticalAlignment;
    public bool bold;
}
