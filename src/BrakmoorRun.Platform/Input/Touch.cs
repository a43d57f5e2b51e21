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

/// <summary>What a device reports for one frame.</summary>
public struct InputFrame
{
    public int touchCount;
    public Touch touch0;
    public Touch touch1;
    public bool backKeyDown;
    public int screenWidth;
    public int screenHeight;

    /// <summary>Characters typed this frame, for input fields; '\b' is a backspace, '\n' the enter key.</summary>
    public int typedCount;
    public TypedChars typedChars;
}

/// <summary>A frame's typed characters, stored inline so polling never allocates.</summary>
[InlineArray(Capacity)]
public struct TypedChars
{
    public const int Capacity = 16;

    private char _element0;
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
