/*
 * Checks the path from a keyboard key to a finger swipe. KeySwipeMap turns a key code into a
 * direction and queues a swipe for each pressed key, and SwipeSynthesizer then plays the queued
 * swipe back as touches, one phase per Poll. Arrow constants and plain letters go through the same
 * calls.
 */
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class KeySwipeMapTests
{
    [Theory]
    [InlineData(KeySwipeMap.KeyLeft, SwipeDirection.Left)]
    [InlineData('A', SwipeDirection.Left)]
    [InlineData(KeySwipeMap.KeyRight, SwipeDirection.Right)]
    [InlineData('D', SwipeDirection.Right)]
    [InlineData(KeySwipeMap.KeyUp, SwipeDirection.Up)]
    [InlineData('W', SwipeDirection.Up)]
    [InlineData(KeySwipeMap.KeyDown, SwipeDirection.Down)]
    [InlineData('S', SwipeDirection.Down)]
    public void SwipeKeysMapToTheirDirection(int key, SwipeDirection expected)
    {
        Assert.True(KeySwipeMap.TryGetSwipe(key, out SwipeDirection direction));
        Assert.Equal(expected, direction);
        // The lookup and the list of keys have to agree, so a key that maps to a direction must
        // also be listed.
        Assert.Contains(key, KeySwipeMap.Keys);
    }

    [Theory]
    [InlineData(256)] // Escape is the back key, never a swipe
    [InlineData('Q')]
    [InlineData(' ')]
    [InlineData(0)]
    public void OtherKeysDoNotSwipe(int key)
    {
        Assert.False(KeySwipeMap.TryGetSwipe(key, out _));
    }

    [Theory]
    [InlineData(KeySwipeMap.KeyLeft, -1f, 0f)]
    [InlineData('D', 1f, 0f)]
    [InlineData(KeySwipeMap.KeyUp, 0f, 1f)]
    [InlineData('S', 0f, -1f)]
    public void APressedKeyBecomesAFingerSwipeInItsDirection(int key, float dx, float dy)
    {
        var synthesizer = new SwipeSynthesizer();
        // The lambda plays the keyboard and reports just this key as down, so exactly one swipe is
        // queued.
        Assert.Equal(1, KeySwipeMap.QueuePressed(k => k == key, synthesizer));
        var frame = new InputFrame { screenWidth = 540, screenHeight = 960 };
        var phases = new List<TouchPhase>();
        var moves = new List<System.Numerics.Vector2>();
        // A swipe takes three polls. The fourth shows that it stops there, since any further touch
        // would add a phase to the list.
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
        // moves[1] belongs to the Moved phase. Only signs are compared, so the length of the swipe
        // is free, but the sign of 0 is 0 and the other axis must not move at all. Up is positive
        // y.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(moves[1].X));
        Assert.Equal(MathF.Sign(dy), MathF.Sign(moves[1].Y));
    }

    [Fact]
    public void NoKeyDownQueuesNothing()
    {
        var synthesizer = new SwipeSynthesizer();
        Assert.Equal(0, KeySwipeMap.QueuePressed(_ => false, synthesizer));
        Assert.Equal(0, synthesizer.Pending);
    }
}
