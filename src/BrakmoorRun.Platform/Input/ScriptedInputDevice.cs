using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>Touches set by hand, frame by frame (tests, benchmarks).</summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly Touch[] m_Touches = new Touch[2];
    private int m_Count;
    private bool m_Back;
    private string m_Typed = "";
    private bool m_Backspace;
    private bool m_Enter;
    private Vector2? m_Hover;
    private readonly List<InputKey> m_Keys = new();
    private Vector2 m_Scroll;

    public void SetTouches(params Touch[] touches)
    {
        m_Count = Math.Min(2, touches.Length);
        for (int i = 0; i < m_Count; i++)
        {
            m_Touches[i] = touches[i];
        }
    }

    public void Touch(Vector2 position, TouchPhase phase)
    {
        // No params array: benchmarks script a touch every frame.
        m_Touches[0] = new Touch(0, position, Vector2.Zero, phase);
        m_Count = 1;
    }

    public void Release() => m_Count = 0;

    public void PressBack() => m_Back = true;

    /// <summary>Types these characters in the next frame.</summary>
    public void Type(string text) => m_Typed += text;

    public void PressBackspace() => m_Backspace = true;

    public void PressEnter() => m_Enter = true;

    /// <summary>These keys go down in the next frame, in order.</summary>
    public void Press(params InputKey[] keys) => m_Keys.AddRange(keys);

    /// <summary>Turns the mouse wheel in the next frame (notches; y positive away from the player).</summary>
    public void Scroll(Vector2 notches) => m_Scroll += notches;

    /// <summary>A pointer hovering at this position without a press, or none.</summary>
    public void Hover(Vector2? position) => m_Hover = position;

    public void Poll(ref InputFrame frame)
    {
        frame.touchCount = m_Count;
        frame.touch0 = m_Touches[0];
        frame.touch1 = m_Touches[1];
        frame.backKeyDown = m_Back;
        m_Back = false;
        foreach (char c in m_Typed)
        {
            frame.AddTypedChar(c);
        }
        m_Typed = "";
        frame.backspaceDown = m_Backspace;
        frame.enterDown = m_Enter;
        m_Backspace = false;
        m_Enter = false;
        foreach (InputKey key in m_Keys)
        {
            frame.AddKey(key);
        }
        m_Keys.Clear();
        frame.scrollDelta = m_Scroll;
        m_Scroll = Vector2.Zero;
        frame.hasPointer = m_Hover.HasValue;
        frame.pointerPosition = m_Hover ?? Vector2.Zero;
    }
}
