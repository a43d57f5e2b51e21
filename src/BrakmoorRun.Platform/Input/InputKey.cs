namespace BrakmoorRun.Platform;

/// <summary>
/// The keys the game understands, whatever produced them (a keyboard, a gamepad's buttons): the
/// device reports these rather than its own key codes, so the interface and the runner never see
/// a particular keyboard or pad.
/// </summary>
public enum InputKey : byte
{
    None = 0,

    // Directions: they move the interface's focus on the screens and swipe in a run.
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,

    /// <summary>To the next or the previous element in reading order (Tab, Shift+Tab).</summary>
    Next = 5,
    Previous = 6,

    /// <summary>Confirms: presses the focused element, ends a text entry (Enter, a pad's south button).</summary>
    Submit = 7,

    /// <summary>The back key (Escape, a pad's east button).</summary>
    Cancel = 8,

    /// <summary>Presses the focused element; in a text field it is only the space typed.</summary>
    Space = 9,

    // Text editing.
    Home = 10,
    End = 11,
    Backspace = 12,
    Delete = 13,
    Paste = 14,

    /// <summary>Letter keys that swipe (W/A/S/D): swipes unless a text field takes the letter.</summary>
    SwipeUp = 15,
    SwipeDown = 16,
    SwipeLeft = 17,
    SwipeRight = 18,

    /// <summary>Pauses a run, or resumes it from the pause menu (a pad's Start button); the screens ignore it.</summary>
    Pause = 19,
}
