/*
 * Checks each theme's authored content against what the track code asks of it: the templates in
 * its zones, the shape of their paths, the obstacles, tutorials and items, and whether the runner
 * can get past what is spawned. The theories run once per stage name and load that stage's theme
 * from the asset catalog. Three of them only read templates; the layout test clones templates into
 * the test world, spawns obstacles under fixed seeds and asks HasWayThrough, which moves a
 * runner-sized box along each open lane. The world and its random generator are shared state, so
 * seeding, spawning, checking and clearing must keep that order.
 */
using System.Numerics;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Track;

public sealed class ThemeContentTests : IDisposable
{
    // The runner as the run's rig builds it: its box, the controller's default jump and slide at the
    // lowest speed (10 units a second, 2 units long), and its body following the arc at 12 units a
    // second. A jump raises the box by a quarter of its height, a slide halves it.
    private static readonly Vector3 s_Standing = new(0.7f, 1.8f, 0.6f);
    private static readonly Vector3 s_Sliding = new(0.7f, 0.9f, 0.6f);
    private const float k_MoveLength = 2f;
    private const float k_JumpHeight = 1.2f;
    /// <summary>
    /// Comes to 0.45, added to the body's height while a jump lasts, so at the top of the arc the
    /// underside of the box is at 1.2 + 0.45 = 1.65.
    /// </summary>
    private const float k_JumpBoxRaise = 1.8f * 0.25f;
    private const float k_Step = 0.1f;
    /// <summary>
    /// At 10 units a second, 0.1 units of road take 0.01 s, and rising at 12 units a second for
    /// that long gives 0.12 units.
    /// </summary>
    private const float k_BodyRisePerStep = 12f * k_Step / 10f;

    private readonly TestWorld m_T = new();
    private readonly TrackManager m_Manager;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own world and Register
    /// is called again every time. The stage names are read earlier, through the static Stages.
    /// </summary>
    public ThemeContentTests()
    {
        ThemeCatalog.Register();
        m_Manager = m_T.Create<TrackManager>("TrackManager");
    }

    public void Dispose() => m_T.Dispose();

    public static IEnumerable<object[]> Stages() => ThemeCatalog.Stages.Select(s => new object[] { s });

    private static ThemeData Load(string stage) => AssetCatalog.Load<ThemeData>("Themes/" + stage + "/ThemeData")!;

    /// <summary>
    /// Duplicates stay in, within a zone and between zones, so a caller that wants each template
    /// once adds Distinct.
    /// </summary>
    private static IEnumerable<TrackSegment> Templates(ThemeZone zone) => zone.prefabList.Append(zone.startingSegment).Append(zone.finishSegment);

    [Theory]
    [MemberData(nameof(Stages))]
    public void EachZoneHasWhatTheSpawnerNeeds(string stage)
    {
        ThemeData theme = Load(stage);
        Assert.True(theme.zones.Length >= 2);
        foreach (ThemeZone zone in theme.zones)
        {
            Assert.NotNull(zone.startingSegment);
            Assert.True(zone.prefabList.Length >= 4);
            Assert.Contains(zone.prefabList, s => s is BridgeSegment);
            Assert.Contains(zone.prefabList, s => s.surface == Surface.DIRT);
            Assert.Contains(zone.prefabList, s => s.surface == Surface.WOOD);
            Assert.Contains(zone.prefabList, IsCurving);
            Assert.All(Templates(zone), s =>
            {
                // Two points give the path a separate first and last facing to compare, and
                // HasWayThrough indexes the lane flags from 0 to 2.
                Assert.True(s.pathParent!.ChildCount >= 2);
                Assert.Equal(3, s.validLanes.Length);
                Assert.NotEmpty(s.sides);
            });
            // Only direct children of the finish segment are looked at, so a trigger nested deeper
            // would not count. Assert.Single rejects a second finish line as well as a missing
            // one.
            var finishLines = zone.finishSegment.SceneObject.Node.Children.Where(c => c.SceneObject.Layer == 11 && c.SceneObject.GetComponent<TriggerVolume>() != null);
            Assert.Single(finishLines);
        }
        // The last zone outlasts the finish, so the run reaches its finish segment.
        Assert.True(theme.zones[^1].length >= 100);
    }

