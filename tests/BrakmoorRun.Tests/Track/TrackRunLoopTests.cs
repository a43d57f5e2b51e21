using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class TrackRunLoopTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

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
        manager.Speed = 20f;
        int units = 0;
        for (int i = 0; i < 3000; i++)
        {
            int multiplier = manager.Multiplier;
            int score = manager.Score;
            m_T.PhysicsStep();
            int gained = manager.Score - score;
            Assert.Equal(0, gained % multiplier);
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
        Assert.Equal(5f, manager.CurrentSegmentDistance, 2);
        manager.SafeLane = 2;
        manager.ResetPosition = true;
        m_T.PhysicsStep();
        Assert.False(manager.ResetPosition);
        Assert.Equal(2, manager.characterController!.CurrentLane);
        Assert.Equal(5f + 0.2f - 4f, manager.CurrentSegmentDistance, 2);

        // Near the start the distance goes negative: the runner waits at the start, no segment back.
        manager.ResetPosition = true;
        m_T.PhysicsStep();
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
        manager.Speed = 10f;
        m_T.Step(1, 0.25f);
        Assert.Single(manager.PastSegments);
        Assert.Equal(2.5f, manager.CurrentSegmentDistance);
    }

    [Fact]
    public void PastSegmentsGoOnceFiftyUnitsBehindAlongZEvenWhereThePathTurns()
    {
        // A right turn to run along +x, then straights: past segments stay within 50 units in z.
        TrackSegment turn = TrackFixture.Segment("Turn", Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        var sideways = new ThemeData { zones = new[] { TrackFixture.Zone(1000, turn, turn, TrackFixture.Straight("A", 20f), TrackFixture.Straight("B", 20f)) } };
        TrackManager manager = Running(sideways);
        manager.Speed = 25f;
        m_T.PhysicsStep(400);
        Assert.True(manager.PastSegments.Count >= 8);
        Assert.All(manager.PastSegments, s => Assert.False(s.SceneObject.IsDestroyed));

        // Straight along z: past segments go as soon as their node is more than 50 behind the runner.
        var t2 = new TestWorld();
        try
        {
            TrackManager straight = TrackFixture.Manager(t2, TrackFixture.PlainTheme(length: 20f));
            straight.Begin();
            t2.PhysicsStep(7);
            straight.StartMove(true);
            straight.Speed = 25f;
            for (int i = 0; i < 400; i++)
            {
                t2.PhysicsStep();
                float z = straight.characterController!.Node.Position.Z;
                Assert.All(straight.PastSegments, s => Assert.True(s.Node.Position.Z - z >= -50f));
            }
            Assert.InRange(straight.PastSegments.Count, 1, 3);
        }
        finally
        {
            t2.Dispose();
            m_T.World.MakeCurrent();
        }
    }

    [Fact]
    public void FarFromTheOriginTheTrackShiftsBackAndTheRunnerStaysNearIt()
    {
        TrackManager manager = Running(TrackFixture.PlainTheme(length: 40f));
        manager.Speed = 30f;
        float largest = 0f;
        float lastDistance = 0f;
        for (int i = 0; i < 2000; i++)
        {
            m_T.PhysicsStep();
            Vector3 p = manager.characterController!.Node.Position;
            largest = MathF.Max(largest, p.Length());
            Assert.True(manager.WorldDistance > lastDistance);
            lastDistance = manager.WorldDistance;
        }
        Assert.True(manager.WorldDistance > 1000f);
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
        m_T.PhysicsStep(300);
        var all = manager.Segments.Concat(manager.PastSegments).ToList();
        manager.End();
        m_T.Step();
        Assert.All(all, s => Assert.True(s.SceneObject.IsDestroyed));
        Assert.Empty(manager.Segments);
        Assert.Equal(0, manager.segmentCount);
        Assert.False(manager.IsMoving);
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
        Assert.Equal(2.2f, manager.WorldDistance, 3);
        Assert.Equal(2, manager.Score);
        Assert.Equal(manager.minSpeed, manager.Speed);
    }
}
