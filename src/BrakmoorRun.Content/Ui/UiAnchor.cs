using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Ui;

/// <summary>Where an element hangs in its parent: the anchor point and the pivot are the same spot.</summary>
public enum UiAnchor
{
    Center = 0,
    Top = 1,
    Bottom = 2,
    Left = 3,
    Right = 4,
    TopLeft = 5,
    TopRight = 6,
    BottomLeft = 7,
    BottomRight = 8,
}

/// <summary>Short ways to place an element, for screen builders.</summary>
public static class UiRectExtensions
{
    /// <summary>Anchors and pivots at one spot of the parent (the anchored position is then measured from it).</summary>
    public static UiRect Anchor(this UiRect rect, UiAnchor anchor)
    {
        Vector2 point = anchor switch
        {
            UiAnchor.Top => new Vector2(0.5f, 1f),
            UiAnchor.Bottom => new Vector2(0.5f, 0f),
            UiAnchor.Left => new Vector2(0f, 0.5f),
            UiAnchor.Right => new Vector2(1f, 0.5f),
            UiAnchor.TopLeft => new Vector2(0f, 1f),
            UiAnchor.TopRight => new Vector2(1f, 1f),
            UiAnchor.BottomLeft => new Vector2(0f, 0f),
            UiAnchor.BottomRight => new Vector2(1f, 0f),
            _ => new Vector2(0.5f, 0.5f),
        };
        rect.anchorMin = point;
        rect.anchorMax = point;
        rect.pivot = point;
        return rect;
    }

    /// <summary>Anchors at a point given as fractions of the parent, keeping the pivot at the centre.</summary>
    public static UiRect AnchorAt(this UiRect rect, float x, float y)
    {
        rect.anchorMin = new Vector2(x, y);
        rect.anchorMax = new Vector2(x, y);
        rect.pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }

    public static UiRect At(this UiRect rect, float x, float y)
    {
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static UiRect Sized(this UiRect rect, float width, float height)
    {
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>Spans the parent's width at a fixed height, hanging from the given edge.</summary>
    public static UiRect StretchWidth(this UiRect rect, float height, UiAnchor edge = UiAnchor.Center, float margin = 0f)
    {
        float y = edge switch
        {
            UiAnchor.Top => 1f,
            UiAnchor.Bottom => 0f,
            _ => 0.5f,
        };
        rect.anchorMin = new Vector2(0f, y);
        rect.anchorMax = new Vector2(1f, y);
        rect.pivot = new Vector2(0.5f, y);
        rect.sizeDelta = new Vector2(-2f * margin, height);
        return rect;
    }

    /// <summary>The layout rectangle of a widget (every builder widget has one).</summary>
    public static UiRect Rect(this Component widget) =>
        widget.GetComponent<UiRect>() ?? throw new InvalidOperationException(widget.SceneObject.Name + " has no layout rectangle.");
}
