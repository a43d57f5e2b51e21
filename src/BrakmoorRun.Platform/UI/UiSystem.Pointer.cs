using System.Numerics;

namespace BrakmoorRun.Platform;

public sealed partial class UiSystem
{
    // A finger must travel this share of the larger screen side before a press inside a scroll view
    // becomes a drag; smaller jitter still clicks.
    private const float k_DragThreshold = 0.012f;

    private UiSelectable? m_Pressed;
    private UiScrollView? m_PressScroll;
    private UiSelectable? m_Hovered;
    private UiSelectable? m_LastHovered;
    private UiInputField? m_Focused;
    private bool m_Tracking;
    private bool m_Dragging;
    private bool m_Captured;
    private bool m_ReleaseNext;
    private bool m_PointerOverPressed;
    private Vector2 m_PressStart;
    private Vector2 m_LastPosition;
    private bool m_HadPointer;
    private Vector2 m_LastPointer;

    /// <summary>The element a press is holding down, if any.</summary>
    public UiSelectable? PressedElement => m_Pressed;

    /// <summary>Whether the finger is over <see cref="PressedElement"/> now (it shows pressed only then).</summary>
    public bool PointerOverPressed => m_PointerOverPressed;

    /// <summary>The interactive element under a hovering pointer (no press), if any.</summary>
    public UiSelectable? HoveredElement => m_Hovered;

    /// <summary>The input field that takes the keyboard, if any.</summary>
    public UiInputField? FocusedInput => m_Focused;

    /// <summary>A scroll view is following the finger.</summary>
    public bool IsDragging => m_Dragging;

    /// <summary>
    /// Works the pointer (the first touch) against the interface laid out as it is now: presses,
    /// clicks, drags of scroll views, hover, focus and typing. A press that lands on an interactive
    /// element marks the touch as captured from its first frame to its last, so it is not also a
    /// swipe. Runs right after the input poll.
    /// </summary>
    public void ProcessPointer()
    {
        TouchInput input = m_World.Input;
        if (m_ReleaseNext)
        {
            m_ReleaseNext = false;
            m_Captured = false;
        }
        // Presses test against the interface as it stands now (a screen shown since the last frame
        // takes its first press); hover alone is cosmetic and uses what the last frame drew.
        if (input.TouchCount > 0 || m_Tracking)
        {
            RunPass(emit: false);
        }
        DropFocusIfGone();

        if (input.TouchCount > 0)
        {
            Touch touch = input.GetTouch(0);
            m_Hovered = null;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    BeginPress(touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    MovePress(touch.Position);
                    break;
                case TouchPhase.Ended:
                    MovePress(touch.Position);
                    EndPress(touch.Position, click: true);
                    break;
                default:
                    EndPress(touch.Position, click: false);
                    break;
            }
        }
        else
        {
            if (m_Tracking)
            {
                // The touch vanished without an end: drop the press, click nothing.
                ResetPress();
                m_Captured = false;
            }
            bool pointer = input.TryGetPointerPosition(out Vector2 hover);
            m_Hovered = pointer ? FindHandler(hover) : null;
            // Hovering moves the keyboard's focus, but only when the pointer moves onto an element:
            // a mouse left resting on a button does not pull the focus back from the keys, nor does
            // a popup that opens under a resting mouse start its keys from where the mouse happens to be.
            bool moved = pointer && (!m_HadPointer || hover != m_LastPointer);
            if (m_Hovered != null && m_Hovered != m_LastHovered && moved && m_Focused == null && !input.DirectionKeysClaimed)
            {
                Select(m_Hovered, fromKeyboard: false);
            }
            if (pointer)
            {
                ScrollWheel(input, hover);
            }
        }
        m_LastHovered = m_Hovered;
        m_HadPointer = input.TryGetPointerPosition(out m_LastPointer);
        input.PointerCaptured = m_Captured;
        ProcessKeys(input);
        // Direction keys nobody took become swipes, after the pointer: a played swipe presses nothing.
        input.ApplyKeySwipes();
    }

    /// <summary>Moves keyboard focus to a field (or none), ending the edit of the one that had it.</summary>
    internal void Focus(UiInputField? field)
    {
        if (field != null && m_Selected != field)
        {
            m_Selected = field;
            m_SelectedByKeyboard = false;
        }
        if (m_Focused == field)
        {
            return;
        }
        UiInputField? old = m_Focused;
        m_Focused = field;
        old?.OnEditEnded();
        field?.OnFocused();
    }

