using System.Numerics;
using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The window's mouse and keys as a touch screen: the left button is the first touch, the wheel
/// scrolls, the keys become the game's keys (<see cref="DesktopKeys"/>: Escape the back key, the
/// arrows and W/A/S/D swipes in a run), typed characters go to input fields.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private readonly MouseTouchTracker m_Mouse = new();
    private readonly int[] m_Pressed = new int[32];

    public void Poll(ref InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        frame.screenWidth = Raylib.GetScreenWidth();
        frame.screenHeight = height;
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        DesktopKeys.Apply(PressedKeys(), shift, control, ref frame);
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
        frame.hasPointer = true;
        frame.pointerPosition = new Vector2(mouse.X, frame.screenHeight - mouse.Y);
    }
}
