using System.Numerics;

namespace BrakmoorRun.Platform;

public enum SwipeDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}

/// <summary>
/// Turns queued swipe requests into the touches a finger would make: down at the centre of the
/// screen, a move of a fifth of the screen's longer side in the swipe's direction, then up, one
/// frame each: long enough for every reader of swipes (the runner, the carousel's 15 % of the
/// height) at any window shape. Keys on the desktop and the autoplay bot speak to the game through it.
/// </summary>
public sealed class SwipeSynthesizer : IInputDevice
{
    private readonly Queue<SwipeDirection> m_Queue = new(16);
    private int m_Step;
    private SwipeDirection m_Current;
    private Vector2 m_Start;
    private Vector2 m_Last;

    public int Pending => m_Queue.Count + (m_Step > 0 ? 1 : 0);

    public bool IsBusy => m_Step > 0;

    public void Queue(SwipeDirection direction)
    {
        // A held key must not pile up a long tail of swipes.
        if (m_Queue.Count < 3)
        {
            m_Queue.Enqueue(direction);
        }
    }

    public void Clear()
    {
        m_Queue.Clear();
    }

    public void Poll(ref InputFrame frame)
    {
        if (m_Step == 0)
        {
            if (m_Queue.Count == 0)
            {
                frame.touchCount = 0;
                return;
            }
            m_Current = m_Queue.Dequeue();
            m_Start = new Vector2(frame.screenWidth * 0.5f, frame.screenHeight * 0.5f);
            m_Last = m_Start;
            m_Step = 1;
        }
        float reach = Math.Max(frame.screenWidth, frame.screenHeight) * 0.2f;
        Vector2 offset = m_Current switch
        {
            SwipeDirection.Left => new Vector2(-reach, 0),
            SwipeDirection.Right => new Vector2(reach, 0),
            SwipeDirection.Up => new Vector2(0, reach),
            _ => new Vector2(0, -reach),
        };
        frame.touchCount = 1;
        switch (m_Step)
        {
            case 1:
                frame.touch0 = new Touch(0, m_Start, Vector2.Zero, TouchPhase.Began);
                m_Step = 2;
                break;
            case 2:
                Vector2 end = m_Start + offset;
                frame.touch0 = new Touch(0, end, end - m_Last, TouchPhase.Moved);
                m_Last = end;
                m_Step = 3;
                break;
            default:
                frame.touch0 = new Touch(0, m_Last, Vector2.Zero, TouchPhase.Ended);
                m_Step = 0;
                break;
        }
    }
}
