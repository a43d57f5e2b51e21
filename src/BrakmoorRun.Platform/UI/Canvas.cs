using System.Numerics;

namespace BrakmoorRun.Platform;

public enum CanvasScaleMode
{
    /// <summary>
    /// Scale by the smaller of the two window/reference ratios, so the reference area always fits,
    /// and widen the canvas along the other axis to fill the window: stretched backgrounds cover the
    /// window and corner-anchored elements sit in its corners.
    /// </summary>
    Expand = 0,

    /// <summary>The same scale, but the canvas keeps the reference size, centred in the window.</summary>
    FitCentered = 1,
}

/// <summary>
/// The root of a user interface: its subtree is laid out in canvas units, designed for the portrait
/// reference resolution and scaled to the window so that nothing is cut off in a landscape or a
/// portrait window. Canvases draw in ascending sort order, ties in activation order.
/// </summary>
public class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    public CanvasScaleMode scaleMode = CanvasScaleMode.Expand;
    public int sortOrder;

    /// <summary>Window pixels per canvas unit, from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units, from the last layout pass.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Where the canvas's bottom-left corner sits in the window, in pixels from the bottom left.</summary>
    public Vector2 PixelOrigin { get; internal set; }

    internal int activationIndex;

    /// <summary>Works out scale, size and placement for a window of this size.</summary>
    public void Fit(int screenWidth, int screenHeight)
    {
        float refW = MathF.Max(1f, referenceResolution.X);
        float refH = MathF.Max(1f, referenceResolution.Y);
        float w = MathF.Max(1f, screenWidth);
        float h = MathF.Max(1f, screenHeight);
        float scale = MathF.Min(w / refW, h / refH);
        Scale = scale;
        if (scaleMode == CanvasScaleMode.Expand)
        {
            Size = new Vector2(w / scale, h / scale);
            PixelOrigin = Vector2.Zero;
        }
        else
        {
            Size = new Vector2(refW, refH);
            PixelOrigin = new Vector2((w - refW * scale) * 0.5f, (h - refH * scale) * 0.5f);
        }
    }

    protected override void OnActivate() => World.Ui.RegisterCanvas(this);

    protected override void OnDeactivate() => World.Ui.UnregisterCanvas(this);
}
