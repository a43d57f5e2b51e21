using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>The keys a desktop player swipes with: the arrows and W/A/S/D.</summary>
public static class KeySwipeMap
{
    // Key codes as the window library numbers them (letters by their capital, arrows from 262).
    public const int KeyRight = 262;
    public const int KeyLeft = 263;
    public const int KeyDown = 264;
    public const int KeyUp = 265;

    /// <summary>Every key that swipes, in the order the host polls them.</summary>
    public static readonly int[] Keys = { KeyLeft, KeyRight, KeyUp, KeyDown, 'A', 'D', 'W', 'S' };

    public static bool TryGetSwipe(int keyCode, out SwipeDirection direction)
    {
        switch (keyCode)
        {
            case KeyLeft:
            case 'A':
                direction = SwipeDirection.Left;
                return true;
            case KeyRight:
            case 'D':
                direction = SwipeDirection.Right;
                return true;
            case KeyUp:
            case 'W':
                direction = SwipeDirection.Up;
                return true;
            case KeyDown:
            case 'S':
                direction = SwipeDirection.Down;
                return true;
            default:
                direction = default;
                return false;
        }
    }

    /// <summary>Queues one swipe per key that went down this frame.</summary>
    public static int QueuePressed(Func<int, bool> wentDown, SwipeSynthesizer synthesizer)
    {
        int queued = 0;
        foreach (int key in Keys)
        {
            if (wentDown(key) && TryGetSwipe(key, out SwipeDirection direction))
            {
                synthesizer.Queue(direction);
                queued++;
            }
        }
        return queued;
    }
}
