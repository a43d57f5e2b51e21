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

/// <summary>Room for the keys that went down in one frame, without a heap buffer.</summary>
[InlineArray(PressedKeys.Capacity)]
public struct PressedKeys
{
    public const int Capacity = 16;

    private InputKey m_Element0;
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

    /// <summary>Backspace and enter went down this frame (text entry); the same as their keys in <see cref="keys"/>.</summary>
    public bool backspaceDown;
    public bool enterDown;

    /// <summary>Keys that went down (or repeated) this frame, in order; <see cref="keyCount"/> of them count.</summary>
    public PressedKeys keys;
    public int keyCount;

    /// <summary>Bit i set: <c>keys[i]</c> is a held key repeating, not a fresh press.</summary>
    public int repeatMask;

    /// <summary>The mouse wheel's turn this frame, in notches (y: away from the player is positive).</summary>
    public Vector2 scrollDelta;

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

    /// <summary>Adds a key that went down (or repeats while held); keys beyond the frame's capacity are dropped.</summary>
    public void AddKey(InputKey key, bool repeat = false)
    {
        if (key != InputKey.None && keyCount < PressedKeys.Capacity)
        {
            if (repeat)
            {
                repeatMask |= 1 << keyCount;
            }
            keys[keyCount++] = key;
        }
    }

    /// <summary>Clears the per-frame keyboard state before a device fills it.</summary>
    public void ClearKeys()
    {
        typedCount = 0;
        backKeyDown = false;
        backspaceDown = false;
        enterDown = false;
        keyCount = 0;
        repeatMask = 0;
        scrollDelta = Vector2.Zero;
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
