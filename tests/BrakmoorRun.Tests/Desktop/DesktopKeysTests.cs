using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class DesktopKeysTests
{
    [Theory]
    [InlineData(DesktopKeys.Left, SwipeDirection.Left)]
    [InlineData('A', SwipeDirection.Left)]
    [InlineData(DesktopKeys.Right, SwipeDirection.Right)]
    [InlineData('D', SwipeDirection.Right)]
    [InlineData(DesktopKeys.Up, SwipeDirection.Up)]
    [InlineData('W', SwipeDirection.Up)]
    [InlineData(DesktopKeys.Down, SwipeDirection.Down)]
    [InlineData('S', SwipeDirection.Down)]
    public void SwipeKeysMapToTheirDirection(int key, SwipeDirection expected)
    {
        Assert.True(DesktopKeys.TryGetSwipe(key, out SwipeDirection direction));
        Assert.Equal(expected, direction);
    }

    [Theory]
    [InlineData(new[] { DesktopKeys.Escape }, true, false, false, 0)]
    [InlineData(new[] { DesktopKeys.Backspace }, false, true, false, 0)]
    [InlineData(new[] { DesktopKeys.Enter }, false, false, true, 0)]
    [InlineData(new[] { DesktopKeys.KeypadEnter }, false, false, true, 0)]
    [InlineData(new[] { 'Q', ' ', 0 }, false, false, false, 0)]
    [InlineData(new[] { DesktopKeys.Left, DesktopKeys.Escape, 'W' }, true, false, false, 2)]
    [InlineData(new int[0], false, false, false, 0)]
    public void KeysPressedInAFrameBecomeTheirActions(int[] pressed, bool back, bool backspace, bool enter, int swipes)
    {
        var synthesizer = new SwipeSynthesizer();
        KeyActions actions = DesktopKeys.Apply(pressed, synthesizer);
        Assert.Equal(new KeyActions(back, backspace, enter, swipes), actions);
        Assert.Equal(swipes, synthesizer.Pending);
    }

    [Theory]
    [InlineData(DesktopKeys.Left, -1f, 0f)]
    [InlineData('D', 1f, 0f)]
    [InlineData(DesktopKeys.Up, 0f, 1f)]
    [InlineData('S', 0f, -1f)]
    public void ASwipeKeyBecomesAFingerSwipeInItsDirection(int key, float dx, float dy)
    {
        var synthesizer = new SwipeSynthesizer();
        DesktopKeys.Apply(new[] { key }, synthesizer);
        var frame = new InputFrame { screenWidth = 540, screenHeight = 960 };
        var phases = new List<TouchPhase>();
        var moves = new List<System.Numerics.Vector2>();
        for (int i = 0; i < 4; i++)
        {
            synthesizer.Poll(ref frame);
            if (frame.touchCount > 0)
            {
                phases.Add(frame.touch0.Phase);
                moves.Add(frame.touch0.DeltaPosition);
            }
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(MathF.Sign(dx), MathF.Sign(moves[1].X));
        Assert.Equal(MathF.Sign(dy), MathF.Sign(moves[1].Y));
    }

    [Fact]
    public void TwoSwipeKeysInOneFramePlayOneAfterTheOther()
    {
        var synthesizer = new SwipeSynthesizer();
        DesktopKeys.Apply(new[] { DesktopKeys.Left, DesktopKeys.Right }, synthesizer);
        var frame = new InputFrame { screenWidth = 540, screenHeight = 960 };
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            synthesizer.Poll(ref frame);
            if (frame.touch0.Phase == TouchPhase.Moved)
            {
                xs.Add(frame.touch0.DeltaPosition.X);
            }
        }
        Assert.Equal(2, xs.Count);
        Assert.True(xs[0] < 0 && xs[1] > 0);
    }
}
