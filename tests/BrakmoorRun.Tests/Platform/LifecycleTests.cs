/*
 * Pins down the life of objects and components: callback order, cloning of templates, deferred
 * destruction, scene switches, node poses and the current world of a thread. Small components
 * defined between the tests record or provoke what is checked. Creating, activating and
 * deactivating call back at once, while start, the update callbacks and destruction need a frame,
 * so the tests step the world between their checks.
 */
using System.Collections;
using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Platform;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();

        protected override void OnCreate() => calls.Add("create");
        protected override void OnActivate() => calls.Add("activate");
        protected override void OnStart() => calls.Add("start");
        protected override void OnPhysicsStep() => calls.Add("physics");
        protected override void OnUpdate() => calls.Add("update");
        protected override void OnLateUpdate() => calls.Add("late");
        protected override void OnDeactivate() => calls.Add("deactivate");
        protected override void OnDestroy() => calls.Add("destroy");
    }

    [Fact]
    public void CallbacksArriveInTheDocumentedOrder()
    {
        var r = m_T.Create<Recorder>();
        // Creation and activation have run before any frame; start waits for the first one.
        Assert.Equal(new[] { "create", "activate" }, r.calls);
        r.calls.Clear();

        // 0.02 s of game time holds exactly one fixed step.
        m_T.Step(1, 0.02f);
        Assert.Equal(new[] { "start", "physics", "update", "late" }, r.calls);
        r.calls.Clear();

        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        // Only marks the object. The off and on before it called back at once, but destruction
        // waits for the frame's end, so the list doesn't show it yet.
        r.SceneObject.Destroy();
        Assert.Equal(new[] { "deactivate", "activate" }, r.calls);
        // Far shorter than the fixed step of 0.02 s, so no physics callback comes. The marked
        // object still gets its update and late update before it is deactivated and destroyed, and
        // being switched on again doesn't repeat start.
        m_T.Step(1, 0.001f);
        Assert.Equal(new[] { "deactivate", "activate", "update", "late", "deactivate", "destroy" }, r.calls);
        Assert.True(r.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TemplatesRunNoCallbacksAndCreationWaitsForFirstActivation()
    {
        var template = new SceneObject("T");
        var r = template.AddComponent<Recorder>();
        Assert.Empty(r.calls);

        var holder = m_T.World.CreateObject("Holder");
        holder.SetActive(false);
        // The copy is active itself but sits under an inactive parent, so even its create callback
        // is held back until the holder is switched on.
        var inactive = m_T.World.Clone(template, holder.Node);
        var copy = inactive.GetComponent<Recorder>()!;
        Assert.Empty(copy.calls);
        holder.SetActive(true);
        Assert.Equal(new[] { "create", "activate" }, copy.calls);
        Assert.Empty(r.calls);
    }

    /// <summary>
    /// One field for each kind of reference a clone has to handle: inside the template, to the
    /// component itself, to an object outside it, a plain array, and a list of nodes.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? child;
        public Holder? self;
        public SceneObject? outside;
        public bool[] flags = { true, true, true };
        public List<SceneNode> nodes = new();
    }

    [Fact]
    public void CloningRemapsReferencesInsideTheTemplateAndCopiesArrays()
    {
        var outside = m_T.World.CreateObject("Outside");
        var template = new SceneObject("Root");
        var child = new SceneObject("Child");
        // False keeps the local pose instead of the world pose.
        child.Node.SetParent(template.Node, false);
        child.Node.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        h.child = child;
        h.self = h;
        h.outside = outside;
        h.nodes.Add(child.Node);

        var copy = m_T.World.Clone(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, c);
        // References inside the template must point at the copy's own parts; the outside one must
        // stay as it is.
        Assert.Same(copy.Node.Find("Child")!.SceneObject, c.child);
        Assert.Same(c, c.self);
        Assert.Same(outside, c.outside);
        Assert.Same(c.child!.Node, c.nodes[0]);
        Assert.NotSame(h.flags, c.flags);
        // Writing through the copy's array must leave the template's values alone, or copies would
        // change each other.
        c.flags[0] = false;
        Assert.True(h.flags[0]);
        // The clone's position plus the child's local offset: 10 + 1, 2, 3.
        Assert.Equal(new Vector3(11, 2, 3), c.child.Node.Position);
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndFindSkipsInactiveObjects()
    {
        var a = m_T.World.CreateObject("A");
        var b = m_T.World.CreateObject("B");
        b.Node.SetParent(a.Node);
        Assert.Same(b, m_T.World.Find("B"));
        a.SetActive(false);
        // B is active itself but hidden by its inactive parent, and that is enough for Find to
        // skip it.
        Assert.Null(m_T.World.Find("B"));
        a.SetActive(true);
        a.Destroy();
        // Still found after Destroy, since the object lives on until the frame ends; B then goes
        // together with its parent.
        Assert.Same(b, m_T.World.Find("B"));
        m_T.Step();
        Assert.True(b.IsDestroyed);
        Assert.Null(m_T.World.Find("B"));
        Assert.DoesNotContain(a, m_T.World.Roots);
    }

    private sealed class Spawner : Component
    {
        public int updates;

        protected override void OnUpdate()
        {
            updates++;
            if (updates == 1)
            {
                // Joining and leaving during the walk: neither visited twice nor skipped.
                World.CreateObject("Late").AddComponent<Counter>();
                // Leaves the walk from within its own update, which must not make the walk skip
                // the component after it.
                SceneObject.SetActive(false);
            }
        }
    }

    private sealed class Counter : Component
    {
        public int updates;

        protected override void OnUpdate() => updates++;
    }

    [Fact]
    public void ComponentsAddedOrRemovedDuringAWalkAreDeferred()
    {
        var first = m_T.Create<Counter>("First");
        var spawner = m_T.Create<Spawner>("Spawner");
        var last = m_T.Create<Counter>("Last");
        m_T.Step();
        Assert.Equal(1, first.updates);
        Assert.Equal(1, spawner.updates);
        Assert.Equal(1, last.updates);
        var late = m_T.World.Find("Late")!.GetComponent<Counter>()!;
        // It joined while the walk was running, so its first update comes in the next frame.
        Assert.Equal(0, late.updates);
        m_T.Step();
        Assert.Equal(1, late.updates);
        // Still one, because the spawner switched itself off in the first frame.
        Assert.Equal(1, spawner.updates);
        Assert.Equal(2, last.updates);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveASceneSwitch()
    {
        var kept = m_T.World.CreateObject("Kept");
        m_T.World.KeepAcrossLoads(kept);
        var dropped = m_T.World.CreateObject("Dropped");
        // The scene is given as a function that builds its root objects.
        m_T.World.Scenes.Register(new BuiltScene("Next", () => new[] { new SceneObject("New") }));
        m_T.World.Scenes.LoadScene("Next");
        // No step in between: the switch, including destruction of the old objects, is complete
        // when the load call returns.
        Assert.False(kept.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(m_T.World.Find("New"));
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        var thrower = m_T.Create<Thrower>();
        var counter = m_T.Create<Counter>();
        // The counter is static and may already hold exceptions from other tests, so only the
        // difference is checked.
        int before = World.ExceptionCount;
        m_T.Step();
        Assert.Equal(before + 1, World.ExceptionCount);
        Assert.Equal(1, counter.updates);
        Assert.Contains(m_T.Logs.Messages(LogLevel.Error), m => m.Contains("boom"));
        _ = thrower;
    }

    private sealed class Thrower : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(90f, 0, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(30f, -60f, 10f)]
    public void NodeAxesAndWorldPoseFollowTheParent(float yaw, float pitch, float roll)
    {
        var parent = m_T.World.CreateObject("P");
        parent.Node.Position = new Vector3(5, 0, 0);
        parent.Node.Rotation = EngineMath.Euler(pitch, yaw, roll);
        var child = m_T.World.CreateObject("C", parent.Node);
        child.Node.LocalPosition = Vector3.UnitZ * 2;
        // The child sits two units along the parent's local z, so in the world it must lie two
        // units along the parent's forward axis, whatever the turn.
        Vector3 expected = parent.Node.Position + parent.Node.Forward * 2;
        Assert.True(Vector3.Distance(expected, child.Node.Position) < 1e-4f);
        Assert.True(MathF.Abs(Vector3.Dot(parent.Node.Right, parent.Node.Forward)) < 1e-5f);

        // Keeping the world pose when moving to the root.
        Vector3 before = child.Node.Position;
        // With no new parent the child becomes a root of the world, and its local pose has to
        // absorb the old parent's offset and turn.
        child.Node.SetParent(null, true);
        Assert.True(Vector3.Distance(before, child.Node.Position) < 1e-4f);
        Assert.Contains(child, m_T.World.Roots);
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTarget()
    {
        // The direction has length 1.414, so the function must cope with one that isn't
        // normalized.
        Quaternion q = EngineMath.LookRotation(new Vector3(1, 0, 1));
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), f) < 1e-5f);
        // Up stays up: looking along a level direction must add no roll.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.99f);
    }

    [Fact]
    public void AThreadThatRanADisposedWorldSeesTheMainWorldAgain()
    {
        // A pool thread that once ran an older world must not hand it out (and its data folder) later.
        using var older = new World();
        // The two events fix the order: the thread adopts the older world, this thread disposes it
        // and makes the test's world current, and only then does the other thread ask.
        var given = new ManualResetEventSlim();
        var ask = new ManualResetEventSlim();
        World? seen = null;
        var thread = new Thread(() =>
        {
            older.MakeCurrentOnThisThread();
            given.Set();
            ask.Wait();
            seen = World.Current;
        });
        thread.Start();
        given.Wait();
        // The using declaration disposes it again at the end of the test, so a second Dispose must
        // be harmless.
        older.Dispose();
        m_T.World.MakeCurrent();
        ask.Set();
        // Also guarantees that the value the thread stored is visible here.
        thread.Join();
        Assert.Same(m_T.World, seen);
    }
}
