using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The touch screen as the game sees it: touch count, touches, the back key on the frame it goes down,
/// and the screen size. Polled once at the start of every frame from the input device.
/// </summary>
public sealed class TouchInput
{
    private InputFrame m_Frame;

    public TouchInput(IInputDevice device, int screenWidth = 540, int screenHeight = 960)
    {
        Device = device;
        m_Frame.screenWidth = screenWidth;
        m_Frame.screenHeight = screenHeight;
    }

    public IInputDevice Device { get; set; }

    /// <summary>Extra sources polled after the device (the autoplay bot); the first to report a touch wins.</summary>
    public IInputDevice? Overlay { get; set; }

    public int TouchCount => m_Frame.touchCount;

    public bool BackKeyDown => m_Frame.backKeyDown;

    public int ScreenWidth => m_Frame.screenWidth;

    public int ScreenHeight => m_Frame.screenHeight;

    /// <summary>
    /// Set from the frame a press lands on an interactive interface element to the frame it ends, so
    /// the press is not also a swipe. The interface sets it right after the poll.
    /// </summary>
    public bool PointerCaptured { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public int TypedCharCount => m_Frame.typedCount;

    public char GetTypedChar(int index) =>
        (uint)index < (uint)m_Frame.typedCount ? m_Frame.typedChars[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool BackspaceDown => m_Frame.backspaceDown;

    public bool EnterDown => m_Frame.enterDown;

    /// <summary>Where the pointer is: the first touch, else a hovering pointer; false when neither.</summary>
    public bool TryGetPointerPosition(out Vector2 position)
    {
        if (m_Frame.touchCount > 0)
        {
            position = m_Frame.touch0.Position;
            return true;
        }
        position = m_Frame.pointerPosition;
        return m_Frame.hasPointer;
    }

    public Touch GetTouch(int index) => index switch
    {
        0 when m_Frame.touchCount > 0 => m_Frame.touch0,
        1 when m_Frame.touchCount > 1 => m_Frame.touch1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), "No touch at index " + index),
    };

    internal void Poll()
    {
        int w = m_Frame.screenWidth;
        int h = m_Frame.screenHeight;
        // Devices that know nothing of keys must not leave last frame's typing behind.
        m_Frame.ClearKeys();
        Device.Poll(ref m_Frame);
        if (Overlay != null && m_Frame.touchCount == 0)
        {
            Overlay.Poll(ref m_Frame);
        }
        if (m_Frame.screenWidth <= 0 || m_Frame.screenHeight <= 0)
        {
            m_Frame.screenWidth = w;
            m_Frame.screenHeight = h;
        }
    }

    /// <summary>Sets the screen size (the host, on resize; tests).</summary>
    public void SetScreenSize(int width, int height)
    {
        m_Frame.screenWidth = width;
        m_Frame.screenHeight = height;
    }
}
