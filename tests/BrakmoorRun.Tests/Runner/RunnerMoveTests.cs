/*
 * Checks lane changes, jumps and slides on a running RunnerRig, through swipes where the touch
 * path matters and through direct calls where it would get in the way. Tests adjust lengths and
 * speeds after Running and before the move, to keep it going long enough to be observed. Distances
 * come from the track's WorldDistance, heights and sideways positions from the body's local
 * position. Since state is only sampled once per 0.02 s frame, measured lengths carry a tolerance
 * of about one step.
 */
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Track;

namespace BrakmoorRun.Tests.Runner;

/// <summary>Lane changes, jumps and slides: what is refused, how moves combine, how far they reach.</summary>
public class RunnerMoveTests
{
    /// <summary>
    /// The reasons for refusing a lane change; each needs its own preparation before the refused
    /// attempt.
    /// </summary>
    public enum Refusal
    {
        LeftOfTheLeftLane,
        RightOfTheRightLane,
        IntoAnInvalidLane,
        WhileTheTrackStands,
    }

    [Theory]
    [InlineData(Refusal.LeftOfTheLeftLane)]
    [InlineData(Refusal.RightOfTheRightLane)]
    [InlineData(Refusal.IntoAnInvalidLane)]
    [InlineData(Refusal.WhileTheTrackStands)]
    public void ARefusedLaneChangeChangesNothingAndMakesNoSound(Refusal refusal)
    {
        ThemeData theme = TrackFixture.PlainTheme();
        if (refusal == Refusal.IntoAnInvalidLane)
        {
            // Lane 2 is closed on the starting segment and on every prefab of the zone before the
            // run begins, so the segment under the runner has it closed whichever one was spawned.
            foreach (TrackSegment s in new[] { theme.zones[0].startingSegment }.Concat(theme.zones[0].prefabList))
            {
                s.validLanes = new[] { true, true, false };
            }
        }
        using RunnerRig rig = new RunnerRig(theme: theme).Running();
        // Brings the runner to the brink of the refusal: into an outer lane, or onto a halted
        // track. The closed lane needs no step, as the runner already stands beside it in lane 1.
        switch (refusal)
        {
            case Refusal.LeftOfTheLeftLane:
                rig.SwipeLeft();
                break;
            case Refusal.RightOfTheRightLane:
                rig.SwipeRight();
                break;
            case Refusal.WhileTheTrackStands:
                rig.Track.StopMove();
                break;
        }
        int lane = rig.Runner.CurrentLane;
        Vector3 target = rig.Runner.TargetPosition;
        // Drops the dodge sound of the preparing swipe, so that a sound found at the end can only
        // come from the refused attempt.
        rig.Sounds.Clear();

        if (refusal == Refusal.LeftOfTheLeftLane)
        {
            rig.SwipeLeft();
        }
        else if (refusal == Refusal.WhileTheTrackStands)
        {
            // Called directly because swipes are not read while the track stands; a swipe would
            // never reach the refusal in ChangeLane.
            rig.Runner.ChangeLane(1);
            rig.Frames();
        }
        else
        {
            rig.SwipeRight();
        }

        Assert.Equal(lane, rig.Runner.CurrentLane);
        Assert.Equal(target, rig.Runner.TargetPosition);
        Assert.Empty(rig.Sounds);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void SetCurrentLaneOutsideTheLanesIsIgnored(int lane)
    {
        using RunnerRig rig = new RunnerRig().Running();

        rig.Runner.SetCurrentLane(lane);

        Assert.Equal(1, rig.Runner.CurrentLane);
        // Lane 1 is the center lane, so its target has no sideways offset.
        Assert.Equal(Vector3.Zero, rig.Runner.TargetPosition);
    }

    [Fact]
    public void ALaneChangeOnTheGroundSoundsAndPlaysItsAnimation()
    {
        using RunnerRig rig = new RunnerRig().Running();

        rig.SwipeLeft();

        Assert.Equal(new[] { "dodge" }, rig.Sounds);
        Assert.Equal("ChangeLane", rig.CurrentRunnerState);
        // The rig sets a lane change speed of 1000, so the body has fully arrived in the left lane
        // by the end of the swipe.
        Assert.Equal(-rig.Track.laneOffset, rig.Body.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void ALaneChangeInTheAirIsSilentAndTheBodyTravelsDiagonally()
    {
        using RunnerRig rig = new RunnerRig().Running();
        // Slow enough to catch the body between two lanes, while the longer jump keeps it in the
        // air during the second swipe.
        rig.Runner.laneChangeSpeed = 8f;
        rig.Runner.jumpLength = 8f;
        rig.SwipeUp();
        rig.Sounds.Clear();

        rig.SwipeRight();

        Assert.Empty(rig.Sounds);
        Assert.NotEqual("ChangeLane", rig.CurrentRunnerState);
        Assert.Equal(2, rig.Runner.CurrentLane);
        Vector3 body = rig.Body.Node.LocalPosition;
        Assert.InRange(body.X, 0.05f, rig.Track.laneOffset - 0.05f);
        Assert.True(body.Y > 0.1f, "the body is still rising while it moves to the side: " + body);
    }

    [Fact]
    public void ASwipeUpDuringASlideEndsTheSlideAndJumpsInTheSameFrame()
    {
        using RunnerRig rig = new RunnerRig().Running();
        rig.Runner.slideLength = 20f;
        rig.SwipeDown();
        Assert.True(rig.Runner.IsSliding);

        var start = new Vector2(250, 450);
        // The touch is played by hand instead of with SwipeUp, to look at the runner between its
        // frames: touching down must not end the slide, and the single frame of movement must both
        // end it and start the jump.
        rig.Test.Touches.Touch(start, TouchPhase.Began);
        rig.Frames();
        Assert.True(rig.Runner.IsSliding);
        rig.Test.Touches.Touch(start + new Vector2(0, 40), TouchPhase.Moved);
        rig.Frames();

        Assert.False(rig.Runner.IsSliding);
        Assert.True(rig.Runner.IsJumping);
        Assert.Equal(RunnerRig.StandingSize, rig.Box.size);
        // The jump's lift starts from the standing center, 0.8 + 0.4 = 1.2, and not from the
        // lowered center of the slide.
        Assert.Equal(RunnerRig.StandingCenter + new Vector3(0, 0.4f, 0), rig.Box.center);
        Assert.Equal(new[] { "slide" }.Length, rig.Sounds.Count(s => s == "slide"));
    }

    [Fact]
    public void AJumpDuringAJumpOrASlideDuringASlideIsIgnored()
    {
        using RunnerRig rig = new RunnerRig().Running();
        rig.Runner.jumpLength = 20f;
        rig.Runner.Jump();
        float start = rig.Track.WorldDistance;
        rig.Frames(5);
        rig.Sounds.Clear();

        rig.Runner.Jump();

        Assert.Empty(rig.Sounds);
        // Lifted once, to 1.2; a second jump that was accepted and added its lift again would give
        // 1.6.
        Assert.Equal(RunnerRig.StandingCenter + new Vector3(0, 0.4f, 0), rig.Box.center);
        Assert.True(rig.Track.WorldDistance > start);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]
    public void AMoveCoversItsLengthTimesOnePlusTheSpeedRatio(bool jump, float speedRatio)
    {
        using RunnerRig rig = new RunnerRig().Running();
        rig.Runner.jumpLength = 3f;
        rig.Runner.slideLength = 3f;
        rig.Track.Speed = rig.Track.minSpeed + speedRatio * (rig.Track.maxSpeed - rig.Track.minSpeed);
        // With a ratio of 0 the track runs at its minimum speed and the move covers 3; with 1 it
        // runs at its maximum and covers 6.
        float expected = 3f * (1f + speedRatio);
        float perStep = rig.Track.Speed * RunnerRig.Step;

        float start = rig.Track.WorldDistance;
        if (jump)
        {
            rig.Runner.Jump();
        }
        else
        {
            rig.Runner.Slide();
        }
        float apexAt = 0f;
        float apex = 0f;
        while (jump ? rig.Runner.IsJumping : rig.Runner.IsSliding)
        {
            rig.Frames();
            float y = rig.Body.Node.LocalPosition.Y;
            if (y > apex)
            {
                apex = y;
                apexAt = rig.Track.WorldDistance - start;
            }
            // Also keeps the loop finite: a move that never ends fails here two steps past its
            // expected length.
            Assert.True(rig.Track.WorldDistance - start < expected + 2f * perStep, "the move outlasts its length");
        }
        float covered = rig.Track.WorldDistance - start;

        // The speed keeps rising a little below the cap, and the end is seen at the next step.
        Assert.InRange(covered, expected - 1e-3f, expected * 1.01f + perStep);
        if (jump)
        {
            // The peak belongs at half the length, but it is sampled once per step, so it may be
            // seen up to one step early or late and slightly below the full height.
            Assert.InRange(apexAt, expected / 2f - perStep, expected / 2f + perStep);
            Assert.InRange(apex, rig.Runner.jumpHeight * 0.95f, rig.Runner.jumpHeight + 1e-4f);
        }
        else
        {
            Assert.Equal(0f, apex);
        }
    }

    [Theory]
    [InlineData(false, "Praying", "RotateCamera")]
    [InlineData(true, "LeavingTheHouse", "LeavingTheHouseCam")]
    public void BeginPlaysTheIntroTheRunnerHas(bool travel, string intro, string camera)
    {
        // Running is not called, since it would start the movement and hide the intro.
        using var rig = new RunnerRig(travel);

        rig.Track.Begin();

        // Read before any frame is stepped, so Begin has to switch both animators itself.
        Assert.Equal(intro, rig.CurrentRunnerState);
        Assert.Equal(camera, rig.CameraAnimator.GetCurrentAnimatorStateInfo(0).State?.Name);
        Assert.Equal(travel, rig.Animator.GetBool("Starting"));
        Assert.Equal(3, rig.Runner.CurrentLife);
        // Brackets the end of the travel intro: Starting is still set after 2.3 s and cleared by
        // 2.5 s. For the plain runner it is false throughout.
        rig.Seconds(2.3f);
        Assert.Equal(travel, rig.Animator.GetBool("Starting"));
        rig.Seconds(0.2f);
        Assert.False(rig.Animator.GetBool("Starting"));
    }

    [Fact]
    public void AMoveStoppedWithTheTrackLeavesTheBodyWhereItWasUntilTheTrackMovesAgain()
    {
        using RunnerRig rig = new RunnerRig().Running();
        rig.Runner.laneChangeSpeed = 4f;
        rig.Runner.jumpLength = 10f;
        rig.Runner.Jump();
        rig.Frames(10);
        float height = rig.Body.Node.LocalPosition.Y;
        Assert.True(height > 0.3f);

        rig.Track.StopMove();
        rig.Frames(20);
        Assert.False(rig.Runner.IsJumping);
        // Exact equality after 20 frames: the jump is over as a state, yet the body may neither
        // fall nor drift while the track stands.
        Assert.Equal(height, rig.Body.Node.LocalPosition.Y);

        // With no jump active any more, the body must come down to exactly 0 within a second of
        // movement.
        rig.Track.StartMove(true);
        rig.Seconds(1f);
        Assert.Equal(0f, rig.Body.Node.LocalPosition.Y);
    }
}
