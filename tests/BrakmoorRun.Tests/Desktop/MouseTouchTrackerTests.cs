/*
 * Checks how mouse state, sampled once per frame, becomes a single touch. MouseTouchTracker.Next
 * keeps the button and position from the frame before, so each test feeds one tracker its frames
 * in order and looks at the phase, delta or position it gives. ToTouchPixels is tested apart, as
 * it only converts window coordinates to the touch origin.
 */
using System.Numerics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class MouseTouchTrackerTests
{
    // One frame of mouse state: button down, went down since last frame, position (touch pixels).
    public readonly record struct MouseFrame(bool Down, bool Pressed, float X, float Y);

    private static MouseFrame Up => new(false, false, 0, 0);

    /// <summary>
    /// Down and Pressed are both set on the first frame of a press; Hold differs only in that
    /// Pressed is false.
    /// </summary>
    private static MouseFrame Press(float x, float y) => new(true, true, x, y);

    private static MouseFrame Hold(float x, float y) => new(true, false, x, y);

    private static MouseFrame Release(float x, float y) => new(false, false, x, y);

    public static TheoryData<string, MouseFrame[], string> Sequences => new()
    {
        { "idle mouse gives no touch", new[] { Up, Up }, "- -" },
        { "press, hold still, drag, release", new[] { Press(10, 20), Hold(10, 20), Hold(30, 20), Release(30, 20), Up }, "Began Stationary Moved Ended -" },
        { "a click shorter than a frame still begins and ends", new[] { new MouseFrame(false, true, 5, 5), Up, Up }, "Began Ended -" },
        { "a second press after release begins again", new[] { Press(1, 1), Release(1, 1), Press(2, 2) }, "Began Ended Began" },
        { "release while moving ends where the pointer is", new[] { Press(0, 0), Release(40, 0) }, "Began Ended" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void PhasesFollowTheButton(string story, MouseFrame[] frames, string expected)
    {
        _ = story;
        var tracker = new MouseTouchTracker();
        var phases = new List<string>();
        foreach (MouseFrame f in frames)
        {
            // Next returns false when there is no touch in the frame, which the story writes as a
            // dash.
            phases.Add(tracker.Next(f.Down, f.Pressed, new Vector2(f.X, f.Y), out Touch t) ? t.Phase.ToString() : "-");
        }
        Assert.Equal(expected, string.Join(' ', phases));
    }

    [Fact]
    public void MovesCarryTheirDeltaAndTheEndKeepsThePosition()
    {
        var tracker = new MouseTouchTracker();
        tracker.Next(true, true, new Vector2(100, 200), out _);
        tracker.Next(true, false, new Vector2(130, 180), out Touch moved);
        tracker.Next(false, false, new Vector2(130, 180), out Touch ended);
        // The delta is the new position minus the last one: (130, 180) - (100, 200) = (30, -20).
        Assert.Equal(new Vector2(30, -20), moved.DeltaPosition);
        Assert.Equal(0, moved.FingerId);
        Assert.Equal(new Vector2(130, 180), ended.Position);
    }

    [Fact]
    public void SubFrameClickEndsWhereItBegan()
    {
        var tracker = new MouseTouchTracker();
        // The button is already up again but went down since the last frame, so the whole click
        // fell between two samples. It still has to give Began now and Ended on the next call, at
        // (7, 9) although the pointer has moved on.
        tracker.Next(false, true, new Vector2(7, 9), out _);
        tracker.Next(false, false, new Vector2(300, 300), out Touch ended);
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(new Vector2(7, 9), ended.Position);
    }

    /// <summary>
    /// Window y counts down from the top and touch y up from the bottom, so y becomes height - y,
    /// as in 720 - 300 = 420, while x is kept.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(100f, 960f, 960, 100f, 0f)]
    [InlineData(50f, 300f, 720, 50f, 420f)]
    public void WindowPixelsFlipToBottomLeftOrigin(float x, float y, int height, float tx, float ty)
    {
        Assert.Equal(new Vector2(tx, ty), MouseTouchTracker.ToTouchPixels(new Vector2(x, y), height));
    }
}
