using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The layout rectangle of a user-interface element, in canvas units relative to its parent's
/// rectangle: anchors (fractions of the parent), pivot (fraction of its own size), anchored position
/// (the pivot's offset from the anchor point) and size. The anchored position is the node's local
/// x and y, so moving the node along its own axes moves the element. The node's local scale scales
/// the element and its children about the pivot; its rotation about z turns what it draws.
/// </summary>
public class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the span of the anchors (with equal anchors: the size).</summary>
    public Vector2 sizeDelta = new(100, 100);

    private ScreenRect m_PixelRect;
    private Vector2 m_Size;
    private int m_LayoutFrame = -1;

    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 p = Node.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            Vector3 p = Node.LocalPosition;
            if (p.X != value.X || p.Y != value.Y)
            {
                Node.LocalPosition = new Vector3(value.X, value.Y, p.Z);
            }
        }
    }

    /// <summary>Stretches the element over its parent with the given margins (canvas units).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Sets the width and height, keeping the anchors (the size where the anchors meet).</summary>
    public void SetSize(float width, float height) => sizeDelta = new Vector2(width, height);

    /// <summary>The size in canvas units from the last layout pass (anchors' span plus size delta, unscaled).</summary>
    public Vector2 Size => m_Size;

    /// <summary>Where the element was laid out, in window pixels from the top left (scale included).</summary>
    public ScreenRect PixelRect => m_PixelRect;

    /// <summary>Whether the last layout pass reached this element (it is on an active canvas).</summary>
    public bool IsLaidOut => m_LayoutFrame >= 0 && IsActiveAndEnabled;

    /// <summary>Whether a touch position (pixels, origin bottom left) lies inside the laid-out rectangle.</summary>
    public bool ContainsTouchPoint(Vector2 touchPosition, int screenHeight) =>
        m_PixelRect.Contains(new Vector2(touchPosition.X, screenHeight - touchPosition.Y));

    internal int LayoutPass => m_LayoutFrame;

    internal void SetLayout(Vector2 size, ScreenRect pixelRect, int frame)
    {
        m_Size = size;
        m_PixelRect = pixelRect;
        m_LayoutFrame = frame;
    }
}
