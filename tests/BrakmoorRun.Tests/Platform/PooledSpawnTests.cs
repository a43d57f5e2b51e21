/*
 * Checks pooled spawning: a destroyed copy goes back to its template's pool, and the next spawn
 * hands out the same object, which must look and call back like a fresh clone. Piece holds state
 * that a used copy dirties, Template builds an object with one part, and State turns a copy into a
 * string for comparison. Returning to the pool happens at the end of a frame, so each test steps
 * the world after Destroy and before it reads a pool count.
 */
using System.Numerics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Platform;

public sealed class PooledSpawnTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    private sealed class Piece : Component
    {
        /// <summary>
        /// Shared by all pieces, including clones made for comparison, so a test clears it just
        /// before the calls it wants to see.
        /// </summary>
        public static readonly List<string> s_Calls = new();

        public int designed = 3;
        public int[] values = { 1, 2, 3 };
        public SceneObject? part;
        public List<SceneNode> nodes = new();
        public SceneObject? outside;

        /// <summary>
        /// Private state that the template never sets; reuse has to bring it back to its initial
        /// values, such as an age of 0.5 and an empty list.
        /// </summary>
        private readonly List<int> m_Seen = new();
        private int m_Hits;
        private float m_Age = 0.5f;
        private SceneObject? m_Made;

        public int Hits => m_Hits;
        public float Age => m_Age;
        public int Seen => m_Seen.Count;
        public SceneObject? Made => m_Made;

        /// <summary>
        /// Dirties each kind of state. The array and the list are changed in place, so a copy that
        /// shared them with its template would spoil later copies as well.
        /// </summary>
        public void Use(SceneObject made)
        {
            m_Hits += 5;
            m_Age = 9f;
            m_Seen.Add(1);
            m_Made = made;
            designed = 99;
            values[1] = 42;
            part = null;
            nodes.Clear();
        }

        protected override void OnCreate() => s_Calls.Add("create");
        protected override void OnActivate() => s_Calls.Add("activate");
        protected override void OnStart() => s_Calls.Add("start");
        protected override void OnDeactivate() => s_Calls.Add("deactivate");
        protected override void OnDestroy() => s_Calls.Add("destroy");
    }

    /// <summary>
    /// The part and its node lie inside the template and must be remapped in a copy, while the
    /// outside object must stay the same reference.
    /// </summary>
    private static SceneObject Template(SceneObject outside)
    {
        var template = new SceneObject("Piece") { Layer = 3 };
        var part = new SceneObject("Part");
        part.Node.SetParent(template.Node, false);
        part.Node.LocalPosition = new Vector3(0, 1, 0);
        var p = template.AddComponent<Piece>();
        p.part = part;
        p.nodes.Add(part.Node);
        p.outside = outside;
        return template;
    }

    // Everything a fresh clone of the template shows, read off an instance.
    private static string State(SceneObject copy)
    {
        var p = copy.GetComponent<Piece>()!;
        SceneObject part = copy.Node.GetChild(0).SceneObject;
        // References are written as comparisons with the copy's own part, so two correct copies
        // give equal strings although their objects differ. The root's position is left out
        // because the copies stand in different places.
        return string.Join("|", copy.Name, copy.Layer, copy.ActiveSelf, copy.Node.ChildCount, part.ActiveSelf, part.Node.LocalPosition,
            part.Node.LocalScale, p.designed, string.Join(",", p.values), p.part == part, p.nodes.Count == 1 && p.nodes[0] == part.Node,
            p.outside?.Name, p.Hits, p.Age, p.Seen, p.Made == null, p.Enabled);
    }

    [Fact]
    public void AReusedCopyIsTheSameObjectInTheStateOfAFreshCloneWithTheSameCallbacks()
    {
        SceneObject outside = m_T.World.CreateObject("Outside");
        SceneObject template = Template(outside);
        // The reference state comes from a plain clone, taken before any copy has been used.
        string fresh = State(m_T.World.Clone(template, Vector3.Zero, Quaternion.Identity));

        SceneObject first = m_T.World.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        m_T.Step();
        var piece = first.GetComponent<Piece>()!;
        piece.Use(m_T.World.CreateObject("Made"));
        Piece.s_Calls.Clear();
        piece.Enabled = false;
        SceneObject part = first.Node.GetChild(0).SceneObject;
        part.SetActive(false);
        part.Node.LocalScale = new Vector3(2, 2, 2);
        first.Layer = 7;
        first.Name = "Renamed";
        // Added after spawning: goes with the copy, is not part of it next time.
        m_T.World.CreateObject("Extra").Node.SetParent(first.Node);

        first.Destroy();
        m_T.Step();
        // Just one deactivate, although the piece was disabled before its object was destroyed.
        Assert.Equal(new[] { "deactivate", "destroy" }, Piece.s_Calls);
        Assert.True(first.IsDestroyed, "a copy waiting in its pool reads as destroyed");
        Assert.True(piece.IsDestroyed);
        Assert.DoesNotContain(first, m_T.World.Roots);
        Assert.Equal(1, m_T.World.PooledCount(template));

        Piece.s_Calls.Clear();
        SceneObject again = m_T.World.Spawn(template, new Vector3(0, 0, 8), Quaternion.Identity);
        // Reuse means the very same object, so a reference kept from its earlier life reads as
        // alive again.
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector3(0, 0, 8), again.Node.Position);
        Assert.Equal(new[] { "create", "activate" }, Piece.s_Calls);
        m_T.Step();
        // Start runs again too, and as for a new object it waits for the first frame.
        Assert.Equal(new[] { "create", "activate", "start" }, Piece.s_Calls);
        Assert.Equal(fresh, State(again));
        // The only pooled copy is in use again.
        Assert.Equal(0, m_T.World.PooledCount(template));
    }

    [Fact]
    public void CopiesInsideACopyGoBackToTheirOwnPoolsAndABrokenCopyIsNotReused()
    {
        SceneObject outside = m_T.World.CreateObject("Outside");
        SceneObject holderTemplate = Template(outside);
        SceneObject innerTemplate = Template(outside);
        m_T.World.Prewarm(innerTemplate, 2);
        Assert.Equal(2, m_T.World.PooledCount(innerTemplate));

        SceneObject holder = m_T.World.Spawn(holderTemplate, Vector3.Zero, Quaternion.Identity);
        m_T.World.Spawn(innerTemplate, Vector3.One, Quaternion.Identity, holder.Node);
        m_T.World.Spawn(innerTemplate, Vector3.One, Quaternion.Identity, holder.Node);
        // Both spawns used up the prewarmed copies.
        Assert.Equal(0, m_T.World.PooledCount(innerTemplate));
        holder.Destroy();
        m_T.Step();
        Assert.Equal(2, m_T.World.PooledCount(innerTemplate));
        Assert.Equal(1, m_T.World.PooledCount(holderTemplate));
        // Only the holder's own part is left: the inner copies were detached on their way to their
        // own pool, or they would come along with the next holder.
        Assert.Equal(1, holder.Node.ChildCount);

        // A copy that lost a part of itself is destroyed for good; the next spawn is a new clone.
        SceneObject broken = m_T.World.Spawn(holderTemplate, Vector3.Zero, Quaternion.Identity);
        Assert.Same(holder, broken);
        // Both destructions fall in the same frame, and the copy must still be recognised as
        // incomplete.
        broken.Node.GetChild(0).SceneObject.Destroy();
        broken.Destroy();
        m_T.Step();
        Assert.Equal(0, m_T.World.PooledCount(holderTemplate));
        Assert.NotSame(broken, m_T.World.Spawn(holderTemplate, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void APrewarmedCopyTakesWhatIsSpawnedUnderItWithoutAllocating()
    {
        SceneObject holderTemplate = new("Holder");
        SceneObject innerTemplate = new("Inner");
        new SceneObject("Part").Node.SetParent(innerTemplate.Node, false);
        // Cloning allocates, so all copies are made ahead: one holder, and as many inner ones as
        // the loop spawns.
        m_T.World.Prewarm(holderTemplate, 1);
        m_T.World.Prewarm(innerTemplate, 12);

        SceneObject holder = m_T.World.Spawn(holderTemplate, Vector3.Zero, Quaternion.Identity);
        // Counts this thread only, so tests running in parallel don't disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 12; i++)
        {
            m_T.World.Spawn(innerTemplate, Vector3.One * i, Quaternion.Identity, holder.Node);
        }
        // Read before the asserts, whose own allocations would otherwise count. Zero means that
        // even the holder's child list took twelve entries without growing.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(12, holder.Node.ChildCount);
        Assert.Equal(0, bytes);
    }
}