    private void BeginPress(Vector2 position)
    {
        ResetPress();
        m_Tracking = true;
        m_PressStart = position;
        m_LastPosition = position;
        if (TryHit(position, out HitTarget hit))
        {
            if (hit.handler is { IsInteractive: true } handler)
            {
                m_Pressed = handler;
                m_PointerOverPressed = true;
            }
            // A view that scrolls on neither axis (a carousel moved by code) leaves the press alone.
            if (hit.scroll is { IsActiveAndEnabled: true } scroll && (scroll.horizontal || scroll.vertical))
            {
                m_PressScroll = scroll;
            }
        }
        if (m_Pressed is { KeepsDrag: true })
        {
            m_PressScroll = null;
        }
        m_Captured = m_Pressed != null || m_PressScroll != null;
        if (m_Focused != null && m_Pressed != m_Focused)
        {
            Focus(null);
        }
        // A press moves the keyboard's focus to what it pressed, or takes it away.
        m_Selected = m_Pressed;
        m_SelectedByKeyboard = false;
        if (m_Pressed != null)
        {
            m_Pressed.OnPointerDown();
            Hold(position);
        }
    }

    private void Hold(Vector2 touchPosition)
    {
        if (m_Pressed is { KeepsDrag: true } pressed)
        {
            try
            {
                pressed.OnPointerHeld(new Vector2(touchPosition.X, m_World.Input.ScreenHeight - touchPosition.Y));
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    private void ScrollWheel(TouchInput input, Vector2 pointer)
    {
        Vector2 notches = input.ScrollDelta;
        if (notches == Vector2.Zero || !TryHit(pointer, out HitTarget hit))
        {
            return;
        }
        if (hit.scroll is { IsActiveAndEnabled: true } scroll && (scroll.vertical || scroll.horizontal))
        {
            scroll.ScrollBy(notches);
        }
    }

    private void MovePress(Vector2 position)
    {
        if (!m_Tracking)
        {
            return;
        }
        if (m_PressScroll != null)
        {
            if (!m_Dragging)
            {
                TouchInput input = m_World.Input;
                float threshold = MathF.Max(input.ScreenWidth, input.ScreenHeight) * k_DragThreshold;
                if (Vector2.Distance(position, m_PressStart) > threshold)
                {
                    m_Dragging = true;
                    m_Pressed = null;
                    // Move by the whole way from the press, so the content stays under the finger.
                    m_LastPosition = m_PressStart;
                }
            }
            if (m_Dragging && m_PressScroll.IsActiveAndEnabled)
            {
                m_PressScroll.DragBy(position - m_LastPosition);
            }
        }
        m_LastPosition = position;
        if (m_Pressed is { KeepsDrag: true })
        {
            // A dragged handle stays pressed wherever the finger goes.
            m_PointerOverPressed = true;
            Hold(position);
            return;
        }
        m_PointerOverPressed = m_Pressed != null && FindHandler(position) == m_Pressed;
    }

    private void EndPress(Vector2 position, bool click)
    {
        if (!m_Tracking)
        {
            return;
        }
        UiSelectable? pressed = m_Pressed;
        bool over = pressed != null && FindHandler(position) == pressed;
        ResetPress();
        // The capture lasts through this last frame of the touch.
        m_ReleaseNext = true;
        if (click && over && pressed!.IsInteractive)
        {
            try
            {
                pressed.OnPointerClick();
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    private void ResetPress()
    {
        m_Tracking = false;
        m_Dragging = false;
        m_Pressed = null;
        m_PressScroll = null;
        m_PointerOverPressed = false;
    }

    private void DropFocusIfGone()
    {
        if (m_Focused != null && !m_Focused.IsInteractive)
        {
            // A field hidden or disabled mid-edit keeps its text; nothing more is typed into it.
            m_Focused = null;
        }
    }


    /// <summary>The interactive element a press at this touch position would reach, if any.</summary>
    private UiSelectable? FindHandler(Vector2 touchPosition) =>
        TryHit(touchPosition, out HitTarget hit) && hit.handler is { IsInteractive: true } handler ? handler : null;

    /// <summary>The topmost target under a touch position (pixels, origin bottom left).</summary>
    private bool TryHit(Vector2 touchPosition, out HitTarget hit) =>
        TryHitPixel(new Vector2(touchPosition.X, m_World.Input.ScreenHeight - touchPosition.Y), out hit);

    /// <summary>The topmost target under a window pixel (origin top left).</summary>
    private bool TryHitPixel(Vector2 point, out HitTarget hit)
    {
        for (int i = m_Targets.Count - 1; i >= 0; i--)
        {
            HitTarget t = m_Targets[i];
            if (t.rect.Contains(point) && (!t.hasClip || t.clip.Contains(point)))
            {
                hit = t;
                return true;
            }
        }
        hit = default;
        return false;
    }
}
