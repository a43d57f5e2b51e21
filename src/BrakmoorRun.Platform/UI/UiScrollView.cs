using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A window onto larger content: dragging moves <see cref="content"/> (its anchored position) within
/// the viewport, which clips what is drawn. A drag that starts on a button inside takes over once the
/// finger has moved a little, and the button's press is dropped. The mouse wheel over it scrolls by
/// <see cref="scrollSensitivity"/> per notch, and the keyboard's focus moving to an element inside
/// brings that element into view.
/// </summary>
public class UiScrollView : Component
{
    public UiRect? content;

    /// <summary>The visible window; this element's own rectangle when none is set.</summary>
    public UiRect? viewport;

    public bool vertical = true;
    public bool horizontal;

    /// <summary>Clip drawing to the viewport.</summary>
    public bool clip = true;

    /// <summary>Keep the content inside the viewport while dragging.</summary>
    public bool clampToContent = true;

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    public float scrollSensitivity = 120f;

    internal SceneNode ViewportNode => viewport != null ? viewport.Node : Node;

    internal UiRect? ViewportRect => viewport ?? GetComponent<UiRect>();

    /// <summary>Moves the content by a pointer movement in pixels (y up), kept in range.</summary>
    public void DragBy(Vector2 pixelDelta)
    {
        UiRect? view = ViewportRect;
        if (content == null || view == null || !content.IsLaidOut)
        {
            return;
        }
        ScreenRect c = content.PixelRect;
        ScreenRect v = view.PixelRect;
        // In drawing pixels y points down.
        float dx = horizontal ? pixelDelta.X : 0f;
        float dy = vertical ? -pixelDelta.Y : 0f;
        if (clampToContent)
        {
            dx = horizontal ? ClampAxis(c.X, c.Width, v.X, v.Width, dx) : 0f;
            dy = vertical ? ClampAxis(c.Y, c.Height, v.Y, v.Height, dy) : 0f;
        }
        if (dx == 0 && dy == 0)
        {
            return;
        }
        Vector2 perUnit = PixelsPerParentUnit(content);
        content.AnchoredPosition += new Vector2(dx / perUnit.X, -dy / perUnit.Y);
        // Later drags in the same pass see where the content went.
        content.SetLayout(content.Size, new ScreenRect(c.X + dx, c.Y + dy, c.Width, c.Height), content.LayoutPass);
    }

    /// <summary>Scrolls by turns of the mouse wheel (notches; y positive away from the player shows earlier content).</summary>
    public void ScrollBy(Vector2 notches)
    {
        UiRect? view = ViewportRect;
        if (view == null || !view.IsLaidOut || view.Size.Y <= 0f)
        {
            return;
        }
        float pixels = scrollSensitivity * view.PixelRect.Height / view.Size.Y;
        if (vertical)
        {
            DragBy(new Vector2(horizontal ? -notches.X * pixels : 0f, -notches.Y * pixels));
        }
        else if (horizontal)
        {
            DragBy(new Vector2((notches.X != 0f ? -notches.X : notches.Y) * pixels, 0f));
        }
    }

    /// <summary>Moves the content the least that brings this element (laid out inside it) fully into view.</summary>
    public void Reveal(UiRect element)
    {
        UiRect? view = ViewportRect;
        if (view == null || !view.IsLaidOut || !element.IsLaidOut)
        {
            return;
        }
        ScreenRect v = view.PixelRect;
        ScreenRect e = element.PixelRect;
        float dx = 0f;
        float dy = 0f;
        if (horizontal)
        {
            dx = e.X < v.X ? v.X - e.X : e.XMax > v.XMax ? v.XMax - e.XMax : 0f;
        }
        if (vertical)
        {
            dy = e.Y < v.Y ? v.Y - e.Y : e.YMax > v.YMax ? v.YMax - e.YMax : 0f;
        }
        // Drags speak touch pixels, y up.
        DragBy(new Vector2(dx, -dy));
    }

    /// <summary>Moves the content so its start (top, or left for horizontal-only) meets the viewport's.</summary>
    public void ScrollToStart()
    {
        UiRect? view = ViewportRect;
        if (content == null || view == null || !content.IsLaidOut)
        {
            return;
        }
        ScreenRect c = content.PixelRect;
        ScreenRect v = view.PixelRect;
        Vector2 perUnit = PixelsPerParentUnit(content);
        float dx = horizontal ? v.X - c.X : 0f;
        float dy = vertical ? v.Y - c.Y : 0f;
        content.AnchoredPosition += new Vector2(dx / perUnit.X, -dy / perUnit.Y);
    }

    private static float ClampAxis(float start, float length, float viewStart, float viewLength, float delta)
    {
        float target = start + delta;
        // Content shorter than the view rests at the view's start; longer content may not leave a gap.
        float max = viewStart;
        float min = length <= viewLength ? viewStart : viewStart + viewLength - length;
        return Math.Clamp(target, min, max) - start;
    }

    private static Vector2 PixelsPerParentUnit(UiRect rect)
    {
        Vector3 scale = rect.Node.LocalScale;
        float sx = rect.Size.X * scale.X;
        float sy = rect.Size.Y * scale.Y;
        float px = sx != 0 ? rect.PixelRect.Width / sx : 1f;
        float py = sy != 0 ? rect.PixelRect.Height / sy : 1f;
        return new Vector2(px > 0 ? px : 1f, py > 0 ? py : 1f);
    }
}
