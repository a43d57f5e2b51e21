/*
 * Exercises trigger volumes through a real world that the tests advance by hand: enter and exit
 * callbacks, ray casts, sphere checks and the search for overlapping pairs. Box places a volume, a
 * Recorder on the same object lists what that object hears, and PhysicsStep advances the world.
 * Changes such as moving or disabling a volume show up as events only through a later step, so a
 * test first steps to establish the overlap and then steps again after changing it.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Physics;

public sealed class TriggerVolumeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no volumes or overlaps carry
    /// over from one case to the next.
    /// </summary>
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> events = new();
        /// <summary>
        /// Runs inside the enter callback, after the event is listed, so a test can change the
        /// world while events are still being delivered.
        /// </summary>
        public Action<TriggerVolume>? onEnter;

        protected override void OnTriggerEnter(TriggerVolume other)
        {
            events.Add("enter " + other.SceneObject.Name);
            onEnter?.Invoke(other);
        }

        protected override void OnTriggerExit(TriggerVolume other) => events.Add("exit " + other.SceneObject.Name);
    }

    /// <summary>
    /// The size is given in full edge lengths, not half extents: a size of one at the origin
    /// reaches from -0.5 to 0.5 on each axis. Position and yaw are set on an object without a
    /// parent, so they are world values.
    /// </summary>
    private TriggerVolume Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, int layer = 0)
    {
        SceneObject obj = m_T.World.CreateObject(name);
        obj.Layer = layer;
        obj.Node.Position = position;
        obj.Node.Rotation = EngineMath.Euler(0, yawDegrees, 0);
        var volume = obj.AddComponent<TriggerVolume>();
        volume.size = size;
        return volume;
    }

    /// <summary>
    /// One frame of 0.02 s, which holds exactly one fixed step.
    /// </summary>
    private void PhysicsStep() => m_T.Step(1, 0.02f);

    // Box A at the origin, box B moved in the horizontal plane. The turned cases include boxes whose
    // axis-aligned bounds overlap while the boxes do not.
    [Theory]
    [InlineData(1.05f, 0f, 0f, 0f, false)]
    [InlineData(0.95f, 0f, 0f, 0f, true)]
    [InlineData(0.9f, 0.9f, 0f, 45f, false)]
    [InlineData(0.8f, 0.8f, 0f, 45f, true)]
    [InlineData(0.65f, 0.65f, 45f, 45f, true)]
    [InlineData(0.75f, 0.75f, 45f, 45f, false)]
    [InlineData(1.1f, 0f, 30f, 0f, true)]
    [InlineData(1.25f, 0f, 30f, 0f, false)]
    public void OverlapFollowsTheTurnedBoxes(float x, float z, float yawA, float yawB, bool overlapping)
    {
        // Worked on the separating axes: with B turned 45 degrees at (0.9, 0.9) the centres are
        // 1.273 apart along the diagonal, where A reaches 0.707 and B 0.5, together 1.207, so a
        // gap remains. At (0.8, 0.8) the distance is 1.131 and they overlap. With A turned 30
        // degrees, its reach along x is 0.433 + 0.25 = 0.683, so contact ends at 1.183, between
        // the 1.1 and 1.25 cases.
        TriggerVolume a = Box("A", Vector3.Zero, Vector3.One, yawA);
        TriggerVolume b = Box("B", new Vector3(x, 0, z), Vector3.One, yawB);
        // Asked in both orders, because the answer must not depend on which box supplies the axes
        // first.
        Assert.Equal(overlapping, OrientedBox.Overlaps(a.WorldBox, b.WorldBox));
        Assert.Equal(overlapping, OrientedBox.Overlaps(b.WorldBox, a.WorldBox));
        var recorder = a.SceneObject.AddComponent<Recorder>();
        PhysicsStep();
        Assert.Equal(overlapping ? new[] { "enter B" } : Array.Empty<string>(), recorder.events);
    }

    [Fact]
    public void EnterAndExitReachEveryListeningComponentOfBothObjectsOnce()
    {
        TriggerVolume a = Box("A", Vector3.Zero, Vector3.One);
        TriggerVolume b = Box("B", new Vector3(5, 0, 0), Vector3.One);
        var a1 = a.SceneObject.AddComponent<Recorder>();
        // Two listeners on one object, to show that each component gets the event rather than just
        // the first one found.
        var a2 = a.SceneObject.AddComponent<Recorder>();
        var b1 = b.SceneObject.AddComponent<Recorder>();

        PhysicsStep();
        b.Node.Position = new Vector3(0.5f, 0, 0);
        PhysicsStep();
        // Nothing moved since the last step, so this one must add no second enter; the extra step
        // after the exit checks the same for exits.
        PhysicsStep();
        b.Node.Position = new Vector3(5, 0, 0);
        PhysicsStep();
        PhysicsStep();

        Assert.Equal(new[] { "enter B", "exit B" }, a1.events);
        Assert.Equal(new[] { "enter B", "exit B" }, a2.events);
        Assert.Equal(new[] { "enter A", "exit A" }, b1.events);
    }

    [Fact]
    public void ChildVolumeFollowsItsParentsTurnAndMirroredScale()
    {
        SceneObject parent = m_T.World.CreateObject("Parent");
        SceneObject child = m_T.World.CreateObject("Child", parent.Node);
        child.Node.LocalPosition = new Vector3(2, 0, 0);
        var volume = child.AddComponent<TriggerVolume>();
        volume.size = new Vector3(0.5f, 0.5f, 0.5f);
        // The probe waits where the child will be after the quarter turn: local (2, 0, 0) becomes
        // world (0, 0, -2).
        TriggerVolume probe = Box("Probe", new Vector3(0, 0, -2), new Vector3(0.2f, 0.2f, 0.2f));
        var recorder = probe.SceneObject.AddComponent<Recorder>();

        // A quarter turn about y takes local +x to world -z.
        parent.Node.Rotation = EngineMath.Euler(0, 90, 0);
        PhysicsStep();
        Assert.Equal(new[] { "enter Child" }, recorder.events);

        // Mirroring the parent takes the child to the other side.
        parent.Node.Rotation = Quaternion.Identity;
        // The child jumps from (0, 0, -2) to (-2, 0, 0). Multiplying its size by this scale would
        // give a negative x extent, so the later enter also shows that a mirrored box can still be
        // hit.
        parent.Node.LocalScale = new Vector3(-1, 1, 1);
        // Stepping before the probe follows makes the exit visible; moving both at once would
        // leave them overlapping at the next step.
        PhysicsStep();
        probe.Node.Position = new Vector3(-2, 0, 0);
        PhysicsStep();
        Assert.Equal(new[] { "enter Child", "exit Child", "enter Child" }, recorder.events);
    }

    /// <summary>
    /// Each row holds the way to remove the volume and whether its owner still hears the exit. The
    /// switch in the test treats a name it doesn't know as destroy, so a new way needs its own case
    /// there.
    /// </summary>
    public static IEnumerable<object[]> WaysToTakeAVolumeAway() => new[]
    {
        new object[] { "disable", true },
        new object[] { "deactivate", false },
        new object[] { "destroy", false },
    };

    // The listener on the other side always hears the exit; the object that lost its volume hears
    // it only when it is still active (a disabled volume on a live object).
    [Theory]
    [MemberData(nameof(WaysToTakeAVolumeAway))]
    public void VolumeTakenAwayWhileOverlappingDeliversExit(string how, bool ownerHearsExit)
    {
        TriggerVolume a = Box("A", Vector3.Zero, Vector3.One);
        TriggerVolume b = Box("B", Vector3.Zero, Vector3.One);
        var ra = a.SceneObject.AddComponent<Recorder>();
        var rb = b.SceneObject.AddComponent<Recorder>();
        // Establishes the overlap; without it there would be no exit to deliver.
        PhysicsStep();

        switch (how)
        {
            case "disable":
                b.Enabled = false;
                break;
            case "deactivate":
                b.SceneObject.SetActive(false);
                break;
            default:
                b.SceneObject.Destroy();
                break;
        }
        PhysicsStep();
        // Destruction takes effect at the end of a frame, so a destroyed volume can still take
        // part in the first step. For the other ways this step checks that the exit isn't
        // repeated.
        PhysicsStep();

        Assert.Equal(new[] { "enter B", "exit B" }, ra.events);
        Assert.Equal(ownerHearsExit ? new[] { "enter A", "exit A" } : new[] { "enter A" }, rb.events);
        Assert.Equal(0, m_T.World.Physics.OverlapCount);
    }

    [Fact]
    public void DisablingAndEnablingInTheSameStepKeepsTheOverlap()
    {
        TriggerVolume a = Box("A", Vector3.Zero, Vector3.One);
        TriggerVolume b = Box("B", Vector3.Zero, Vector3.One);
        var ra = a.SceneObject.AddComponent<Recorder>();
        PhysicsStep();
        // Off and on again with no step between: overlaps are judged at the step, where B is
        // present as before, so A hears neither an exit nor a second enter.
        b.Enabled = false;
        b.Enabled = true;
        PhysicsStep();
        Assert.Equal(new[] { "enter B" }, ra.events);
    }

    [Fact]
    public void ObjectDestroyedByAnEarlierCallbackInTheStepHearsNothing()
    {
        TriggerVolume runner = Box("Runner", Vector3.Zero, Vector3.One);
        TriggerVolume item = Box("Item", Vector3.Zero, Vector3.One);
        TriggerVolume other = Box("Other", new Vector3(0.2f, 0, 0), Vector3.One);
        var itemRecorder = item.SceneObject.AddComponent<Recorder>();
        var runnerRecorder = runner.SceneObject.AddComponent<Recorder>();
        // Destroys whatever the runner meets while the step is still handing out enters. Item also
        // overlaps Other, so it has events of its own due in that step, and these must be dropped.
        runnerRecorder.onEnter = v => v.SceneObject.Destroy();

        PhysicsStep();
        PhysicsStep();

        // The runner destroyed both volumes it met: the item heard nothing, the runner heard both go.
        Assert.Empty(itemRecorder.events);
        // Sorted before comparing, so the test doesn't depend on the order in which pairs are
        // reported.
        Assert.Equal(new[] { "enter Item", "enter Other", "exit Item", "exit Other" }, runnerRecorder.events.OrderBy(e => e));
        // Only the runner's own volume is left.
        Assert.Equal(0, m_T.World.Physics.VolumeCount - 1);
    }

    [Fact]
    public void TemplatesTakeNoPartUntilCloned()
    {
        // Built directly rather than through the world, so its volume isn't registered there
        // although it sits at the probe's position.
        var template = new SceneObject("Template");
        template.AddComponent<TriggerVolume>();
        TriggerVolume probe = Box("Probe", Vector3.Zero, Vector3.One);
        var recorder = probe.SceneObject.AddComponent<Recorder>();
        PhysicsStep();
        Assert.Empty(recorder.events);
        m_T.World.Clone(template, Vector3.Zero, Quaternion.Identity);
        PhysicsStep();
        Assert.Equal(new[] { "enter Template" }, recorder.events);
    }

    [Fact]
    public void RayCastFindsTheNearestVolumeOfTheMaskWithinTheLength()
    {
        Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: 9);
        Box("Far", new Vector3(0, 0, 10), Vector3.One, layer: 9);
        // Nearer than Near but on another layer, so the first cast succeeds only if the mask is
        // applied before the nearest hit is chosen.
        Box("OtherLayer", new Vector3(0, 0, 3), Vector3.One, layer: 10);
        Box("Turned", new Vector3(3, 0, 5), new Vector3(0.2f, 1, 6), yawDegrees: 90, layer: 9);
        PhysicsWorld physics = m_T.World.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1 << 9));
        Assert.Equal("Near", hit.Volume.SceneObject.Name);
        // The box centre is at 5 and its half depth is 0.5, so the near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Without a mask argument the box on layer 10 counts too, and it is the nearest.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Equal("OtherLayer", hit.Volume.SceneObject.Name);
        // The length ends 0.1 short of the near face at 4.5.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.4f, 1 << 9));
        Assert.False(physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f, 1 << 9));

        // The turned board reaches x = 0 .. 6 at z = 5 (its long side now runs along x).
        Assert.True(physics.Raycast(new Vector3(5.5f, 0, 0), Vector3.UnitZ, out hit, 100f, 1 << 9));
        Assert.Equal("Turned", hit.Volume.SceneObject.Name);
        // The board's thin side, 0.2, now lies along z, so its face is at 5 - 0.1 = 4.9. Unturned
        // it would end at x = 3.1 and the ray at 5.5 would miss.
        Assert.Equal(4.9f, hit.Distance, 3);
    }

    // A unit box at the origin on layer 9; spheres around the point given.
    [Theory]
    [InlineData(0.9f, 0f, 0.4f, 1 << 9, true)]
    [InlineData(0.89f, 0f, 0.4f, 1 << 9, true)]
    [InlineData(0.89f, 0f, 0.4f, 1 << 10, false)]
    [InlineData(0.91f, 0f, 0.4f, 1 << 9, false)]
    [InlineData(1.0f, 0f, 0.4f, 1 << 9, false)]
    [InlineData(0.75f, 0.75f, 0.4f, 1 << 9, true)]
    [InlineData(0.8f, 0.8f, 0.4f, 1 << 9, false)]
    [InlineData(0f, 0f, 0.01f, 1 << 9, true)]
    public void SphereCheckMeasuresToTheBoxSurface(float x, float z, float radius, int mask, bool expected)
    {
        // At x = 0.9 the surface is 0.4 away, equal to the radius, and touching counts. Near a
        // corner both axes add up: (0.75, 0.75) is 0.354 from it and hits, (0.8, 0.8) is 0.424
        // away and misses. A centre inside the box has distance zero.
        Box("Obstacle", Vector3.Zero, Vector3.One, layer: 9);
        Assert.Equal(expected, m_T.World.Physics.CheckSphere(new Vector3(x, 0, z), radius, mask));
    }

    [Fact]
    public void ManyVolumesAlongACurvingLineOverlapOnlyTheirNeighbours()
    {
        // Boards along a quarter circle, each turned with the curve and long enough to touch the next.
        const int k_Count = 300;
        for (int i = 0; i < k_Count; i++)
        {
            // Dividing by the count less one puts the last board exactly at the quarter turn. The
            // arc is about 314 long, so centres lie about 1.05 apart: boards 1.2 long reach the
            // next one but not the one after it.
            float angle = MathF.PI * 0.5f * i / (k_Count - 1);
            var p = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 200f;
            Box("V" + i, p, new Vector3(0.5f, 1f, 1.2f), 90f + angle * EngineMath.Rad2Deg);
        }
        PhysicsStep();
        Assert.Equal(k_Count - 1, m_T.World.Physics.OverlapCount);
        // Testing each pair would take 300 * 299 / 2 = 44850 narrow tests; the limit here is 1200.
        Assert.True(m_T.World.Physics.NarrowTests < k_Count * 4, "the sweep leaves only near pairs: " + m_T.World.Physics.NarrowTests);
    }
}
