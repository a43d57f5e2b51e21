/*
 * Checks where each kind of obstacle puts its clones on a track segment, how it uses the world's
 * random draws, and what a clone does on impact. Most tests call Spawn on a template against one
 * shared, turned segment, read the clones back with Placed and turn their positions into lane
 * numbers with LaneOf. Looping tests destroy each clone and step the world before the next spawn,
 * because Placed returns whatever still hangs under the segment. xUnit builds a new instance for
 * each case, so world, manager and segment start fresh and Dispose ends the world afterwards.
 */
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class ObstaclePlacementTests : IDisposable
{
    private readonly TestWorld m_T = new();
    private readonly TrackManager m_Manager;
    private readonly TrackSegment m_Segment;

    public ObstaclePlacementTests()
    {
        m_Manager = TrackFixture.Manager(m_T, TrackFixture.PlainTheme());
        m_Manager.Begin();
        // A segment turned 40 degrees: lanes lie along its own right axis, not world x.
        m_Segment = m_T.World.Clone(TrackFixture.Straight("S"), new Vector3(3, 0, 8), EngineMath.Euler(0, 40, 0));
        // This segment is cloned straight from the world rather than spawned by the manager, so
        // its link to the manager is set by hand.
        m_Segment.manager = m_Manager;
    }

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// ToList takes a snapshot, so destroying a clone afterwards does not change a list a test is
    /// still reading.
    /// </summary>
    private List<SceneNode> Placed() => m_Segment.ObstaclesTransform.Children.ToList();

    /// <summary>
    /// Sideways distance from the path divided by the lane width: -1, 0 and 1 are the lanes, and
    /// 0.5 is midway between two. It measures at fraction 0.5, so the tests that use it spawn there
    /// too.
    /// </summary>
    private float LaneOf(SceneNode clone) => TrackFixture.Lateral(m_Segment, 0.5f, clone.Position) / m_Manager.laneOffset;

    [Fact]
    public void SimpleObstacleWithTheDefaultCountTakesOneLaneDrawnUniformly()
    {
        var template = TrackFixture.Obstacle<SimpleObstacle>();
        var lanes = new Dictionary<int, int> { [-1] = 0, [0] = 0, [1] = 0 };
        for (int i = 0; i < 900; i++)
        {
            template.Spawn(m_Segment, 0.5f);
            List<SceneNode> placed = Placed();
            Assert.Single(placed);
            float lane = LaneOf(placed[0]);
            // Checked before rounding, since a clone at lane 0.4 would otherwise be counted as
            // standing in lane 0.
            Assert.Equal(MathF.Round(lane), lane, 3);
            lanes[(int)MathF.Round(lane)]++;
            Assert.Same(m_Segment, placed[0].SceneObject.GetComponent<Obstacle>()!.segment);
            // The clone must be gone before the next round, or Assert.Single would find two.
            placed[0].SceneObject.Destroy();
            m_T.Step();
        }
        // 900 spawns over three lanes average 300 each; the margin of 50 is about 3.5 standard
        // deviations.
        Assert.All(lanes.Values, n => Assert.InRange(n, 250, 350));
    }

    // Seeds picked for their first two draws (count from 1..3, start lane -1..+1): the lanes that
    // would run past the right one wrap to the left, as do all after it.
    [Theory]
    [InlineData(3, 1, new[] { 1, -1, -1 })]
    [InlineData(3, 0, new[] { 0, 1, -1 })]
    [InlineData(3, -1, new[] { -1, 0, 1 })]
    [InlineData(2, 1, new[] { 1, -1 })]
    public void SimpleObstacleRowsWrapToTheLeftLane(int count, int start, int[] expectedLanes)
    {
        // Finds a seed by replaying the draws in the order Spawn makes them: count first, then
        // start lane. The upper bounds are exclusive, so Range(1, 4) gives 1 to 3. If Spawn drew
        // in another order or drew more in between, the seeds found here would no longer fit.
        int seed = Enumerable.Range(0, 10_000).First(s =>
        {
            var r = new EngineRandom(s);
            return r.Range(1, 4) == count && r.Range(-1, 2) == start;
        });
        var template = TrackFixture.Obstacle<SimpleObstacle>();
        // Matches the exclusive 4 in the seed search above.
        template.RandomNObjects = 4;
        // Seeded right before Spawn, so that no other draw comes first.
        m_T.World.Random.InitState(seed);
        template.Spawn(m_Segment, 0.5f);
        // Children are compared in spawn order. Count 3 from lane 1 gives 1, -1, -1, so two clones
        // share the left lane.
        Assert.Equal(expectedLanes, Placed().Select(n => (int)MathF.Round(LaneOf(n))));
    }

    [Fact]
    public void TwoLaneObstacleSitsHalfALaneOffTheMiddleNeverOnALane()
    {
        var template = TrackFixture.Obstacle<TwoLaneObstacle>();
        int left = 0;
        for (int i = 0; i < 400; i++)
        {
            template.Spawn(m_Segment, 0.5f);
            SceneNode placed = Assert.Single(Placed());
            float lane = LaneOf(placed);
            // The centre is midway between lanes 0 and 1 or between -1 and 0; the sign tells
            // which.
            Assert.Equal(0.5f, MathF.Abs(lane), 3);
            left += lane < 0 ? 1 : 0;
            placed.SceneObject.Destroy();
            m_T.Step();
        }
        // 200 of 400 are expected on each side, with a margin of four standard deviations.
        Assert.InRange(left, 160, 240);
    }

    [Fact]
    public void BorderObstacleStandsOnThePathAndIsMirroredHalfTheTime()
    {
        var template = TrackFixture.Obstacle<BorderObstacle>();
        int mirrored = 0;
        for (int i = 0; i < 400; i++)
        {
            template.Spawn(m_Segment, 0.25f);
            SceneNode placed = Assert.Single(Placed());
            m_Segment.GetPointAt(0.25f, out Vector3 p, out _);
            Assert.True(Vector3.Distance(p, placed.Position) < 1e-3f);
            // Mirroring shows as a negative X scale.
            mirrored += placed.LocalScale.X < 0 ? 1 : 0;
            placed.SceneObject.Destroy();
            m_T.Step();
        }
        Assert.InRange(mirrored, 160, 240);
    }

    [Fact]
    public void AllLaneObstacleStandsOnThePathTurnedWithIt()
    {
        var template = TrackFixture.Obstacle<AllLaneObstacle>();
        long draws = m_T.World.Random.Draws;
        template.Spawn(m_Segment, 0.8f);
        // Nothing is left to chance for this kind, so the draw counter must stand still; an extra
        // draw would shift the results of everything drawn later from the same seed.
        Assert.Equal(draws, m_T.World.Random.Draws);
        SceneNode placed = Assert.Single(Placed());
        m_Segment.GetPointAt(0.8f, out Vector3 p, out Quaternion q);
        Assert.True(Vector3.Distance(p, placed.Position) < 1e-3f);
        // The absolute value is taken because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, placed.Rotation)) > 0.9999f);
        Assert.Same(m_Segment, placed.SceneObject.GetComponent<Obstacle>()!.segment);
    }

    [Fact]
    public void ObstaclePositionsWithoutTemplatesStayFreeAndCollectiblesStillCome()
    {
        var theme = new ThemeData { items = new[] { TrackFixture.Item("Coin", 1f) }, zones = TrackFixture.PlainTheme().zones };
        TrackManager manager = TrackFixture.Manager(m_T, theme);
        manager.Begin();
        TrackSegment noPositions = m_T.World.Clone(TrackFixture.Straight("S", 30f), Vector3.Zero, Quaternion.Identity);
        noPositions.manager = manager;
        manager.SpawnObstacle(noPositions);
        Assert.Equal(0, noPositions.ObstaclesTransform.ChildCount);
        Assert.True(noPositions.CollectiblesTransform.ChildCount > 0);

        TrackSegment noTemplates = m_T.World.Clone(TrackFixture.Straight("S", 30f, 0.3f, 0.6f), Vector3.Zero, Quaternion.Identity);
        noTemplates.manager = manager;
        // With collectibles off, the unchanged draw count speaks for the obstacle step alone: two
        // positions without a template cost no draw.
        noTemplates.CanHaveCollectibles = false;
        long draws = m_T.World.Random.Draws;
        manager.SpawnObstacle(noTemplates);
        Assert.Equal(draws, m_T.World.Random.Draws);
        Assert.Equal(0, noTemplates.ObstaclesTransform.ChildCount);
        Assert.Equal(0, noTemplates.CollectiblesTransform.ChildCount);
    }

    [Fact]
    public void ImpactPlaysTheObstaclesAnimationAndSwapsInItsSoundWithoutLooping()
    {
        var template = TrackFixture.Obstacle<AllLaneObstacle>("Wall");
        var bump = new AudioClip("bump", new float[4410], 1, 44100);
        template.impactedSound = bump;
        AudioSource source = template.SceneObject.AddComponent<AudioSource>();
        // The source starts silent, looping and with another clip, so each check below can only
        // pass through what Impacted changes.
        source.playOnAwake = false;
        source.loop = true;
        source.clip = new AudioClip("hum", new float[4410], 1, 44100);
        var shake = new SceneObject("Shake");
        // The animation sits on a child, so Impacted has to find it below the obstacle's own
        // object.
        shake.Node.SetParent(template.Node, false);
        shake.AddComponent<AnimationPlayer>().clip = new AnimationClip("shake", 0.5f, false);

        template.Spawn(m_Segment, 0.5f);
        var clone = Placed()[0].SceneObject.GetComponent<Obstacle>()!;
        clone.Impacted();

        AudioSource played = clone.SceneObject.GetComponent<AudioSource>()!;
        Assert.Same(bump, played.clip);
        Assert.False(played.loop);
        Assert.True(played.IsPlaying);
        Assert.True(clone.SceneObject.GetComponentInChildren<AnimationPlayer>()!.IsPlaying);
    }
}
