using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The desktop player's keys as the game's keys: the arrows are directions (the screens' focus, a
/// run's swipes), W/A/S/D swipe unless a text field takes the letter, Tab and Shift+Tab step
/// through the screen, Enter confirms, Space presses, Escape is the back key, and the editing keys
/// (Backspace, Delete, Home, End, Ctrl+V or Shift+Insert to paste) work in text fields. Works on
/// the frame's queue of pressed keys rather than on key states, so a tap shorter than a frame
/// still counts.
/// </summary>
public static class DesktopKeys
{
    // Key codes as the window library numbers them (letters by their capital, the rest from 256).
    public const int Space = 32;
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Tab = 258;
    public const int Backspace = 259;
    public const int Insert = 260;
    public const int Delete = 261;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int Home = 268;
    public const int End = 269;
    public const int KeypadEnter = 335;
    public const int LeftShift = 340;
    public const int LeftControl = 341;
    public const int RightShift = 344;
    public const int RightControl = 345;

    /// <summary>Keys that repeat while held: caret moves, deleting, walking the focus down a list.</summary>
    public static ReadOnlySpan<int> Repeating => new[] { Backspace, Delete, Left, Right, Up, Down };

    /// <summary>The game's key for a key code with the modifiers held; <see cref="InputKey.None"/> for keys the game ignores.</summary>
    public static InputKey Map(int keyCode, bool shift, bool control)
    {
        if (control)
        {
            // With Ctrl only the paste means anything; Ctrl+W must not swipe.
            return keyCode == 'V' ? InputKey.Paste : InputKey.None;
        }
        return keyCode switch
        {
            Left => InputKey.Left,
            Right => InputKey.Right,
            Up => InputKey.Up,
            Down => InputKey.Down,
            'A' => InputKey.SwipeLeft,
            'D' => InputKey.SwipeRight,
            'W' => InputKey.SwipeUp,
            'S' => InputKey.SwipeDown,
            Tab => shift ? InputKey.Previous : InputKey.Next,
            Enter or KeypadEnter => InputKey.Submit,
            Space => InputKey.Space,
            Escape => InputKey.Cancel,
            Backspace => InputKey.Backspace,
            Delete => InputKey.Delete,
            Home => InputKey.Home,
            End => InputKey.End,
            Insert when shift => InputKey.Paste,
            _ => InputKey.None,
        };
    }

    /// <summary>Adds the game's key of every key among <paramref name="pressed"/>, in order; the back key also sets its flag.</summary>
    public static void Apply(ReadOnlySpan<int> pressed, bool shift, bool control, ref InputFrame frame) =>
        Apply(pressed, ReadOnlySpan<int>.Empty, shift, control, ref frame);

    /// <summary>
    /// As the other overload; a modifier among <paramref name="released"/> (let go this frame) was
    /// held when the frame began, so it modifies this frame's keys: a quick Shift+Tab often lets go of
    /// Shift in the same frame as Tab goes down.
    /// </summary>
    public static void Apply(ReadOnlySpan<int> pressed, ReadOnlySpan<int> released, bool shift, bool control, ref InputFrame frame)
    {
        foreach (int code in released)
        {
            shift |= code is LeftShift or RightShift;
            control |= code is LeftControl or RightControl;
        }
        foreach (int code in pressed)
        {
            // A modifier pressed earlier in the same frame counts even if it is up again by the
            // time the frame reads the key states (a quick Shift+Tab, a scripted one).
            shift |= code is LeftShift or RightShift;
            control |= code is LeftControl or RightControl;
            InputKey key = Map(code, shift, control);
            frame.AddKey(key);
            if (key == InputKey.Cancel)
            {
                frame.backKeyDown = true;
            }
        }
    }
}
