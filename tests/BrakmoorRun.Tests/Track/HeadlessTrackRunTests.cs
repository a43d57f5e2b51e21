/*
 * Runs the demo track for 36,000 frames in a fresh TestWorld and checks scoring, determinism and
 * distance from the origin. Run steps the world frame by frame, keeps its own count of the
 * distance and units scored, and returns the totals together with a hash of the runner's path and
 * the parsed report. The replay test compares two runs of the same seed and then the run with its
 * report. The last test hashes the laid segments to show that the seed decides the layout.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using BrakmoorRun.Content;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

/// <summary>Ten minutes of the track viewing scene, headless: the runner's root carried along, obstacles not hit.</summary>
public sealed class HeadlessTrackRunTests
{
    /// <summary>
    /// Ten minutes at 60 frames a second. The step that starts the scene is the first frame, so the
    /// loop counts from 1.
    /// </summary>
    private const int k_Frames = 36_000;

    private sealed record RunResult(int Score, float Distance, int Segments, float MaxOriginDistance, int MaxWindow, long PositionHash, JsonNode Report);

    private static RunResult Run(int seed, string stage)
    {
        using var t = new TestWorld();
        GameBootstrap.Start(t.World, new StartSettings { DemoTrack = true, Headless = true, Seed = seed, Stage = stage });
        t.Step();
        TrackManager track = TrackManager.Instance!;
        SceneNode runner = track.characterController!.Node;
        int units = 0;
        double run = 0;
        int maxWindow = 0;
        float maxOrigin = 0f;
        long hash = 17;
        for (int frame = 1; frame < k_Frames; frame++)
        {
            // Read before the step, since the points gained in a frame are checked against the
            // multiplier and speed in force when it began.
            int multiplier = track.Multiplier;
            int score = track.Score;
            float speed = track.Speed;
            float distance = track.WorldDistance;
            t.Step();
            // Frames in which the track does not move add nothing to the expected distance, even
            // if a speed is set.
            if (track.WorldDistance != distance)
            {
                run += speed * t.Clock.FixedDeltaTime;
            }
            int gained = track.Score - score;
            // Points come as whole units times the multiplier: 6 points at multiplier 3 are 2
            // units. A remainder would mean that a unit was scored at another rate.
            Assert.True(gained % multiplier == 0, "frame " + frame + ": " + gained + " points at multiplier " + multiplier);
            units += gained / multiplier;
            maxWindow = Math.Max(maxWindow, track.Segments.Count);
            Vector3 p = runner.Position;
            maxOrigin = MathF.Max(maxOrigin, p.Length());
            // Hashes the raw bits of the position in order, so a difference in the last bit of one
            // frame is enough to tell two runs apart.
            hash = hash * 31 + BitConverter.SingleToInt32Bits(p.X) * 7 + BitConverter.SingleToInt32Bits(p.Z);
        }
        // Every whole unit run is scored once: against the distance summed exactly (the float
        // WorldDistance itself drifts by a few units over ten minutes of small additions).
        Assert.InRange(run - units, 0.0, 1.0);
        Assert.Equal(0, t.Logs.Lines.Count(l => l.Level == LogLevel.Error));
        JsonNode report = JsonNode.Parse(t.World.Report.ToJson(t.World))!;
        return new RunResult(track.Score, track.WorldDistance, track.segmentCount, maxOrigin, maxWindow, hash, report);
    }

    [Theory]
    [InlineData(7, "Default")]
    [InlineData(11, "Stage2")]
    public void TenMinuteRunReplaysStaysNearTheOriginAndScoresEveryUnit(int seed, string stage)
    {
        RunResult first = Run(seed, stage);
        RunResult again = Run(seed, stage);

        Assert.Equal(first.Score, again.Score);
        Assert.Equal(first.Distance, again.Distance);
        Assert.Equal(first.PositionHash, again.PositionHash);
        Assert.Equal(first.Segments, again.Segments);

        // At most seven segments may exist at once, and that number must be reached.
        Assert.InRange(first.MaxWindow, 7, 7);
        // The runner covers more than 16,000 units yet stays within 317 of the origin, so the
        // world has to be moved back again and again during the run.
        Assert.InRange(first.MaxOriginDistance, 300f, 317f);
        // Ten minutes: a hundred seconds of acceleration, then the rest at the top speed.
        Assert.InRange(first.Distance, 16_000f, 18_000f);
        Assert.True(first.Segments > 400);

        Assert.Equal(first.Score, (int)first.Report["score"]!);
        Assert.Equal(first.Distance, (double)first.Report["distance"]!, 2);
        Assert.Equal(first.Segments, (int)first.Report["segmentsSpawned"]!);
        Assert.Equal(first.MaxOriginDistance, (double)first.Report["maxOriginDistance"]!, 2);
    }

    [Fact]
    public void AnotherSeedLaysAnotherTrack()
    {
        static long Layout(int seed)
        {
            using var t = new TestWorld();
            GameBootstrap.Start(t.World, new StartSettings { DemoTrack = true, Headless = true, Seed = seed });
            t.Step(600);
            long hash = 0;
            foreach (TrackSegment s in TrackManager.Instance!.Segments)
            {
                // String hash codes differ between processes, so these layout hashes can be
                // compared within one test run but not stored as expected values.
                hash = hash * 31 + s.Name.GetHashCode(StringComparison.Ordinal) + s.CollectiblesTransform.ChildCount;
                foreach (SceneNode o in s.ObstaclesTransform.Children)
                {
                    hash = hash * 17 + BitConverter.SingleToInt32Bits(o.Position.X);
                }
            }
            return hash;
        }
        Assert.NotEqual(Layout(1), Layout(2));
        // The same seed must give the same hash; otherwise the inequality above could come from
        // chance and not from the seed.
        Assert.Equal(Layout(3), Layout(3));
    }
}