    // The next segment is laid along the last path point's facing, so a template that leaves at an
    // angle to the way it came in turns the whole road a little each time; one zone's bends must
    // also go both ways, or the road drifts off to one side for good.
    [Theory]
    [MemberData(nameof(Stages))]
    public void TemplatesLeaveFacingTheWayTheyCameAndBendsGoBothWays(string stage)
    {
        foreach (ThemeZone zone in Load(stage).zones)
        {
            foreach (TrackSegment s in Templates(zone))
            {
                SceneNode first = s.pathParent!.GetChild(0);
                SceneNode last = s.pathParent.GetChild(s.pathParent.ChildCount - 1);
                // For unit quaternions the dot product is the cosine of half the angle between
                // them: 0.7071 gives a quarter turn, 1.571 rad. Abs is needed because q and -q are
                // the same rotation, and Min because rounding above 1 would make Acos return NaN.
                // The next float below 1 already gives about 0.0007 rad, so only a dot that rounds
                // to 1 passes.
                float turn = 2f * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(first.LocalRotation, last.LocalRotation))));
                Assert.True(turn < 1e-4f, s.Name + " turns the road by " + turn + " rad");
            }
            // How far each bend's end lies to the side of its own root. A bend that swings out and
            // comes back to the middle has a shift near 0 and counts for neither direction.
            float[] shifts = zone.prefabList.Where(IsCurving).Select(s => s.pathParent!.GetChild(s.pathParent.ChildCount - 1).LocalPosition.X).ToArray();
            Assert.Contains(shifts, x => x > 0.5f);
            Assert.Contains(shifts, x => x < -0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void ObstaclesTutorialsAndItemsCoverEveryKind(string stage)
    {
        ThemeData theme = Load(stage);
        Obstacle[] obstacles = theme.zones.SelectMany(z => Templates(z)).SelectMany(s => s.possibleObstacles).Distinct().ToArray();
        Assert.Contains(obstacles, o => o is SimpleObstacle);
        Assert.Contains(obstacles, o => o is TwoLaneObstacle);
        Assert.Contains(obstacles, o => o is BorderObstacle);
        Assert.Contains(obstacles, o => o.resetPosition);
        var allLane = obstacles.OfType<AllLaneObstacle>().Select(o => o.SceneObject.GetComponent<TriggerVolume>()!).ToList();
        // One full-width obstacle must have its top below 0.9, half the standing height, and the
        // next line wants another whose bottom is above 0.9, the height of the sliding box.
        Assert.Contains(allLane, v => v.center.Y + v.size.Y / 2 < s_Standing.Y * 0.5f);
        Assert.Contains(allLane, v => v.center.Y - v.size.Y / 2 > s_Sliding.Y);
        // ObstacleBoxes only collects layer 9, so an obstacle on another layer would drop out of
        // the way-through check unnoticed.
        Assert.All(obstacles, o => Assert.Equal(9, o.SceneObject.Layer));

        // The sequence is compared as well as the contents, so reordering the tutorials in a theme
        // fails here.
        Assert.Equal(new[] { MovementType.Left, MovementType.Right, MovementType.Jump, MovementType.Roll }, theme.tutorialObstacles.Select(t => t.movement));
        Assert.All(theme.tutorialObstacles, t =>
        {
            Assert.Equal(12, t.SceneObject.Layer);
            Assert.NotNull(t.SceneObject.GetComponent<TriggerVolume>());
        });

        // Several items may share a slot, since duplicates collapse before the comparison. An item
        // outside the protection group with no slot would add an extra entry and fail.
        Assert.Equal(new[] { InterfaceIndex.Item1, InterfaceIndex.Item2, InterfaceIndex.Item3, InterfaceIndex.Item4 },
            theme.items.Where(i => i.group != Group.GodProtection).Select(i => i.field).Distinct().OrderBy(f => f));
        // The protection item counts in no slot, so it never adds to a counter the display shows.
        Assert.All(theme.items.Where(i => i.group == Group.GodProtection), i => Assert.Equal(InterfaceIndex.None, i.field));
        Assert.Contains(theme.items, i => i.group == Group.GodProtection);
        Assert.All(theme.items, i =>
        {
            Assert.True(i.chance > 0f);
            Assert.Equal(10, i.SceneObject.Layer);
            Assert.NotNull(i.particle);
        });
    }

    /// <summary>
    /// Every obstacle every segment template can receive, in every layout its variant can take, on
    /// full and narrowed bridges alike, and every tutorial obstacle: each leaves the runner a way
    /// past in a lane the segment allows, running, jumping or sliding.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void EveryLayoutTheSpawnerCanProduceLeavesAWayThrough(string stage)
    {
        ThemeData theme = Load(stage);
        // Guards against an empty pass: with no obstacle positions or no possible obstacles the
        // loops below would assert nothing.
        int layoutsChecked = 0;
        foreach (TrackSegment template in theme.zones.SelectMany(Templates).Distinct())
        {
            // Only a bridge has two states to try; for other templates Live ignores the flag.
            bool[] bridgeStates = template is BridgeSegment ? new[] { true, false } : new[] { true };
            foreach (bool full in bridgeStates)
            {
                TrackSegment segment = Live(template, full);
                foreach (float t in segment.obstaclesPositions)
                {
                    foreach (Obstacle obstacle in segment.possibleObstacles)
                    {
                        var layouts = new HashSet<string>();
                        for (int seed = 0; seed < 24; seed++)
                        {
                            // Seeding right before Spawn ties the variant to the seed, so a
                            // failing layout comes up again on the next run.
                            m_T.World.Random.InitState(seed);
                            obstacle.Spawn(segment, t);
                            if (layouts.Add(Layout(segment)))
                            {
                                Assert.True(HasWayThrough(segment, t), $"{stage}: {template.Name} ({(full ? "full" : "narrow")}) at {t:F2}: {obstacle.Name} layout {Layout(segment)} blocks every way");
                                layoutsChecked++;
                            }
                            // Needed for repeated layouts too, or the next spawn would be judged
                            // together with the boxes still standing.
                            Clear(segment);
                        }
                        // The number of distinct layouts the 24 seeds must turn up for this kind
                        // of obstacle. It is the same on a narrowed bridge, so closed lanes must
                        // not reduce the variants.
                        int expected = obstacle switch
                        {
                            SimpleObstacle => 3,
                            TwoLaneObstacle or BorderObstacle => 2,
                            _ => 1,
                        };
                        Assert.Equal(expected, layouts.Count);
                    }
                }
                segment.SceneObject.Destroy();
                m_T.Step();
            }
        }
        TrackSegment straight = theme.zones[0].prefabList.First(s => s is not BridgeSegment && !IsCurving(s));
        foreach (TutorialObstacle tutorial in theme.tutorialObstacles)
        {
            TrackSegment segment = Live(straight, true);
            segment.GetPointAt(0.5f, out Vector3 p, out Quaternion q);
            // Placed halfway along the path, the same 0.5 that HasWayThrough is given. The
            // tutorial's own layer 12 volume is not counted as an obstacle; only layer 9 volumes
            // below it can block.
            m_T.World.Clone(tutorial.SceneObject, p, q, segment.ObstaclesTransform);
            Assert.True(HasWayThrough(segment, 0.5f), $"{stage}: tutorial {tutorial.movement} blocks every way");
            segment.SceneObject.Destroy();
            m_T.Step();
        }
        Assert.True(layoutsChecked > 50);

        // The check itself: a wall across the road, too high to jump and too low to slide under, blocks.
        TrackSegment walled = Live(straight, true);
        SceneObject wall = m_T.World.CreateObject("Wall", walled.ObstaclesTransform);
        wall.Layer = 9;
        wall.Node.Position = new Vector3(0, 1.5f, 15f);
        // Spans x from -3 to 3 and y from 0 to 3, so it covers the three lanes, stands above the
        // 1.65 a jump reaches and leaves no gap for the 0.9 slide.
        wall.AddComponent<TriggerVolume>().size = new Vector3(6f, 3f, 0.3f);
        Assert.False(HasWayThrough(walled, 0.5f));
        wall.Node.Position = new Vector3(-0.75f, 1.5f, 15f);
        // Now the wall spans x from -2.3 to 0.8. With the path at x 0, a runner in the right lane
        // takes up 1.15 to 1.85 and passes, while the other two lanes stay blocked.
        wall.GetComponent<TriggerVolume>()!.size = new Vector3(3.1f, 3f, 0.3f);
        Assert.True(HasWayThrough(walled, 0.5f));
    }

    /// <summary>
    /// Looks at every path point, so a bend that returns to the middle still counts as curving.
    /// </summary>
    private static bool IsCurving(TrackSegment s) => s.pathParent!.Children.Any(p => MathF.Abs(p.LocalPosition.X) > 0.5f);

    /// <summary>
    /// Puts a copy of the template at the origin, unrotated, so the path's local and world
    /// coordinates agree. The caller destroys it before making the next one.
    /// </summary>
    private TrackSegment Live(TrackSegment template, bool fullBridge)
    {
        TrackSegment segment = m_T.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        segment.manager = m_Manager;
        if (segment is BridgeSegment bridge)
        {
            // Draw until the bridge comes out the way asked for.
            for (int seed = 0; ; seed++)
            {
                m_T.World.Random.InitState(seed);
                // Predicts the bridge's choice with a second generator on the same seed, because
                // drawing from the world's own generator would use up the value Setup is about to
                // read. This holds only while Setup decides by its first draw with the same 0.5
                // threshold; the assertion after the loop catches a mismatch, as lane 0 is open
                // only on a full bridge.
                bool willBeFull = new EngineRandom(seed).Value >= 0.5f;
                if (willBeFull == fullBridge)
                {
                    bridge.Setup(false);
                    break;
                }
            }
            Assert.Equal(fullBridge, bridge.validLanes[0]);
        }
        return segment;
    }

    private void Clear(TrackSegment segment)
    {
        foreach (SceneNode child in segment.ObstaclesTransform.Children)
        {
            child.SceneObject.Destroy();
        }
        m_T.Step();
    }

    /// <summary>
    /// Disabled volumes are skipped, so a variant that switches volumes off shows up as a different
    /// layout. The boxes are taken at the time of the call, and a volume moved later needs a new
    /// call.
    /// </summary>
    private static List<OrientedBox> ObstacleBoxes(TrackSegment segment)
    {
        var volumes = new List<TriggerVolume>();
        segment.ObstaclesTransform.SceneObject.GetComponentsInChildren(volumes);
        return volumes.Where(v => v.SceneObject.Layer == 9 && v.Enabled).Select(v => v.WorldBox).ToList();
    }

    /// <summary>
    /// Two boxes at x -1.5 and 0, both at z 15, give "-1.5,15.0;0.0,15.0". Sorting makes the key
    /// independent of child order. Height and size are left out, so variants that differ only in
    /// those count as one.
    /// </summary>
    private static string Layout(TrackSegment segment) =>
        string.Join(";", ObstacleBoxes(segment).Select(b => $"{b.Center.X:F1},{b.Center.Z:F1}").OrderBy(s => s, StringComparer.Ordinal));

    /// <summary>
    /// Tries running, then jumping, then sliding in each lane the segment allows, and stops at the
    /// first that works. NaN as the move's start means no move at all.
    /// </summary>
    private static bool HasWayThrough(TrackSegment segment, float t)
    {
        List<OrientedBox> boxes = ObstacleBoxes(segment);
        float at = t * segment.WorldLength;
        for (int lane = 0; lane < 3; lane++)
        {
            if (!segment.validLanes[lane])
            {
                continue;
            }
            if (Clear(segment, boxes, lane, at, float.NaN, jump: false) || ClearWithMove(segment, boxes, lane, at, jump: true) || ClearWithMove(segment, boxes, lane, at, jump: false))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Tries a start every 0.1 units. A move lasts 2 units, so the earliest is over 1 unit before
    /// the obstacle and the latest begins half a unit past it; one start that works is enough.
    /// </summary>
    private static bool ClearWithMove(TrackSegment segment, List<OrientedBox> boxes, int lane, float at, bool jump)
    {
        for (float start = at - 3f; start <= at + 0.5f; start += 0.1f)
        {
            if (Clear(segment, boxes, lane, at, start, jump))
            {
                return true;
            }
        }
        return false;
    }

    // The runner along the lane from 3 units before the obstacle to 3 after, standing except while the
    // move started at moveStart lasts; the body chases the jump's arc no faster than it can rise.
    private static bool Clear(TrackSegment segment, List<OrientedBox> boxes, int lane, float at, float moveStart, bool jump)
    {
        float body = 0f;
        for (float s = at - 3f; s <= at + 3f; s += k_Step)
        {
            Vector3 size = s_Standing;
            float raise = 0f;
            float target = 0f;
            if (!float.IsNaN(moveStart) && s >= moveStart && s <= moveStart + k_MoveLength)
            {
                if (jump)
                {
                    raise = k_JumpBoxRaise;
                    // Half a sine wave over the move: 0 at the start, 0.85 after half a unit, 1.2
                    // after one unit and 0 again after two.
                    target = k_JumpHeight * MathF.Sin(MathF.PI * (s - moveStart) / k_MoveLength);
                }
                else
                {
                    size = s_Sliding;
                }
            }
            // The body lags behind the arc: half a unit into a jump the target is 0.85 but the
            // body has only reached 5 x 0.12 = 0.6. The fall has the same limit, so the body is
            // still coming down just after the move ends.
            body = target > body ? MathF.Min(target, body + k_BodyRisePerStep) : MathF.Max(target, body - k_BodyRisePerStep);
            segment.GetPointAtInWorldUnit(s, out Vector3 p, out Quaternion q);
            Vector3 right = Vector3.Transform(Vector3.UnitX, q);
            var runner = new OrientedBox(
                p + right * 1.5f * (lane - 1) + new Vector3(0, body + raise + size.Y / 2, 0),
                right, Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q), size / 2);
            foreach (OrientedBox box in boxes)
            {
                if (OrientedBox.Overlaps(runner, box))
                {
                    return false;
                }
            }
        }
        return true;
    }
}
