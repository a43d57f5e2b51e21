using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>What the keys that went down in one frame mean to the game.</summary>
public readonly record struct KeyActions(bool Back, bool Backspace, bool Enter, int Swipes);

/// <summary>
/// The desktop player's keys: the arrows and W/A/S/D swipe, Escape is the back key, Backspace and
/// Enter edit text. Works on the frame's queue of pressed keys rather than on key states, so a tap
/// shorter than a frame still counts.
/// </summary>
public static class DesktopKeys
{
    // Key codes as the window library numbers them (letters by their capital, the rest from 256).
    public const int Escape = 256;
    public const int Enter = 257;
    public const int Backspace = 259;
    public const int Right = 262;
    public const int Left = 263;
    public const int Down = 264;
    public const int Up = 265;
    public const int KeypadEnter = 335;

    public static bool TryGetSwipe(int keyCode, out SwipeDirection direction)
    {
        switch (keyCode)
        {
            case Left:
            case 'A':
                direction = SwipeDirection.Left;
                return true;
            case Right:
            case 'D':
                direction = SwipeDirection.Right;
                return true;
            case Up:
            case 'W':
                direction = SwipeDirection.Up;
                return true;
            case Down:
            case 'S':
                direction = SwipeDirection.Down;
                return true;
            default:
                direction = default;
                return false;
        }
    }

    /// <summary>Queues a swipe for every swipe key among <paramref name="pressed"/>, in order, and reports the other keys.</summary>
    public static KeyActions Apply(ReadOnlySpan<int> pressed, SwipeSynthesizer synthesizer)
    {
        bool back = false;
        bool backspace = false;
        bool enter = false;
        int swipes = 0;
        foreach (int key in pressed)
        {
            if (TryGetSwipe(key, out SwipeDirection direction))
            {
                synthesizer.Queue(direction);
                swipes++;
            }
            else if (key == Escape)
            {
                back = true;
            }
            else if (key == Backspace)
            {
                backspace = true;
            }
            else if (key == Enter || key == KeypadEnter)
            {
                enter = true;
            }
        }
        return new KeyActions(back, backspace, enter, swipes);
    }
}
