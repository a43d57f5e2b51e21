/*
 * Drives a live track manager through fixed physics steps and checks its run loop: filling the
 * window of segments, moving the runner, speed, multiplier and score, passing and removing
 * segments, and shifting the track back towards the origin. Most tests start from Running, which
 * begins a run, lets the window fill and then starts the movement. They then step the world and
 * read the manager's public state after each step or batch. The expected numbers follow from the
 * 0.02 s step, the starting speed of 10 and the 4 units the runner already stands into the first
 * segment, so changing one of these changes many assertions.
 */
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class TrackRunLoopTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Seven steps are what the window needs, as one segment is added per step. StartMove(true)
    /// then sets the minimum speed, so a test that wants another speed must assign it after this
    /// call. Without a theme it uses 30-unit straights.
    /// </summary>
    private TrackManager Running(ThemeData? theme = null)
    {
        TrackManager manager = TrackFixture.Manager(m_T, theme ?? TrackFixture.PlainTheme());
        manager.Begin();
        m_T.PhysicsStep(7);
        manager.StartMove(true);
        return manager;
    }

    [Fact]
    public void BeginFillsTheWindowOneSegmentPerStepWithoutMoving()
    {
        TrackManager manager = TrackFixture.Manager(m_T, TrackFixture.PlainTheme());
        manager.Begin();
        Assert.Equal(1, manager.Multiplier);
        Assert.Equal(new Vector3(0, 0, 2), manager.characterController!.Node.Position);
        for (int i = 1; i <= 9; i++)
        {
            m_T.PhysicsStep();
            // Two steps more than the window needs, to show that the count stays at 7.
            Assert.Equal(Math.Min(i, 7), manager.Segments.Count);
        }
        Assert.Equal(0, manager.Score);
        Assert.Equal(0f, manager.WorldDistance);
        Assert.Equal(new Vector3(0, 0, 2), manager.characterController.Node.Position);
    }

    [Fact]
    public void AtMinimumSpeedTheRunnerCoversOneUnitEveryFiveSteps()
    {
        TrackManager manager = Running();
        var scores = new List<int>();
        for (int i = 0; i < 15; i++)
        {
            m_T.PhysicsStep();
            scores.Add(manager.Score);
        }
        // Five steps of 0.2 would land right on 1; the small speed gain makes it 1.0008, so the
        // point falls on the fifth step whatever the rounding. Fifteen steps make about 3.008.
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3 }, scores);
        // A little over 0.2 a step, as the speed grows by 0.004 after each.
        Assert.InRange(manager.WorldDistance, 3f, 3.01f);
        // The root sits on the first segment's path, four units in, plus the distance run.
        Assert.Equal(4f + manager.WorldDistance, manager.characterController!.Node.Position.Z, 4);
    }

    [Fact]
    public void SpeedClimbsToItsCapInAHundredSecondsAndTheMultiplierSteps()
    {
        TrackManager manager = Running();
        var firstStepAt = new Dictionary<int, float>();
        float maxRatio = 0f;
        int steps = 0;
        while (steps < 6000)
        {
            // The speed that went into the step. TryAdd keeps only the first entry for each
            // multiplier, so the dictionary holds the speed at which each level was reached: about
            // 15 for 2, 25 for 4 and 30 for 5.
            float before = manager.Speed;
            m_T.PhysicsStep();
            steps++;
            maxRatio = MathF.Max(maxRatio, manager.SpeedRatio);
            firstStepAt.TryAdd(manager.Multiplier, before);
        }
        Assert.Equal(manager.maxSpeed, manager.Speed);
        Assert.Equal(5, manager.Multiplier);
        // 20 units per second gained at 0.2 per second: just about 5,000 steps of 0.02 s.
        Assert.InRange(firstStepAt[5], 29.99f, 30f);
        Assert.InRange(firstStepAt[2], 14.99f, 15.01f);
        Assert.InRange(firstStepAt[4], 24.99f, 25.01f);
        Assert.True(maxRatio > 1f, "the step that overshoots the cap reports a ratio above 1");
    }

    [Fact]
    public void ScoreIsEveryWholeUnitTimesTheMultiplierInForce()
    {
        TrackManager manager = Running();
        // From 20 the speed reaches its cap of 30 after about 2,500 steps, so the multiplier
        // changes during the loop.
        manager.Speed = 20f;
        int units = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Read before the step, because a unit is scored with the multiplier in force when the
            // step begins, even if that step raises it.
            int multiplier = manager.Multiplier;
            int score = manager.Score;
            m_T.PhysicsStep();
            int gained = manager.Score - score;
            Assert.Equal(0, gained % multiplier);
            // With multiplier 3, a gain of 3 is one unit. The remainder was just shown to be 0, so
            // the division loses nothing and the sum can be compared with the whole distance,
            // which also shows that fractions carry over between steps.
            units += gained / multiplier;
        }
        Assert.Equal((int)MathF.Floor(manager.WorldDistance), units);
        int beforePickup = manager.Score;
        manager.AddScore(7);
        Assert.Equal(7 * manager.Multiplier, manager.Score - beforePickup);
        Assert.True(manager.Multiplier > 1);
    }

    [Fact]
    public void PositionResetPutsTheRunnerBackAndHoldsItAtTheSegmentsStart()
    {
        TrackManager manager = Running();
        m_T.PhysicsStep(5);
        // 4 units at the start plus five steps of about 0.2.
        Assert.Equal(5f, manager.CurrentSegmentDistance, 2);
        manager.SafeLane = 2;
        manager.ResetPosition = true;
        m_T.PhysicsStep();
        Assert.False(manager.ResetPosition);
        Assert.Equal(2, manager.characterController!.CurrentLane);
        // The step still moves the runner 0.2 before the reset takes 4 units off: 5 + 0.2 - 4 =
        // 1.2.
        Assert.Equal(5f + 0.2f - 4f, manager.CurrentSegmentDistance, 2);

        // Near the start the distance goes negative: the runner waits at the start, no segment back.
        manager.ResetPosition = true;
        m_T.PhysicsStep();
        // 1.2 + 0.2 - 4 = -2.6. The distance keeps its negative value while the runner is placed
        // at the path's start.
        Assert.True(manager.CurrentSegmentDistance < 0f);
        TrackSegment first = manager.CurrentSegment!;
        first.GetPointAt(0f, out Vector3 start, out _);
        Assert.Equal(start, manager.characterController.Node.Position);
        Assert.Empty(manager.PastSegments);
    }

    [Fact]
    public void OneSegmentIsPassedPerStepAndTheRestIsCarriedOn()
    {
        ThemeData theme = TrackFixture.PlainTheme(length: 2f);
        TrackManager manager = Running(theme);
        TrackSegment first = manager.CurrentSegment!;
        manager.Speed = 300f;
        // 6 units in one step from 4 units in: past the first (2 long) by 8, more than the next whole length.
        m_T.PhysicsStep();
        Assert.Single(manager.PastSegments);
        Assert.Same(first, manager.PastSegments[0]);
        Assert.Equal(4f + 6f - 2f, manager.CurrentSegmentDistance, 3);
        manager.CurrentSegment!.GetPointAt(1f, out Vector3 end, out _);
        // The runner is 8 units into a segment only 2 long, so its position is held at the path's
        // end until later steps pass the segments still owed.
        Assert.Equal(end, manager.characterController!.Node.Position);
    }

    [Fact]
    public void SegmentChangeNeedsTheDistanceToPassTheLengthStrictly()
    {
        // Steps of a quarter second at speed 10 make 2.5 units exactly: 4 + 2.5 lands on the end.
        m_T.Clock.FixedDeltaTime = 0.25f;
        TrackManager manager = TrackFixture.Manager(m_T, TrackFixture.PlainTheme(length: 6.5f));
        manager.Begin();
        m_T.Step(7, 0.25f);
        manager.StartMove(true);
        m_T.Step(1, 0.25f);
        Assert.Equal(6.5f, manager.CurrentSegmentDistance);
        Assert.Empty(manager.PastSegments);
        // The first step raised the speed a little; setting it back to 10 makes the second step
        // exactly 2.5 again, so 6.5 + 2.5 - 6.5 leaves 2.5.
        manager.Speed = 10f;
        m_T.Step(1, 0.25f);
        Assert.Single(manager.PastSegments);
        Assert.Equal(2.5f, manager.CurrentSegmentDistance);
    }

    // The start segment turns the track onto a heading; after it come 20-unit straights.
    public static TheoryData<string, Vector3> Headings() => new()
    {
        { "ahead", new Vector3(0, 0, 10) },
        { "sideways", new Vector3(10, 0, 0) },
        { "back", new Vector3(0, 0, -10) },
    };

    /// <summary>
    /// The three headings make sure that the distance behind the runner is measured along the
    /// track: a check on world z alone would fail when the road runs sideways or back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headings))]
    public void PastSegmentsGoOnceTheRunnerIsFiftyUnitsBeyondTheirStartAlongTheTrack(string heading, Vector3 leg)
    {
        Vector3 corner = new(0, 0, 10);
        TrackSegment turn = TrackFixture.Segment("Turn" + heading, Vector3.Zero, corner, corner + leg);
        var theme = new ThemeData { zones = new[] { TrackFixture.Zone(1000, turn, turn, TrackFixture.Straight("A", 20f), TrackFixture.Straight("B", 20f)) } };
        TrackManager manager = Running(theme);
        manager.Speed = 25f;
        // Where along the track each segment began, noted as it becomes the current one (segments
        // come from pools, so an instance is noted afresh each time it is spawned again).
        var starts = new Dictionary<TrackSegment, float> { [manager.CurrentSegment!] = manager.WorldDistance - manager.CurrentSegmentDistance };
        TrackSegment current = manager.CurrentSegment!;
        var past = new List<TrackSegment>();
        int removed = 0;
        for (int i = 0; i < 600; i++)
        {
            m_T.PhysicsStep();
            if (manager.CurrentSegment != current)
            {
                current = manager.CurrentSegment!;
                starts[current] = manager.WorldDistance - manager.CurrentSegmentDistance;
            }
            // What was in the past list after the previous step and is missing now has been
            // removed in this one.
            foreach (TrackSegment gone in past.Except(manager.PastSegments))
            {
                Assert.True(manager.WorldDistance - starts[gone] > 50f, heading + ": " + gone.Name + " went too soon");
                removed++;
            }
            Assert.All(manager.PastSegments, s => Assert.True(manager.WorldDistance - starts[s] <= 50.01f, heading + ": " + s.Name + " kept too long"));
            // A copy, so that the next step's Except compares with the list as it was before that
            // step.
            past = manager.PastSegments.ToList();
        }
        Assert.True(removed >= 8, heading + ": only " + removed + " removed");
        // With 20-unit segments the start of the last one passed lies 20 to 40 units behind, so at
        // least one is always kept.
        Assert.InRange(manager.PastSegments.Count, 1, 3);
    }

    [Fact]
    public void FarFromTheOriginTheTrackShiftsBackAndTheRunnerStaysNearIt()
    {
        // Segments of 20: one always lies within 50 units behind, so every shift has past segments to move.
        TrackManager manager = Running(TrackFixture.PlainTheme(length: 20f));
        manager.Speed = 30f;
        float largest = 0f;
        float lastDistance = 0f;
        int shifts = 0;
        float previous = 0f;
        for (int i = 0; i < 2000; i++)
        {
            m_T.PhysicsStep();
            Vector3 p = manager.characterController!.Node.Position;
            // A step covers at most 0.6 units, so a drop of more than 100 in the distance from the
            // origin can only be a shift.
            if (p.Length() < previous - 100f)
            {
                shifts++;
                // Past segments moved with the rest: the road behind still joins the road ahead.
                Assert.NotEmpty(manager.PastSegments);
                // Past segments followed by the coming ones, in road order, so each end must meet
                // the next start, also where the two lists join.
                var road = manager.PastSegments.Concat(manager.Segments).ToList();
                for (int k = 1; k < road.Count; k++)
                {
                    road[k - 1].GetPointAt(1f, out Vector3 end, out _);
                    road[k].GetPointAt(0f, out Vector3 start, out _);
                    Assert.True(Vector3.Distance(end, start) < 1e-3f, "a gap between " + road[k - 1].Name + " and " + road[k].Name);
                }
            }
            previous = p.Length();
            largest = MathF.Max(largest, p.Length());
            // The distance run must keep growing through a shift, though the runner's world
            // position jumps back.
            Assert.True(manager.WorldDistance > lastDistance);
            lastDistance = manager.WorldDistance;
        }
        Assert.True(shifts >= 3);
        Assert.True(manager.WorldDistance > 1000f);
        // At 0.6 units a step the run covers about 1,200 units; the range shows that a shift comes
        // only beyond 300 units and not much later.
        Assert.InRange(largest, 300f, 317f);
        // The segments moved with it: the runner still stands on the current segment's path.
        TrackSegment current = manager.CurrentSegment!;
        current.GetPointAt(manager.CurrentSegmentDistance / current.WorldLength, out Vector3 expected, out _);
        Assert.Equal(expected, manager.characterController!.Node.Position);
    }

    [Fact]
    public void StopHaltsEverythingButTheFillingAndRestartSetsMinimumSpeed()
    {
        TrackManager manager = Running();
        manager.Speed = 22f;
        manager.StopMove();
        float distance = manager.WorldDistance;
        m_T.PhysicsStep(10);
        Assert.Equal(distance, manager.WorldDistance);
        Assert.Equal(22f, manager.Speed);
        // Passing false resumes at the speed held during the stop, and passing true starts again
        // from the minimum.
        manager.StartMove(false);
        Assert.Equal(22f, manager.Speed);
        manager.StopMove();
        manager.StartMove(true);
        Assert.Equal(manager.minSpeed, manager.Speed);
    }

    [Fact]
    public void EndDestroysEverySegmentAndGoesIdle()
    {
        TrackManager manager = Running();
        // About 64 units, enough to pass two 30-unit segments, so the list below holds a past
        // segment as well as coming ones.
        m_T.PhysicsStep(300);
        // Collected before End, which empties the lists; the world is stepped once before the
        // objects are checked.
        var all = manager.Segments.Concat(manager.PastSegments).ToList();
        manager.End();
        m_T.Step();
        Assert.All(all, s => Assert.True(s.SceneObject.IsDestroyed));
        Assert.Empty(manager.Segments);
        Assert.Equal(0, manager.segmentCount);
        Assert.False(manager.IsMoving);
        // More steps after End must not start filling the window again.
        m_T.PhysicsStep(5);
        Assert.Empty(manager.Segments);
    }

    [Fact]
    public void MissingThemeLogsAndTheRunOnlyCountsDistance()
    {
        TrackManager manager = TrackFixture.Manager(m_T, TrackFixture.PlainTheme());
        manager.selectedStage = "NoSuchStage";
        manager.Begin();
        Assert.Contains(m_T.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Themes/NoSuchStage/ThemeData"));
        manager.StartMove(true);
        m_T.PhysicsStep(11);
        Assert.Empty(manager.Segments);
        // Eleven steps at a steady 0.2. With the usual speed gain it would be about 2.204 and miss
        // the three decimals, so this also shows that the speed stands still without a theme.
        Assert.Equal(2.2f, manager.WorldDistance, 3);
        Assert.Equal(2, manager.Score);
        Assert.Equal(manager.minSpeed, manager.Speed);
    }
}
