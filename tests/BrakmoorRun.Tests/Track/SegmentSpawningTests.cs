/*
 * Checks how the track manager builds a run: which template comes next, when zones and the finish
 * come, how segments join, and what is placed on them. Tests that care about the sequence call
 * SpawnNewSegment directly after Begin and compare names, while the others let physics steps do
 * the spawning. Names joins passed and current segments, so an index is a position in the run.
 * Templates carry telling names such as S1 or A0, and the expected lists are written in those.
 */
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class SegmentSpawningTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>Records the safe-zone flag each clone was set up with.</summary>
    private sealed class RecordingSegment : TrackSegment
    {
        /// <summary>
        /// Static because the manager creates the clones and a test has no instance to ask
        /// beforehand. It outlives a single test, so its user clears it first.
        /// </summary>
        public static readonly List<bool> s_Flags = new();

        /// <summary>
        /// The base Setup is not run; only the flag is kept, in spawn order.
        /// </summary>
        public override void Setup(bool safeZone) => s_Flags.Add(safeZone);
    }

    /// <summary>
    /// Passed segments come first, so the list runs from the start of the run to its newest
    /// segment.
    /// </summary>
    private static List<string> Names(TrackManager manager) =>
        manager.PastSegments.Concat(manager.Segments).Select(s => s.Name).ToList();

    /// <summary>
    /// Begins the run without stepping physics, which leaves a test free to choose how segments get
    /// spawned.
    /// </summary>
    private TrackManager Begun(ThemeData theme, int seed = 1)
    {
        TrackManager manager = TrackFixture.Manager(m_T, theme, seed);
        manager.Begin();
        return manager;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TwoOrdinaryTemplatesStrictlyAlternateAfterTheStart(int seed)
    {
        TrackManager manager = Begun(TrackFixture.PlainTheme(), seed);
        for (int i = 0; i < 12; i++)
        {
            manager.SpawnNewSegment();
        }
        List<string> names = Names(manager);
        Assert.Equal("Start", names[0]);
        // Starts at 2 so that each comparison is between two ordinary segments. With just two
        // templates, a ban on repeats leaves only strict alternation.
        for (int i = 2; i < names.Count; i++)
        {
            Assert.NotEqual(names[i - 1], names[i]);
            Assert.Contains(names[i], new[] { "A", "B" });
        }
    }

    [Fact]
    public void WithThreeTemplatesOnlyAnImmediateRepeatIsAvoided()
    {
        // The huge zone length, and the segment limit raised below, keep zone changes and the
        // finish out of the 3001 spawns.
        var zone = TrackFixture.Zone(100_000, TrackFixture.Straight("Start"), TrackFixture.Straight("Finish"),
            TrackFixture.Straight("T0"), TrackFixture.Straight("T1"), TrackFixture.Straight("T2"));
        TrackManager manager = Begun(new ThemeData { zones = new[] { zone } });
        manager.maxSegments = int.MaxValue;
        // Counts by previous template (row) and the one that followed it (column).
        var follows = new int[3, 3];
        string previous = "";
        for (int i = 0; i < 3001; i++)
        {
            manager.SpawnNewSegment();
            string name = manager.Segments[^1].Name;
            // Skips the first two rounds, where the previous name is empty or Start. The digit
            // after the T is the template's index, so T2 counts in row 2.
            if (previous.StartsWith('T'))
            {
                follows[previous[1] - '0', name[1] - '0']++;
            }
            previous = name;
            // Keep the scene small: only the last segment is needed to join the next one.
            if (manager.Segments.Count > 2)
            {
                // The destroyed segment is also taken out of the manager's own list, which the
                // cast makes writable; otherwise the manager would go on holding it.
                manager.Segments[0].SceneObject.Destroy();
                ((List<TrackSegment>)manager.Segments).RemoveAt(0);
            }
        }
        for (int p = 0; p < 3; p++)
        {
            int total = follows[p, 0] + follows[p, 1] + follows[p, 2];
            Assert.Equal(0, follows[p, p]);
            // The one after the previous comes twice as often as the other.
            double next = follows[p, (p + 1) % 3] / (double)total;
            // The expected share is 2/3: it fits a uniform draw over three in which a repeat moves
            // on to the next template, so two of the three outcomes land there. With about 1000
            // samples for each row, the range allows more than four standard deviations.
            Assert.InRange(next, 0.6, 0.73);
        }
    }

    /// <summary>
    /// A zone of length 80 holds 81 segments, so segment 82 starts a new zone before the finish is
    /// due. A zone of 100 would change at segment 102, one after the finish at 101.
    /// </summary>
    [Theory]
    [InlineData(120, 101, "Finish")]
    [InlineData(100, 101, "Finish")]
    [InlineData(80, 82, "Start")]
    public void FinishSegmentComesAtMaxSegmentsUnlessTheZoneWasLeftFirst(int zoneLength, int segmentNumber, string expected)
    {
        TrackManager manager = Begun(TrackFixture.PlainTheme(zoneLength: zoneLength));
        for (int i = 0; i < 110; i++)
        {
            manager.SpawnNewSegment();
        }
        List<string> names = Names(manager);
        Assert.Equal(expected, names[segmentNumber - 1]);
        if (expected == "Start")
        {
            // Past every zone's length, every further segment starts a zone.
            Assert.All(names.Skip(segmentNumber - 1), n => Assert.Equal("Start", n));
            // Once each segment starts a zone, the finish has no turn left.
            Assert.DoesNotContain("Finish", names);
        }
        else
        {
            Assert.Single(names, n => n == "Finish");
            // After the finish spawning goes on: within the zone, or into the next one once its length is passed.
            Assert.Equal(zoneLength > segmentNumber ? "A" : "Start", names[segmentNumber][..1] == "B" ? "A" : names[segmentNumber]);
        }
    }

    [Fact]
    public void ZonesFollowTheRunsTotalCountAndWrapAround()
    {
        ThemeData theme = new()
        {
            zones = new[]
            {
                TrackFixture.Zone(3, TrackFixture.Straight("S0"), TrackFixture.Straight("F0"), TrackFixture.Straight("A0"), TrackFixture.Straight("B0")),
                TrackFixture.Zone(6, TrackFixture.Straight("S1"), TrackFixture.Straight("F1"), TrackFixture.Straight("A1")),
            },
        };
        TrackManager manager = Begun(theme);
        for (int i = 0; i < 10; i++)
        {
            manager.SpawnNewSegment();
        }
        List<string> names = Names(manager);
        // Counts 0..3 stay in zone 0; 4 > 3 starts zone 1; 7 > 6 wraps to zone 0, whose length 3 is
        // already exceeded, so each later segment changes zone again.
        Assert.Equal("S0", names[0]);
        Assert.All(names.Skip(1).Take(3), n => Assert.Contains(n, new[] { "A0", "B0" }));
        // Zone 1's length of 6 is measured against the whole run, so it gets only three segments:
        // numbers 5 to 7. A1 may repeat because it is the zone's only ordinary template.
        Assert.Equal(new[] { "S1", "A1", "A1", "S0", "S1", "S0" }, names.Skip(4));
        Assert.Equal(0, manager.CurrentZone);
    }

    [Fact]
    public void FirstSegmentStartsAtTheManagersPoseAndEachNextOneWhereTheTrackEnded()
    {
        // The path begins at x = 1, away from the segment's origin, and ends turned. A segment
        // placed merely by its origin would miss the joint.
        TrackSegment curve = TrackFixture.Segment("Curve", new Vector3(1, 0, 0), new Vector3(1, 0, 10), new Vector3(6, 0, 18));
        var theme = new ThemeData { zones = new[] { TrackFixture.Zone(1000, curve, curve, curve, TrackFixture.Straight("A")) } };
        TrackManager manager = TrackFixture.Manager(m_T, theme);
        // A moved and turned manager shows that the track starts from its pose and not from the
        // world's origin.
        manager.Node.Position = new Vector3(5, 1, 7);
        manager.Node.Rotation = EngineMath.Euler(0, 30, 0);
        manager.Begin();
        m_T.PhysicsStep(7);

        TrackSegment first = manager.Segments[0];
        first.GetPointAt(0f, out Vector3 start, out Quaternion startRotation);
        // It is the path's start that lands on the manager, not the segment's node.
        Assert.True(Vector3.Distance(new Vector3(5, 1, 7), start) < 1e-4f);
        Assert.True(Vector3.Distance(manager.Node.Forward, Vector3.Transform(Vector3.UnitZ, startRotation)) < 1e-4f);
        for (int i = 1; i < manager.Segments.Count; i++)
        {
            manager.Segments[i - 1].GetPointAt(1f, out Vector3 end, out Quaternion endRotation);
            manager.Segments[i].GetPointAt(0f, out Vector3 next, out _);
            Assert.True(Vector3.Distance(end, next) < 1e-3f, "segment " + i + " joins the one before");
            // The next segment takes over the direction in which the path before it ended, so
            // bends add up along the track.
            Assert.True(Quaternion.Dot(endRotation, manager.Segments[i].Node.Rotation) > 0.9999f);
            Assert.Same(manager, manager.Segments[i].manager);
            Assert.Same(manager.Node, manager.Segments[i].Node.Parent);
        }
    }

    [Fact]
    public void SafeZoneFlagHoldsWhileAnyTutorialObstacleIsUnplaced()
    {
        RecordingSegment.s_Flags.Clear();
        // Two positions on each segment mean that three tutorial obstacles fill one segment and
        // half of the next. Collectibles are off to leave only obstacles.
        RecordingSegment Template(string name)
        {
            RecordingSegment s = TrackFixture.Segment<RecordingSegment>(name, Vector3.Zero, new Vector3(0, 0, 30));
            s.obstaclesPositions = new[] { 0.3f, 0.7f };
            s.possibleObstacles = new Obstacle[] { TrackFixture.Obstacle<AllLaneObstacle>("Wall") };
            s.CanHaveCollectibles = false;
            return s;
        }
        var theme = new ThemeData
        {
            zones = new[] { TrackFixture.Zone(1000, Template("Start"), Template("Finish"), Template("A"), Template("B")) },
            tutorialObstacles = new[] { TrackFixture.Tutorial(MovementType.Left), TrackFixture.Tutorial(MovementType.Jump), TrackFixture.Tutorial(MovementType.Roll) },
        };
        TrackManager manager = Begun(theme);
        m_T.PhysicsStep(6);

        // The flag is taken before the segment's obstacles are placed. The first two segments stay
        // empty, the third places two of three, and the fourth is still flagged because one is
        // left; the fifth is the first without the flag.
        Assert.Equal(new[] { true, true, true, true, false, false }, RecordingSegment.s_Flags);
        string[] ObstacleNames(int i) => manager.Segments[i].ObstaclesTransform.Children.Select(c => c.Name).ToArray();
        Assert.Empty(ObstacleNames(0));
        Assert.Empty(ObstacleNames(1));
        Assert.Equal(new[] { "TutorialLeft", "TutorialJump" }, ObstacleNames(2));
        // The last tutorial obstacle takes the first position, and the second position already
        // goes to an ordinary one.
        Assert.Equal(new[] { "TutorialRoll", "Wall" }, ObstacleNames(3));
        Assert.Equal(new[] { "Wall", "Wall" }, ObstacleNames(4));
        Assert.Equal(3, manager.tutorialObstacleIndex);

        // Every run starts the tutorial over.
        manager.End();
        m_T.Step();
        RecordingSegment.s_Flags.Clear();
        manager.Begin();
        Assert.Equal(0, manager.tutorialObstacleIndex);
        // Three steps are enough: two empty segments, then the one that takes the first two
        // tutorial obstacles.
        m_T.PhysicsStep(3);
        Assert.Equal(new[] { "TutorialLeft", "TutorialJump" }, manager.Segments[2].ObstaclesTransform.Children.Select(c => c.Name));
    }

    [Fact]
    public void TheFirstTwoSegmentsOfARunAreSafeButLaterZoneStartsAreNot()
    {
        TrackSegment Template(string name)
        {
            TrackSegment s = TrackFixture.Straight(name, 30f, 0.5f);
            s.possibleObstacles = new Obstacle[] { TrackFixture.Obstacle<AllLaneObstacle>("Wall") };
            return s;
        }
        var theme = new ThemeData { zones = new[] { TrackFixture.Zone(3, Template("S0"), Template("F0"), Template("A0")), TrackFixture.Zone(1000, Template("S1"), Template("F1"), Template("A1")) } };
        TrackManager manager = Begun(theme);
        m_T.PhysicsStep(6);
        int[] obstacles = manager.Segments.Select(s => s.ObstaclesTransform.ChildCount).ToArray();
        Assert.Equal(new[] { "S0", "A0", "A0", "A0", "S1", "A1" }, manager.Segments.Select(s => s.Name));
        // Only the first two positions of the run are empty. S1 starts a zone as the fifth segment
        // and still gets its obstacle, so the rule counts segments of the run, not of the zone.
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 1 }, obstacles);
    }

    [Theory]
    [InlineData("Default", true)]
    [InlineData("Stage2", false)]
    public void MountainsShowOnlyOnTheDefaultStage(string stage, bool shown)
    {
        TrackManager manager = TrackFixture.Manager(m_T, TrackFixture.PlainTheme());
        manager.Mountains = m_T.World.CreateObject("Mountains");
        // Set to the opposite of what is expected, so the check passes only if Begin changes it.
        manager.Mountains.SetActive(!shown);
        manager.selectedStage = stage;
        manager.Begin();
        Assert.Equal(shown, manager.Mountains.ActiveSelf);
    }

    [Fact]
    public void ASegmentSpawnedAgainFromItsPoolCarriesOnlyWhatThisSpawnPlacedOnIt()
    {
        // Two positions and a single ordinary template, so that the same pooled clones come round
        // again and again.
        TrackSegment template = TrackFixture.Straight("A", 30f, 0.3f, 0.7f);
        template.possibleObstacles = new Obstacle[] { TrackFixture.Obstacle<AllLaneObstacle>() };
        var theme = new ThemeData
        {
            zones = new[] { TrackFixture.Zone(100_000, TrackFixture.Straight("Start"), TrackFixture.Straight("Finish"), template) },
            items = new[] { TrackFixture.Item("Coin", 1f) },
        };
        TrackManager manager = Begun(theme);
        manager.maxSegments = int.MaxValue;
        manager.StartMove(true);
        manager.Speed = 30f;
        // Keyed by the clone itself: a count above 1 means that this object came back from the
        // pool.
        var spawns = new Dictionary<TrackSegment, int>();
        TrackSegment? newest = null;
        for (int i = 0; i < 2000; i++)
        {
            m_T.PhysicsStep();
            m_T.Step(1, 0f);
            // A spawn is noticed by a change of the last segment, and the contents are checked
            // then, once for each spawn.
            if (manager.Segments.Count > 0 && manager.Segments[^1] != newest)
            {
                newest = manager.Segments[^1];
                spawns[newest] = spawns.GetValueOrDefault(newest) + 1;
                // One holder of each kind, two obstacles (one per place) and the items of one pass.
                Assert.Equal(1, newest.Node.Children.Count(c => c.SceneObject.Name == "Obstacles"));
                Assert.Equal(1, newest.Node.Children.Count(c => c.SceneObject.Name == "Collectibles"));
                // The first segments of a run are kept clear of obstacles and items.
                Assert.Equal(manager.segmentCount > 2 ? 2 : 0, newest.ObstaclesTransform.ChildCount);
                // An obstacle left over from an earlier use could still fit the count; its link
                // must name this segment.
                Assert.All(newest.ObstaclesTransform.Children, o => Assert.Same(newest, o.SceneObject.GetComponent<Obstacle>()!.segment));
                if (manager.segmentCount > 2)
                {
                    Assert.InRange(newest.CollectiblesTransform.ChildCount, 1, 6);
                }
                // Items from the clone's earlier use must not linger as destroyed or switched-off
                // children.
                Assert.All(newest.CollectiblesTransform.Children, c => Assert.True(c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed));
            }
        }
        // Proves that reuse really happened; without it the checks above might only have seen
        // fresh clones.
        Assert.Contains(spawns.Values, n => n >= 3);
    }
}
