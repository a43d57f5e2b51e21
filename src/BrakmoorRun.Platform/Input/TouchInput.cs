using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The touch screen as the game sees it: touch count, touches, the back key on the frame it goes down,
/// and the screen size; beside them the keys, typed characters and wheel of a desktop or a pad.
/// Polled once at the start of every frame from the input device. The interface takes the keys it
/// uses (typing into a focused field, moving its focus); the direction keys nobody took become
/// swipes, played as a finger would make them.
/// </summary>
public sealed class TouchInput
{
    private readonly SwipeSynthesizer m_KeySwipes = new();
    private InputFrame m_Frame;
    private int m_Taken;
    private bool m_BackTaken;
    private int m_PollCount;
    private int m_ClaimedAt = -2;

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

    /// <summary>The back key went down this frame (and no text field took it to end its edit).</summary>
    public bool BackKeyDown => m_Frame.backKeyDown && !m_BackTaken;

    /// <summary>The clipboard that text fields paste from.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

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

    /// <summary>Keys that went down this frame, in order (taken ones included).</summary>
    public int KeyCount => m_Frame.keyCount;

    public InputKey GetKey(int index) =>
        (uint)index < (uint)m_Frame.keyCount ? m_Frame.keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Whether the key at this index is a held key repeating rather than a fresh press.</summary>
    public bool IsKeyRepeat(int index) => (uint)index < (uint)m_Frame.keyCount && (m_Frame.repeatMask & (1 << index)) != 0;

    /// <summary>Whether the interface took the key at this index (typing, focus moves).</summary>
    public bool IsKeyTaken(int index) => (uint)index < (uint)m_Frame.keyCount && (m_Taken & (1 << index)) != 0;

    /// <summary>Whether the key went down this frame and nothing in the interface took it.</summary>
    public bool KeyPressed(InputKey key)
    {
        for (int i = 0; i < m_Frame.keyCount; i++)
        {
            if (m_Frame.keys[i] == key && (m_Taken & (1 << i)) == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The mouse wheel's turn this frame, in notches (y positive: away from the player).</summary>
    public Vector2 ScrollDelta => m_Frame.scrollDelta;

    /// <summary>
    /// Says that something reads swipes now (the runner, while it runs): until a frame passes
    /// without this call, the arrow keys swipe instead of moving the interface's focus.
    /// </summary>
    public void ClaimDirectionKeys() => m_ClaimedAt = m_PollCount;

    /// <summary>Whether the arrow keys are swipes this frame (claimed in this frame or the last).</summary>
    public bool DirectionKeysClaimed => m_ClaimedAt >= m_PollCount - 1;

    internal void TakeKey(int index)
    {
        if ((uint)index < (uint)m_Frame.keyCount)
        {
            m_Taken |= 1 << index;
            if (m_Frame.keys[index] == InputKey.Cancel)
            {
                m_BackTaken = true;
            }
        }
    }

    /// <summary>
    /// Turns the direction keys nobody took into swipes and plays the next step of a swipe in
    /// progress when no finger is down. Runs after the interface has had the keys, so a key the
    /// interface used never also swipes, and a played swipe never presses a button.
    /// </summary>
    internal void ApplyKeySwipes()
    {
        for (int i = 0; i < m_Frame.keyCount; i++)
        {
            // A held key does not swipe again and again.
            if ((m_Taken & (1 << i)) == 0 && (m_Frame.repeatMask & (1 << i)) == 0 && TryGetSwipe(m_Frame.keys[i], out SwipeDirection direction))
            {
                m_KeySwipes.Queue(direction);
            }
        }
        if (m_Frame.touchCount == 0)
        {
            m_KeySwipes.Poll(ref m_Frame);
        }
    }

    private static bool TryGetSwipe(InputKey key, out SwipeDirection direction)
    {
        switch (key)
        {
            case InputKey.Left or InputKey.SwipeLeft:
                direction = SwipeDirection.Left;
                return true;
            case InputKey.Right or InputKey.SwipeRight:
                direction = SwipeDirection.Right;
                return true;
            case InputKey.Up or InputKey.SwipeUp:
                direction = SwipeDirection.Up;
                return true;
            case InputKey.Down or InputKey.SwipeDown:
                direction = SwipeDirection.Down;
                return true;
            default:
                direction = default;
                return false;
        }
    }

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
        // A swipe played from keys last frame must not look like the device's touch.
        m_Frame.touchCount = 0;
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
        m_PollCount++;
        m_Taken = 0;
        m_BackTaken = false;
        AgreeKeys();
    }

    // Devices may report backspace, enter and back as flags, as keys, or both; afterwards both agree.
    private void AgreeKeys()
    {
        bool backspace = false;
        bool submit = false;
        bool cancel = false;
        for (int i = 0; i < m_Frame.keyCount; i++)
        {
            switch (m_Frame.keys[i])
            {
                case InputKey.Backspace:
                    backspace = true;
                    break;
                case InputKey.Submit:
                    submit = true;
                    break;
                case InputKey.Cancel:
                    cancel = true;
                    break;
            }
        }
        if (m_Frame.backspaceDown && !backspace)
        {
            m_Frame.AddKey(InputKey.Backspace);
        }
        if (m_Frame.enterDown && !submit)
        {
            m_Frame.AddKey(InputKey.Submit);
        }
        if (m_Frame.backKeyDown && !cancel)
        {
            m_Frame.AddKey(InputKey.Cancel);
        }
        m_Frame.backspaceDown |= backspace;
        m_Frame.enterDown |= submit;
        m_Frame.backKeyDown |= cancel;
    }

    /// <summary>Sets the screen size (the host, on resize; tests).</summary>
    public void SetScreenSize(int width, int height)
    {
        m_Frame.screenWidth = width;
        m_Frame.screenHeight = height;
    }
}
