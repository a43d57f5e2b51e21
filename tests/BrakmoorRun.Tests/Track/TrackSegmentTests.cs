/*
 * Checks how a cloned track segment samples its path, measures its length, adds its sides, chooses
 * bridge lanes and is removed. Each test builds a template with TrackFixture, and Live clones it
 * into the world held by m_T. Side placement and bridge lanes draw from that world's Random, so
 * the tests that rest on a draw seed it first, and where the seed is set relative to the clone
 * matters.
 */
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class TrackSegmentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own world, which
    /// Dispose then ends.
    /// </summary>
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    private TrackSegment Live(TrackSegment template, Vector3 position = default, float yaw = 0f) =>
        m_T.World.Clone(template, position, EngineMath.Euler(0, yaw, 0));

    // Three points 10 and 30 apart: fractions go by point index, not by distance.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-0.3f, 0f)]
    [InlineData(0.25f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.75f, 25f)]
    [InlineData(1f, 40f)]
    [InlineData(2f, 40f)]
    public void PointsAreWeightedByIndexAndFractionsClamp(float t, float expectedZ)
    {
        // The points lie at local z 0, 10 and 40. With two legs, 0.75 is halfway along the second:
        // 10 + 0.5 × 30 = 25, and the segment's own z of 100 makes it 125.
        TrackSegment segment = Live(TrackFixture.Segment("S", Vector3.Zero, new Vector3(0, 0, 10), new Vector3(0, 0, 40)), new Vector3(3, 0, 100));
        segment.GetPointAt(t, out Vector3 p, out _);
        Assert.Equal(new Vector3(3, 0, 100 + expectedZ), p);
        Assert.Equal(40f, segment.WorldLength, 4);
    }

    [Fact]
    public void SamplesFollowTheSegmentsPoseAndBlendRotations()
    {
        // A quarter turn to the right over two legs, the segment itself turned a quarter to the left.
        TrackSegment template = TrackFixture.Segment("Bend", Vector3.Zero, new Vector3(0, 0, 10), new Vector3(10, 0, 10));
        TrackSegment segment = Live(template, new Vector3(0, 0, 5), yaw: -90f);

        segment.GetPointAt(1f, out Vector3 end, out Quaternion endRotation);
        // Turned left, the local z of the first leg runs along world -x and local x along world z.
        Assert.Equal(-10f, end.X, 4);
        // The last point, local (10, 0, 10), turns into (-10, 0, 10), and the segment's z offset
        // of 5 brings it to 15.
        Assert.Equal(15f, end.Z, 4);
        // Past the last point the rotation is the last point's world rotation: facing along the last leg.
        Assert.Equal(Vector3.UnitZ.X, Vector3.Transform(Vector3.UnitZ, endRotation).X, 4);

        // A quarter of two legs is half of the first, so the blended facing lies at 45° and both
        // components have size √½ ≈ 0.7071.
        segment.GetPointAt(0.25f, out _, out Quaternion halfway);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, halfway);
        // Halfway along the first leg: between its start facing -x and the bend facing +z.
        Assert.Equal(-0.7071f, forward.X, 3);
        Assert.Equal(0.7071f, forward.Z, 3);
        Assert.Equal(20f, segment.WorldLength, 4);

        // 10 of 20 units is fraction 0.5, the bend itself. Both legs are equally long, so distance
        // and index fractions agree here.
        segment.GetPointAtInWorldUnit(10f, out Vector3 middle, out _);
        segment.GetPointAt(0.5f, out Vector3 expected, out _);
        Assert.True(Vector3.Distance(expected, middle) < 1e-4f);
    }

    [Fact]
    public void ActivationAddsItsNodesAndTwoSidesOfWhichOneIsMirrored()
    {
        TrackSegment template = TrackFixture.Straight("S");
        var side = new SceneObject("Side");
        side.Node.LocalPosition = new Vector3(4, 0, 10);
        // A single candidate has to serve for both placements, so both clones carry the same name
        // and only their scale tells them apart.
        template.sides = new[] { side };

        // Which clone is mirrored may change with the seed; that exactly one is must hold for each
        // of them.
        for (int seed = 0; seed < 8; seed++)
        {
            m_T.World.Random.InitState(seed);
            TrackSegment segment = Live(template);
            Assert.NotNull(segment.Node.Find("Obstacles"));
            Assert.NotNull(segment.Node.Find("Collectibles"));
            var clones = segment.Node.Children.Where(n => n.Name == "Side").ToList();
            Assert.Equal(2, clones.Count);
            Assert.All(clones, c => Assert.Equal(new Vector3(4, 0, 10), c.LocalPosition));
            Assert.Equal(1, clones.Count(c => c.LocalScale == new Vector3(-1, 1, 1)));
        }
    }

    [Fact]
    public void WithSeveralSidesTheFirstIsAlwaysPlacedAndTheSecondDrawnTwiceAsOften()
    {
        TrackSegment template = TrackFixture.Straight("S");
        template.sides = new[] { new SceneObject("Side0"), new SceneObject("Side1"), new SceneObject("Side2") };
        var drawn = new Dictionary<string, int> { ["Side1"] = 0, ["Side2"] = 0 };
        int mirroredFirst = 0;
        const int k_Runs = 3000;
        m_T.World.Random.InitState(7);
        for (int i = 0; i < k_Runs; i++)
        {
            TrackSegment segment = Live(template);
            var clones = segment.Node.Children.Where(n => n.Name.StartsWith("Side", StringComparison.Ordinal)).ToList();
            Assert.Equal("Side0", clones[0].Name);
            Assert.NotEqual("Side0", clones[1].Name);
            // Only Side1 and Side2 have entries, so any other name in second place throws here.
            drawn[clones[1].Name]++;
            if (clones[0].LocalScale.X < 0)
            {
                mirroredFirst++;
            }
            segment.SceneObject.Destroy();
        }
        // Twice as often means a share of 2/3 ≈ 0.667. Over 3000 runs the standard deviation is
        // about 0.009, so both bands leave more than four deviations on either side.
        Assert.InRange(drawn["Side1"] / (double)k_Runs, 0.62, 0.71);
        Assert.InRange(mirroredFirst / (double)k_Runs, 0.46, 0.54);
    }

    [Fact]
    public void BridgeNarrowsToTheMiddleLaneOnlyOutsideSafeZones()
    {
        BridgeSegment template = TrackFixture.Segment<BridgeSegment>("Bridge", Vector3.Zero, new Vector3(0, 0, 30));
        template.bridgeFull = new SceneObject("Full");
        template.bridgePartial = new SceneObject("Partial");
        template.bridgeFull.Node.SetParent(template.Node, false);
        template.bridgePartial.Node.SetParent(template.Node, false);

        int partial = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            m_T.World.Random.InitState(seed);
            // A separate generator with the same seed foretells the first value that Setup will
            // draw.
            float v = new EngineRandom(seed).Value;
            var safe = (BridgeSegment)Live(template);
            // Read after cloning, so that only Setup's own draw is counted. A safe bridge still
            // takes one although its result is fixed, which keeps later draws in step with an
            // unsafe one.
            long before = m_T.World.Random.Draws;
            safe.Setup(true);
            Assert.Equal(before + 1, m_T.World.Random.Draws);
            Assert.Equal(new[] { true, true, true }, safe.validLanes);
            Assert.True(safe.bridgeFull!.ActiveSelf);
            Assert.False(safe.bridgePartial!.ActiveSelf);

            var bridge = (BridgeSegment)Live(template);
            // Seeded again after the clone, so that Setup's draw is v whatever cloning may have
            // used up.
            m_T.World.Random.InitState(seed);
            bridge.Setup(false);
            // For example, 0.3 closes both outer lanes and shows the partial deck, while exactly
            // 0.5 keeps the full one.
            bool narrow = v < 0.5f;
            Assert.Equal(new[] { !narrow, true, !narrow }, bridge.validLanes);
            Assert.Equal(narrow, bridge.bridgePartial!.ActiveSelf);
            Assert.Equal(!narrow, bridge.bridgeFull!.ActiveSelf);
            partial += narrow ? 1 : 0;
        }
        Assert.InRange(partial, 70, 130);
        // The template's lanes are its own; clones never share them.
        Assert.Equal(new[] { true, true, true }, template.validLanes);
    }

    [Fact]
    public void CleanupRemovesTheSegmentWithEverythingOnIt()
    {
        TrackSegment segment = Live(TrackFixture.Straight("S"));
        // Parented below the segment, so its destruction shows that Cleanup takes the children
        // along.
        SceneObject obstacle = m_T.World.CreateObject("Rock", segment.ObstaclesTransform);
        segment.Cleanup();
        m_T.Step();
        Assert.True(segment.SceneObject.IsDestroyed);
        Assert.True(obstacle.IsDestroyed);
    }
}
