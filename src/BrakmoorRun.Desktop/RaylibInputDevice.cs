using System.Numerics;
using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The window's mouse and keys as a touch screen: the left button is the first touch, Escape the
/// back key, the arrows and W/A/S/D become swipes; typed characters go to input fields.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private static readonly Func<int, bool> s_WentDown = static key => Raylib.IsKeyPressed((KeyboardKey)key);

    private readonly MouseTouchTracker m_Mouse = new();
    private readonly SwipeSynthesizer m_Swipes = new();

    public void Poll(ref InputFrame frame)
    {
        int height = Raylib.GetScreenHeight();
        frame.screenWidth = Raylib.GetScreenWidth();
        frame.screenHeight = height;
        frame.backKeyDown = Raylib.IsKeyPressed(KeyboardKey.Escape);
        KeySwipeMap.QueuePressed(s_WentDown, m_Swipes);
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
            m_Swipes.Poll(ref frame);
        }
        PollTyping(ref frame);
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
        frame.backspaceDown = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        frame.enterDown = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        Vector2 mouse = Raylib.GetMousePosition();
        frame.hasPointer = true;
        frame.pointerPosition = new Vector2(mouse.X, frame.screenHeight - mouse.Y);
    }
}
