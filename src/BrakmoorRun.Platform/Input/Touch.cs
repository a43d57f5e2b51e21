using System.Numerics;
using System.Runtime.CompilerServices;

namespace BrakmoorRun.Platform;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

/// <summary>One touch: position in pixels with the origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Room for the characters typed in one frame, without a heap buffer.</summary>
[InlineArray(TypedChars.Capacity)]
public struct TypedChars
{
    public const int Capacity = 16;

    private char m_Element0;
}

/// <summary>What a device reports for one frame.</summary>
public struct InputFrame
{
    public int touchCount;
    public Touch touch0;
    public Touch touch1;
    public bool backKeyDown;
    public int screenWidth;
    public int screenHeight;

    /// <summary>Characters typed this frame (text entry), in order; <see cref="typedCount"/> of them count.</summary>
    public TypedChars typedChars;
    public int typedCount;

    /// <summary>Backspace and enter went down this frame (text entry).</summary>
    public bool backspaceDown;
    public bool enterDown;

    /// <summary>A pointer hovering without a press (the desktop mouse), in pixels, origin bottom left.</summary>
    public bool hasPointer;
    public Vector2 pointerPosition;

    /// <summary>Adds a typed character; characters beyond the frame's capacity are dropped.</summary>
    public void AddTypedChar(char c)
    {
        if (typedCount < TypedChars.Capacity)
        {
            typedChars[typedCount++] = c;
        }
    }

    /// <summary>Clears the per-frame keyboard state before a device fills it.</summary>
    public void ClearKeys()
    {
        typedCount = 0;
        backspaceDown = false;
        enterDown = false;
    }
}

/// <summary>A source of touches: the desktop's mouse and keys, a script in tests, the autoplay bot.</summary>
public interface IInputDevice
{
    /// <summary>Fills the state for the frame that is starting.</summary>
    void Poll(ref InputFrame frame);
}

public sealed class NullInputDevice : IInputDevice
{
    public void Poll(ref InputFrame frame)
    {
        frame.touchCount = 0;
        frame.backKeyDown = false;
    }
}
