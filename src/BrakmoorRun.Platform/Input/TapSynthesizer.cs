using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Plays queued taps and typing as a finger and a keyboard would: a tap is a touch down and up at
/// one spot on consecutive frames; typed text arrives a frame's worth of characters at a time.
/// The screen bot speaks to the interface through it.
/// </summary>
public sealed class TapSynthesizer : IInputDevice
{
    private readonly Queue<Vector2> m_Taps = new();
    private readonly Queue<char> m_Typing = new();
    private bool m_Down;
    private bool m_Back;
    private Vector2 m_At;

    public bool IsBusy => m_Down || m_Back || m_Taps.Count > 0 || m_Typing.Count > 0;

    /// <summary>Queues a press of the back key.</summary>
    public void Back() => m_Back = true;

    /// <summary>Queues a tap at a window position in pixels, origin bottom left.</summary>
    public void Tap(Vector2 touchPosition) => m_Taps.Enqueue(touchPosition);

    public void Type(string text)
    {
        foreach (char c in text)
        {
            m_Typing.Enqueue(c);
        }
    }

    public void Clear()
    {
        m_Taps.Clear();
        m_Typing.Clear();
        m_Down = false;
        m_Back = false;
    }

    public void Poll(ref InputFrame frame)
    {
        if (m_Down)
        {
            m_Down = false;
            frame.touchCount = 1;
            frame.touch0 = new Touch(0, m_At, Vector2.Zero, TouchPhase.Ended);
            return;
        }
        if (m_Taps.Count > 0)
        {
            m_At = m_Taps.Dequeue();
            m_Down = true;
            frame.touchCount = 1;
            frame.touch0 = new Touch(0, m_At, Vector2.Zero, TouchPhase.Began);
            return;
        }
        frame.touchCount = 0;
        if (m_Back)
        {
            m_Back = false;
            frame.backKeyDown = true;
            return;
        }
        while (m_Typing.Count > 0 && frame.typedCount < TypedChars.Capacity)
        {
            frame.AddTypedChar(m_Typing.Dequeue());
        }
    }
}
