using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>Touches set by hand, frame by frame (tests, benchmarks).</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly Touch[] m_Touches = new Touch[2];
    private int m_Count;
    private bool m_Back;

    public void SetTouches(params Touch[] touches)
    {
        m_Count = Math.Min(2, touches.Length);
        for (int i = 0; i < m_Count; i++)
        {
            m_Touches[i] = touches[i];
        }
    }

    public void Touch(Vector2 position, TouchPhase phase) => SetTouches(new Touch(0, position, Vector2.Zero, phase));

    public void Release() => m_Count = 0;

    public void PressBack() => m_Back = true;

    public void Poll(ref InputFrame frame)
    {
        frame.touchCount = m_Count;
        frame.touch0 = m_Touches[0];
        frame.touch1 = m_Touches[1];
        frame.backKeyDown = m_Back;
        m_Back = false;
    }
}
