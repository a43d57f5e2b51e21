using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Turns the left mouse button into the first touch, frame by frame: Began when it goes down, Moved
/// or Stationary while held, Ended on the frame it comes up, then no touch. A click shorter than a
/// frame still begins on one frame and ends on the next, so no press is lost.
/// </summary>
public sealed class MouseTouchTracker
{
    private bool m_Touching;
    private bool m_EndPending;
    private Vector2 m_Last;

    public bool IsTouching => m_Touching;

    /// <summary>
    /// One frame of mouse state. <paramref name="position"/> is already in touch pixels (origin
    /// bottom left); <paramref name="pressedThisFrame"/> is set when the button went down since the
    /// last frame even if it is already up again.
    /// </summary>
    public bool Next(bool down, bool pressedThisFrame, Vector2 position, out Touch touch)
    {
        if (m_EndPending)
        {
            m_EndPending = false;
            m_Touching = false;
            touch = new Touch(0, m_Last, Vector2.Zero, TouchPhase.Ended);
            return true;
        }
        if (!m_Touching)
        {
            if (down || pressedThisFrame)
            {
                m_Touching = true;
                m_EndPending = !down;
                m_Last = position;
                touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began);
                return true;
            }
            touch = default;
            return false;
        }
        if (!down)
        {
            m_Touching = false;
            touch = new Touch(0, position, position - m_Last, TouchPhase.Ended);
            m_Last = position;
            return true;
        }
        Vector2 delta = position - m_Last;
        m_Last = position;
        touch = new Touch(0, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
        return true;
    }

    /// <summary>Drops a touch in progress without an end (the window lost the pointer).</summary>
    public void Reset()
    {
        m_Touching = false;
        m_EndPending = false;
    }

    /// <summary>Window pixels (origin top left, y down) to touch pixels (origin bottom left, y up).</summary>
    public static Vector2 ToTouchPixels(Vector2 windowPixels, int windowHeight) => new(windowPixels.X, windowHeight - windowPixels.Y);
}
