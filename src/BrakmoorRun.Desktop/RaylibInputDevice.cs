using System.Numerics;
using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The window's mouse and keys as a touch screen: the left button is the first touch, the wheel
/// scrolls, the keys become the game's keys (<see cref="DesktopKeys"/>: Escape the back key, the
/// arrows and W/A/S/D swipes in a run), typed characters go to input fields, and a gamepad makes
/// the same keys (<see cref="GamepadMapper"/>).
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private const int k_MaxGamepads = 4;

    private readonly MouseTouchTracker m_Mouse = new();
    private static readonly int[] s_Modifiers = { DesktopKeys.LeftShift, DesktopKeys.RightShift, DesktopKeys.LeftControl, DesktopKeys.RightControl };

    private readonly int[] m_Pressed = new int[32];
    private readonly int[] m_Released = new int[4];
    private readonly GamepadMapper m_Pad = new();
    private int m_PadIndex = -1;

    public void Poll(ref InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        frame.screenWidth = Raylib.GetScreenWidth();
        frame.screenHeight = height;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        DesktopKeys.Apply(PressedKeys(), ReleasedModifiers(), shift, control, ref frame);
        foreach (int code in DesktopKeys.Repeating)
        {
            if (Raylib.IsKeyPressedRepeat((KeyboardKey)code))
            {
                frame.AddKey(DesktopKeys.Map(code, shift, control), repeat: true);
            }
        }
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var position = MouseTouchTracker.ToTouchPixels(Raylib.GetMousePosition(), height);
        if (m_Mouse.Next(down, pressed, position, out Touch touch))
        {
            frame.touchCount = 1;
            frame.touch0 = touch;
        }
        else
        {
            frame.touchCount = 0;
        }
        frame.scrollDelta = Raylib.GetMouseWheelMoveV();
        PollTyping(ref frame);
        PollGamepad(ref frame);
    }

    // The first pad found is used until it goes away; none plugged in is the usual case.
    private void PollGamepad(ref InputFrame frame)
    {
        if (m_PadIndex < 0 || !Raylib.IsGamepadAvailable(m_PadIndex))
        {
            m_PadIndex = -1;
            for (int i = 0; i < k_MaxGamepads && m_PadIndex < 0; i++)
            {
                if (Raylib.IsGamepadAvailable(i))
                {
                    m_PadIndex = i;
                }
            }
        }
        var pad = new GamepadState { connected = m_PadIndex >= 0 };
        if (pad.connected)
        {
            int i = m_PadIndex;
            pad.up = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceUp);
            pad.down = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceDown);
            pad.left = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceLeft);
            pad.right = Raylib.IsGamepadButtonDown(i, GamepadButton.LeftFaceRight);
            pad.south = Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceDown);
            pad.east = Raylib.IsGamepadButtonDown(i, GamepadButton.RightFaceRight);
            pad.start = Raylib.IsGamepadButtonDown(i, GamepadButton.MiddleRight);
            pad.stickX = Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX);
            pad.stickY = Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY);
        }
        int change = m_Pad.Apply(pad, ref frame);
        if (change > 0)
        {
            Log.Info("Gamepad connected: {0}", Raylib.GetGamepadName_(m_PadIndex));
        }
        else if (change < 0)
        {
            Log.Info("Gamepad disconnected");
        }
    }

    // The library's queue of keys pressed since the last frame (a state check would miss a short tap).
    private ReadOnlySpan<int> PressedKeys()
    {
        int count = 0;
        int key;
        while ((key = (int)Raylib.GetKeyPressed()) != 0)
        {
            if (count < m_Pressed.Length)
            {
                m_Pressed[count++] = key;
            }
        }
        return m_Pressed.AsSpan(0, count);
    }

    // The modifiers let go since the last frame: held when it began.
    private ReadOnlySpan<int> ReleasedModifiers()
    {
        int count = 0;
        foreach (int code in s_Modifiers)
        {
            if (Raylib.IsKeyReleased((KeyboardKey)code))
            {
                m_Released[count++] = code;
            }
        }
        return m_Released.AsSpan(0, count);
    }

    private static void PollTyping(ref InputFrame frame)
    {
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (codepoint < 0x10000 && !char.IsSurrogate((char)codepoint) && !char.IsControl((char)codepoint))
            {
                frame.AddTypedChar((char)codepoint);
            }
        }
        Vector2 mouse = Raylib.GetMousePosition();
        // A pointer that has left the window hovers over nothing.
        frame.hasPointer = Raylib.IsCursorOnScreen();
        frame.pointerPosition = new Vector2(mouse.X, frame.screenHeight - mouse.Y);
    }
}
