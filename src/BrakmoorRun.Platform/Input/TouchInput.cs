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

    /// <summary>Characters typed this frame ('\b' backspace, '\n' enter).</summary>
    public int TypedCount => m_Frame.typedCount;

    public char GetTypedChar(int index) => (uint)index < (uint)Math.Min(m_Frame.typedCount, TypedChars.Capacity)
        ? m_Frame.typedChars[index]
        : throw new ArgumentOutOfRangeException(nameof(index), "No typed character at index " + index);

    public int ScreenWidth => m_Frame.screenWidth;

    public int ScreenHeight => m_Frame.screenHeight;

    /// <summary>Set when a button took this frame's press, so it is not also a swipe.</summary>
    public bool PointerCaptured { get; set; }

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
        // Devices that know nothing of typing must not repeat the last frame's characters.
        m_Frame.typedCount = 0;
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
