/*
 * Feeds scripted touches to a running RunnerRig and reads back which move the runner made. A touch
 * set on the rig is only seen when a frame is stepped, so each phase is followed by at least one
 * frame. Runs start in the middle lane, 1, which lets a sideways move show as lane 0 or 2.
 */
using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Track;

namespace BrakmoorRun.Tests.Runner;

/// <summary>Swipes of the first touch: the threshold, the direction, one move per touch, two fingers, buttons.</summary>
public class RunnerInputTests
{
    /// <summary>
    /// The outcome expected of a swipe; Observed derives the actual one from the runner's state.
    /// </summary>
    public enum Move
    {
        None,
        Left,
        Right,
        Jump,
        Slide,
    }

    // The screens are 500 wide, so 2 % of the width is 10 pixels whatever the height.
    [Theory]
    [InlineData(500, 900, 10f, 0f, Move.None)]
    [InlineData(500, 900, 10.1f, 0f, Move.Right)]
    [InlineData(500, 900, -10.1f, 0f, Move.Left)]
    [InlineData(500, 900, 0f, 10f, Move.None)]
    [InlineData(500, 900, 0f, 10.1f, Move.Jump)]
    [InlineData(500, 900, 0f, -10.1f, Move.Slide)]
    [InlineData(500, 300, 0f, 10.1f, Move.Jump)]
    [InlineData(500, 300, 0f, 10f, Move.None)]
    [InlineData(500, 900, 8f, 8f, Move.Right)]
    [InlineData(500, 900, -8f, -8f, Move.Left)]
    [InlineData(500, 900, 7f, -8f, Move.Slide)]
    public void AMoveFiresOnlyBeyondTwoPercentOfTheWidthAndATieChangesLane(int width, int height, float dx, float dy, Move expected)
    {
        using RunnerRig rig = new RunnerRig(screenWidth: width, screenHeight: height).Running();

        rig.Swipe(new Vector2(dx, dy));

        // The threshold applies to the length of the swipe, not to each axis: (8, 8) is about 11.3
        // pixels long and fires although both parts are below 10. The larger axis then picks the
        // move, so (7, -8) slides, while equal parts change lane.
        Assert.Equal(expected, Observed(rig));
    }

    [Fact]
    public void OneTouchMakesOneMoveAndOnlyANewTouchMakesTheNext()
    {
        using RunnerRig rig = new RunnerRig().Running();
        var start = new Vector2(250, 450);

        rig.Test.Touches.Touch(start, TouchPhase.Began);
        rig.Frames();
        rig.Test.Touches.Touch(start + new Vector2(40, 0), TouchPhase.Moved);
        rig.Frames();
        rig.Test.Touches.Touch(start + new Vector2(200, 0), TouchPhase.Moved);
        rig.Frames();
        Assert.Equal(2, rig.Runner.CurrentLane);

        // The finger has to end and be released before the next swipe can count as a new touch;
        // that one then leads from lane 2 back to 1.
        rig.Test.Touches.Touch(start + new Vector2(200, 0), TouchPhase.Ended);
        rig.Frames();
        rig.Test.Touches.Release();
        rig.SwipeLeft();
        Assert.Equal(1, rig.Runner.CurrentLane);
    }

    [Fact]
    public void TwoFingersMakeNoMoveAndTheTouchTrackedBeforeStaysTracked()
    {
        using RunnerRig rig = new RunnerRig().Running();
        var start = new Vector2(250, 450);
        var far = start + new Vector2(100, 0);

        rig.Test.Touches.Touch(start, TouchPhase.Began);
        rig.Frames();
        // Finger 0 is now 100 pixels from its start, ten times the threshold, so only the presence
        // of the second finger holds the move back.
        rig.Test.Touches.SetTouches(
            new Touch(0, far, Vector2.Zero, TouchPhase.Moved),
            new Touch(1, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began));
        rig.Frames(3);
        Assert.Equal(1, rig.Runner.CurrentLane);
        Assert.True(rig.Runner.IsSwiping);

        // The second finger lifts: the first, still far from where it went down, now moves.
        rig.Test.Touches.Touch(far, TouchPhase.Stationary);
        rig.Frames();
        Assert.Equal(2, rig.Runner.CurrentLane);
    }

    [Fact]
    public void APressOnAButtonIsNotASwipe()
    {
        using RunnerRig rig = new RunnerRig().Running();
        SceneObject canvas = rig.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject buttonObject = rig.World.CreateObject("Button", canvas.Node);
        UiRect rect = buttonObject.AddComponent<UiRect>();
        // Far larger than the 500 by 900 screen, so the swipe, which begins at mid-screen, goes
        // down on the button.
        rect.sizeDelta = new Vector2(4000, 4000);
        buttonObject.AddComponent<UiImage>();
        buttonObject.AddComponent<UiButton>();

        rig.SwipeRight();

        Assert.Equal(1, rig.Runner.CurrentLane);
        Assert.DoesNotContain("dodge", rig.Sounds);
    }

    [Fact]
    public void NothingIsReadWhileTheTrackStandsOrTheRunnersAnimatorIsDisabled()
    {
        using RunnerRig rig = new RunnerRig().Running();

        rig.Animator.Enabled = false;
        rig.SwipeUp();
        Assert.False(rig.Runner.IsJumping);

        // Enabled again so that the halted track is the only thing left to block the second swipe.
        rig.Animator.Enabled = true;
        rig.Track.StopMove();
        rig.SwipeUp();
        Assert.False(rig.Runner.IsJumping);

        // The same swipe works once both conditions hold, which shows that the two before it were
        // refused and not merely too short.
        rig.Track.StartMove(true);
        rig.SwipeUp();
        Assert.True(rig.Runner.IsJumping);
    }

    /// <summary>
    /// Only valid for a runner that started in lane 1 and while its jump or slide still lasts.
    /// Jumps and slides are tested before the lane, so they win if both changed.
    /// </summary>
    private static Move Observed(RunnerRig rig)
    {
        CharacterInputController r = rig.Runner;
        return r.IsJumping ? Move.Jump
            : r.IsSliding ? Move.Slide
            : r.CurrentLane == 0 ? Move.Left
            : r.CurrentLane == 2 ? Move.Right
            : Move.None;
    }
}
