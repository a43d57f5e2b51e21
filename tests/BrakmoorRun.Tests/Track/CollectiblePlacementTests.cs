/*
 * Checks where SpawnCollectibles puts items on a segment, how the line changes lanes around
 * obstacles, how weights decide what appears, and what collecting an item does. Most placement
 * tests build a started TrackManager with Manager, lay a straight piece with Segment, optionally
 * wall off lanes with Block, spawn, and read the result through Items and Lane. Segments are
 * cloned at the world origin without rotation, so an item's Z is its distance along the segment.
 * Loops that reuse the origin destroy the segment and step before laying the next.
 */
using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class CollectiblePlacementTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    /// <summary>
    /// Takes its zones from the plain theme and replaces the items, so the given list is all that
    /// can be placed. Begin has to run before segments are spawned on.
    /// </summary>
    private TrackManager Manager(params Collectible[] items)
    {
        var theme = new ThemeData { items = items, zones = TrackFixture.PlainTheme().zones };
        TrackManager manager = TrackFixture.Manager(m_T, theme);
        manager.Begin();
        return manager;
    }

    private TrackSegment Segment(TrackManager manager, float length)
    {
        TrackSegment segment = m_T.World.Clone(TrackFixture.Straight("S", length), Vector3.Zero, Quaternion.Identity);
        // The clone is made by the test and not laid by the manager, so the link to the manager is
        // set by hand.
        segment.manager = manager;
        return segment;
    }

    private static List<Vector3> Items(TrackSegment segment) => segment.CollectiblesTransform.Children.Select(c => c.Position).ToList();

    /// <summary>
    /// Lane centres lie 1.5 apart around zero: X of -1.5, 0 and 1.5 become lanes 0, 1 and 2.
    /// Rounding absorbs small float errors.
    /// </summary>
    private static int Lane(Vector3 p) => (int)MathF.Round(p.X / 1.5f) + 1;

    /// <summary>
    /// Puts a wall on layer 9, the obstacle layer probed further down, in each given lane. A wall
    /// reaches 0.6 to either side of its lane centre, which leaves 0.9 to the next centre, so
    /// neighbouring lanes stay free.
    /// </summary>
    private void Block(TrackSegment segment, float z, params int[] lanes)
    {
        foreach (int lane in lanes)
        {
            SceneObject wall = m_T.World.CreateObject("Wall", segment.ObstaclesTransform);
            wall.Layer = 9;
            wall.Node.Position = new Vector3((lane - 1) * 1.5f, 1f, z);
            wall.AddComponent<TriggerVolume>().size = new Vector3(1.2f, 2f, 1f);
        }
    }

    /// <summary>
    /// A place at z counts while length - z is greater than 1. At length 21 the place at 20 leaves
    /// exactly 1 and is dropped; at 21.5 it leaves 1.5 and is kept. At length 1 even the place at 0
    /// fails, so the list is empty.
    /// </summary>
    [Theory]
    [InlineData(21f, new[] { 0f, 5f, 10f, 15f })]
    [InlineData(20.5f, new[] { 0f, 5f, 10f, 15f })]
    [InlineData(21.5f, new[] { 0f, 5f, 10f, 15f, 20f })]
    [InlineData(6f, new[] { 0f })]
    [InlineData(1f, new float[0])]
    public void PlacesComeEveryFiveUnitsWhileShortOfTheEndByMoreThanOne(float length, float[] distances)
    {
        TrackManager manager = Manager(TrackFixture.Item("Coin", 1f));
        TrackSegment segment = Segment(manager, length);
        manager.SpawnCollectibles(segment);
        List<Vector3> items = Items(segment);
        Assert.Equal(distances, items.Select(p => MathF.Round(p.Z, 3)));
        Assert.All(items, p => Assert.Equal(1.5f, p.Y, 4));
        // With no obstacle the whole line stays in the lane drawn first.
        Assert.Single(items.Select(Lane).Distinct().DefaultIfEmpty(0));
    }

    [Fact]
    public void ItemsWithZeroWeightAreNeverPlaced()
    {
        TrackManager manager = Manager(TrackFixture.Item("A", 0f), TrackFixture.Item("B", 0f));
        // Placement is random, so twenty segments of twelve places each are tried, not just one.
        for (int i = 0; i < 20; i++)
        {
            TrackSegment segment = Segment(manager, 60f);
            manager.SpawnCollectibles(segment);
            Assert.Equal(0, segment.CollectiblesTransform.ChildCount);
        }
    }

    [Fact]
    public void BlockedLaneMovesTheLineToTheNextFreeLaneAndItStaysThere()
    {
        TrackManager manager = Manager(TrackFixture.Item("Coin", 1f));
        // Different seeds vary the lane the line starts in, so it meets the blocked places from
        // different sides.
        for (int seed = 0; seed < 12; seed++)
        {
            m_T.World.Random.InitState(seed);
            TrackSegment segment = Segment(manager, 31f);
            // Lanes 0 and 1 are blocked at 10: from there on the line runs in lane 2.
            Block(segment, 10f, 0, 1);
            manager.SpawnCollectibles(segment);
            List<Vector3> items = Items(segment);
            // A length of 31 gives places at 0, 5, 10, 15, 20 and 25; 30 is exactly 1 short of the
            // end. A switch of lane must not lose any of them.
            Assert.Equal(6, items.Count);
            Assert.All(items.Where(p => p.Z >= 10f), p => Assert.Equal(2, Lane(p)));
            segment.SceneObject.Destroy();
            // Destruction takes effect in the step. Without it the old walls would still stand at
            // the origin and block the next seed's segment.
            m_T.Step();
        }
    }

    [Fact]
    public void WithAllLanesBlockedThePlaceStaysEmptyAndTheLaneIsKept()
    {
        TrackManager manager = Manager(TrackFixture.Item("Coin", 1f));
        for (int seed = 0; seed < 12; seed++)
        {
            m_T.World.Random.InitState(seed);
            TrackSegment segment = Segment(manager, 31f);
            Block(segment, 10f, 0, 1, 2);
            manager.SpawnCollectibles(segment);
            List<Vector3> items = Items(segment);
            // The place at 10 is missing while the later ones keep their distances, so a skipped
            // place does not shift the line.
            Assert.Equal(new[] { 0f, 5f, 15f, 20f, 25f }, items.Select(p => MathF.Round(p.Z, 3)));
            Assert.Single(items.Select(Lane).Distinct());
            segment.SceneObject.Destroy();
            m_T.Step();
        }
    }

    [Fact]
    public void EachItemGetsItsOwnDrawInListOrder()
    {
        // Two equal weights: a half for the first, a quarter for the second, a quarter for none.
        TrackManager manager = Manager(TrackFixture.Item("First", 1f), TrackFixture.Item("Second", 1f));
        int places = 0;
        var counts = new Dictionary<string, int> { ["First"] = 0, ["Second"] = 0 };
        for (int i = 0; i < 100; i++)
        {
            TrackSegment segment = Segment(manager, 200f);
            manager.SpawnCollectibles(segment);
            // A length of 200 gives places from 0 to 195, so 40 per segment and 4000 in all. At
            // that number the spread of the shares is below 0.01, well inside the 0.03 allowed on
            // either side.
            places += 40;
            foreach (SceneNode item in segment.CollectiblesTransform.Children)
            {
                counts[item.Name]++;
            }
            segment.SceneObject.Destroy();
            m_T.Step();
        }
        Assert.InRange(counts["First"] / (double)places, 0.47, 0.53);
        Assert.InRange(counts["Second"] / (double)places, 0.22, 0.28);
    }

    [Fact]
    public void ItemsKeepClearOfObstaclesPlacedOnTheSameSegment()
    {
        var theme = new ThemeData { items = new[] { TrackFixture.Item("Coin", 1f) }, zones = TrackFixture.PlainTheme().zones };
        TrackManager manager = TrackFixture.Manager(m_T, theme);
        manager.Begin();
        TrackSegment template = TrackFixture.Straight("S", 60f, 0.25f, 0.5f, 0.75f);
        var rock = TrackFixture.Obstacle<SimpleObstacle>("Rock");
        rock.SceneObject.GetComponent<TriggerVolume>()!.size = new Vector3(1.2f, 3.5f, 1.2f);
        template.possibleObstacles = new Obstacle[] { rock };
        for (int i = 0; i < 30; i++)
        {
            TrackSegment segment = m_T.World.Clone(template, Vector3.Zero, Quaternion.Identity);
            segment.manager = manager;
            // Collectibles are not asked for separately: spawning the obstacles must also lead to
            // the items being placed, after the rocks are there to be avoided.
            manager.SpawnObstacle(segment);
            foreach (SceneNode item in segment.CollectiblesTransform.Children)
            {
                // Looks for obstacles alone, on layer 9, within 0.4 of the item.
                Assert.False(m_T.World.Physics.CheckSphere(item.Position, 0.4f, 1 << 9));
            }
            // A length of 60 has twelve places, so items must move around the rocks and not be
            // left out.
            Assert.Equal(12, segment.CollectiblesTransform.ChildCount);
            segment.SceneObject.Destroy();
            m_T.Step();
        }
    }

    [Theory]
    [InlineData(InterfaceIndex.Item1, 1, 0, 0, 0)]
    [InlineData(InterfaceIndex.Item2, 0, 1, 0, 0)]
    [InlineData(InterfaceIndex.Item3, 0, 0, 1, 0)]
    [InlineData(InterfaceIndex.Item4, 0, 0, 0, 1)]
    [InlineData(InterfaceIndex.None, 0, 0, 0, 0)]
    public void CollectBumpsOnlyItsOwnSlotByOne(InterfaceIndex field, int c1, int c2, int c3, int c4)
    {
        var runner = m_T.Create<CharacterInputController>("Runner");
        var body = m_T.World.CreateObject("Body", runner.Node).AddComponent<CharacterCollider>();
        body.controller = runner;
        Collectible item = TrackFixture.Item("Item", 1f, field);
        item.Collect(body);
        Assert.Equal(new[] { c1, c2, c3, c4 }, new[] { runner.Item1Count, runner.Item2Count, runner.Item3Count, runner.Item4Count });
        item.Collect(body);
        // The expected counts are 1 for the item's own slot and 0 elsewhere, so the sum picks out
        // that slot, which must read 2 after the second pickup. For None all factors are 0 and so
        // is the sum.
        Assert.Equal(field == InterfaceIndex.None ? 0 : 2, c1 * runner.Item1Count + c2 * runner.Item2Count + c3 * runner.Item3Count + c4 * runner.Item4Count);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.25f)]
    public void CollectiblesTurnFiveDegreesEachFrame(float frame)
    {
        // A fixed turn per frame, whatever the frame lasts: 18 frames are a quarter turn.
        Collectible item = m_T.World.Clone(TrackFixture.Item("Coin", 1f), Vector3.Zero, Quaternion.Identity);
        // 18 frames of 5 degrees make 90, which swings the forward direction from Z onto X. A turn
        // scaled by frame time would give a different angle for each frame length.
        m_T.Step(18, frame);
        Vector3 forward = item.Node.Forward;
        Assert.Equal(1f, forward.X, 3);
    }
}
