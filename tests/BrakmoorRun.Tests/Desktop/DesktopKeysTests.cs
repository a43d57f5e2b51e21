/*
 * Checks how window-library key codes become game keys, first through DesktopKeys.Map for single
 * codes and then through DesktopKeys.Apply, which fills an InputFrame from the codes pressed and
 * released in one frame. The last tests go a step further: a fake device feeds codes through
 * TouchInput into a World, and running frames shows swipe keys turning into touches. There the
 * device must be loaded before RunFrame, because each poll empties it.
 */
using System.Numerics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class DesktopKeysTests
{
    /// <summary>Reports the given window-library key codes as the desktop device does.</summary>
    private sealed class KeyCodeDevice : IInputDevice
    {
        /// <summary>
        /// Codes for the next poll only; a test sets this before running a frame.
        /// </summary>
        public int[] next = Array.Empty<int>();
        public bool control;

        /// <summary>
        /// Clearing the codes after they are applied makes each one a press in a single frame.
        /// Without that, the same swipe key would be reported again on every later poll.
        /// </summary>
        public void Poll(ref InputFrame frame)
        {
            DesktopKeys.Apply(next, false, control, ref frame);
            next = Array.Empty<int>();
        }
    }

    [Theory]
    [InlineData(DesktopKeys.Left, false, false, InputKey.Left)]
    [InlineData('A', false, false, InputKey.SwipeLeft)]
    [InlineData(DesktopKeys.Right, false, false, InputKey.Right)]
    [InlineData('D', false, false, InputKey.SwipeRight)]
    [InlineData(DesktopKeys.Up, false, false, InputKey.Up)]
    [InlineData('W', false, false, InputKey.SwipeUp)]
    [InlineData(DesktopKeys.Down, false, false, InputKey.Down)]
    [InlineData('S', false, false, InputKey.SwipeDown)]
    [InlineData(DesktopKeys.Escape, false, false, InputKey.Cancel)]
    [InlineData(DesktopKeys.Backspace, false, false, InputKey.Backspace)]
    [InlineData(DesktopKeys.Delete, false, false, InputKey.Delete)]
    [InlineData(DesktopKeys.Enter, false, false, InputKey.Submit)]
    [InlineData(DesktopKeys.KeypadEnter, false, false, InputKey.Submit)]
    [InlineData(DesktopKeys.Space, false, false, InputKey.Space)]
    [InlineData(DesktopKeys.Tab, false, false, InputKey.Next)]
    [InlineData(DesktopKeys.Tab, true, false, InputKey.Previous)]
    [InlineData(DesktopKeys.Home, false, false, InputKey.Home)]
    [InlineData(DesktopKeys.End, false, false, InputKey.End)]
    [InlineData('V', false, true, InputKey.Paste)]
    [InlineData(DesktopKeys.Insert, true, false, InputKey.Paste)]
    [InlineData('V', false, false, InputKey.None)]
    [InlineData('W', false, true, InputKey.None)]
    [InlineData('Q', false, false, InputKey.None)]
    public void KeyCodesMapToTheGamesKeys(int code, bool shift, bool control, InputKey expected)
    {
        Assert.Equal(expected, DesktopKeys.Map(code, shift, control));
    }

    /// <summary>
    /// Codes with no game key add nothing to the count, so Q and 0 give 0 keys. Escape sets the
    /// back flag and is also counted as a key, which is why Left, Escape, W gives 3 and not 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { DesktopKeys.Escape }, true, 1)]
    [InlineData(new[] { 'Q', 0 }, false, 0)]
    [InlineData(new[] { DesktopKeys.Left, DesktopKeys.Escape, 'W' }, true, 3)]
    [InlineData(new int[0], false, 0)]
    public void KeysPressedInAFrameAreReportedInOrderAndEscapeIsTheBackKey(int[] pressed, bool back, int keys)
    {
        var frame = new InputFrame();
        DesktopKeys.Apply(pressed, false, false, ref frame);
        Assert.Equal(back, frame.backKeyDown);
        Assert.Equal(keys, frame.keyCount);
    }

    [Theory]
    // A modifier pressed and let go within the frame still modifies the keys after it, not before.
    [InlineData(new[] { DesktopKeys.LeftShift, DesktopKeys.Tab }, InputKey.Previous)]
    [InlineData(new[] { DesktopKeys.RightShift, DesktopKeys.Tab }, InputKey.Previous)]
    [InlineData(new[] { DesktopKeys.Tab, DesktopKeys.LeftShift }, InputKey.Next)]
    [InlineData(new[] { DesktopKeys.LeftControl, 'V' }, InputKey.Paste)]
    [InlineData(new[] { DesktopKeys.RightControl, 'W' }, InputKey.None)]
    public void AModifierPressedInTheSameFrameCounts(int[] pressed, InputKey expected)
    {
        var frame = new InputFrame();
        DesktopKeys.Apply(pressed, false, false, ref frame);
        // Ctrl+W maps to no key and leaves the list empty, so the count is checked before the
        // first entry is read.
        Assert.Equal(expected, frame.keyCount > 0 ? frame.keys[0] : InputKey.None);
    }

    /// <summary>
    /// The modifier flags passed to Apply are both false, so the released list is the only sign
    /// that a modifier was held. The Escape row shows that releasing a key that is no modifier
    /// leaves Tab as Next.
    /// </summary>
    [Theory]
    // Let go in the frame the key went down: it was held as the frame began (a quick Shift+Tab).
    [InlineData(DesktopKeys.LeftShift, DesktopKeys.Tab, InputKey.Previous)]
    [InlineData(DesktopKeys.RightShift, DesktopKeys.Tab, InputKey.Previous)]
    [InlineData(DesktopKeys.LeftControl, 'V', InputKey.Paste)]
    [InlineData(DesktopKeys.Escape, DesktopKeys.Tab, InputKey.Next)]
    public void AModifierLetGoInTheFrameOfTheKeyCounts(int released, int pressed, InputKey expected)
    {
        var frame = new InputFrame();
        DesktopKeys.Apply(new[] { pressed }, new[] { released }, false, false, ref frame);
        Assert.Equal(expected, frame.keys[0]);
    }

    /// <summary>
    /// Only the signs of dx and dy are compared, with up as positive y. A zero demands no movement
    /// at all on that axis, since MathF.Sign gives 0 only for zero.
    /// </summary>
    [Theory]
    [InlineData(DesktopKeys.Left, -1f, 0f)]
    [InlineData('D', 1f, 0f)]
    [InlineData(DesktopKeys.Up, 0f, 1f)]
    [InlineData('S', 0f, -1f)]
    public void ASwipeKeyBecomesAFingerSwipeInItsDirection(int key, float dx, float dy)
    {
        var device = new KeyCodeDevice { next = new[] { key } };
        using var world = new World(new WorldServices { Input = new TouchInput(device, 540, 960) });
        var phases = new List<TouchPhase>();
        var moves = new List<Vector2>();
        // One swipe accounts for three touch frames, so one of the four frames must pass without a
        // touch; a repeated swipe would add a phase and fail the comparison below.
        for (int i = 0; i < 4; i++)
        {
            world.RunFrame(1f / 60f);
            if (world.Input.TouchCount > 0)
            {
                Touch touch = world.Input.GetTouch(0);
                phases.Add(touch.Phase);
                moves.Add(touch.DeltaPosition);
            }
        }
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended }, phases);
        // Index 1 is the Moved frame, as the phase check above has just established, and it
        // carries the travel of the swipe.
        Assert.Equal(MathF.Sign(dx), MathF.Sign(moves[1].X));
        Assert.Equal(MathF.Sign(dy), MathF.Sign(moves[1].Y));
    }

    /// <summary>
    /// Both swipe keys arrive in a single poll, so the second has to wait until the first has
    /// played out. Only Moved frames are recorded, which gives one x value for each swipe.
    /// </summary>
    [Fact]
    public void TwoSwipeKeysInOneFramePlayOneAfterTheOtherAndCtrlLettersDoNotSwipe()
    {
        var device = new KeyCodeDevice { next = new[] { DesktopKeys.Left, DesktopKeys.Right } };
        using var world = new World(new WorldServices { Input = new TouchInput(device, 540, 960) });
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            if (i == 6)
            {
                // With control held, A must not swipe. If it did and its Moved frame fell within
                // the loop, a third, leftward entry would break the count of 2.
                device.control = true;
                device.next = new[] { (int)'A' };
            }
            world.RunFrame(1f / 60f);
            if (world.Input.TouchCount > 0 && world.Input.GetTouch(0).Phase == TouchPhase.Moved)
            {
                xs.Add(world.Input.GetTouch(0).DeltaPosition.X);
            }
        }
        Assert.Equal(2, xs.Count);
        Assert.True(xs[0] < 0 && xs[1] > 0);
    }
}
