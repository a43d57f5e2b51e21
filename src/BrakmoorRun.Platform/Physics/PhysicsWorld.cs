using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Trigger volumes and their overlaps. Each physics step (after the step's callbacks) takes every
/// registered volume as an oriented box at its current pose, finds the overlapping pairs with a
/// sweep over the box bounds along the wider horizontal axis followed by a separating-axis test, and
/// delivers <see cref="Component.OnTriggerExit"/> for pairs that stopped overlapping, then
/// <see cref="Component.OnTriggerEnter"/> for pairs that started, to the components of both objects.
/// <para>
/// A volume that is disabled, deactivated or destroyed while it overlaps another counts as no longer
/// overlapping: the exit arrives at the next step, to both sides, except to an object that is
/// destroyed (or about to be) or to components that are disabled or inactive by then.
/// </para>
/// Queries (<see cref="Raycast"/>, <see cref="CheckSphere"/>) read the volumes' current poses, so
/// they see volumes placed earlier in the same step. A step that spawns nothing allocates nothing.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World m_World;
    private TriggerVolume?[] m_Volumes = new TriggerVolume?[128];
    private int m_Count;
    // Room for the colliders of every segment alive at once, so a spawn never grows the list.
    private readonly List<BoxCollider> m_Colliders = new(1024);
    private int m_NextId = 1;

    // Per-step scratch, kept between steps so a quiet step allocates nothing.
    private OrientedBox[] m_Boxes = new OrientedBox[128];
    private float[] m_Min = new float[128];
    private float[] m_Max = new float[128];
    private Vector3[] m_Bounds = new Vector3[128];
    private int[] m_Order = new int[128];

    private List<Pair> m_Current = new(256);
    private List<Pair> m_Previous = new(256);
    private HashSet<long> m_CurrentKeys = new(256);
    private HashSet<long> m_PreviousKeys = new(256);
    private readonly List<Pair> m_Exits = new(64);
    private readonly List<Pair> m_Enters = new(64);

    internal PhysicsWorld(World world)
    {
        m_World = world;
    }

    internal World World => m_World;

    internal void Register(BoxCollider collider)
    {
        if (collider.physicsIndex >= 0)
        {
            return;
        }
        collider.physicsIndex = m_Colliders.Count;
        m_Colliders.Add(collider);
    }

    internal void Unregister(BoxCollider collider)
    {
        int index = collider.physicsIndex;
        if (index < 0)
        {
            return;
        }
        int last = m_Colliders.Count - 1;
        BoxCollider moved = m_Colliders[last];
        m_Colliders[index] = moved;
        moved.physicsIndex = index;
        m_Colliders.RemoveAt(last);
        collider.physicsIndex = -1;
    }

    /// <summary>Solid colliders currently standing (only queries meet them).</summary>
    public int ColliderCount => m_Colliders.Count;

    /// <summary>Volumes currently taking part.</summary>
    public int VolumeCount => m_Count;

    /// <summary>Pairs that overlapped at the last step.</summary>
    public int OverlapCount => m_Previous.Count;

    /// <summary>Box-against-box tests run at the last step (after the sweep).</summary>
    public int NarrowTests { get; private set; }

    internal void Register(TriggerVolume volume)
    {
        if (volume.physicsIndex >= 0)
        {
            return;
        }
        if (m_Count == m_Volumes.Length)
        {
            Grow();
        }
        // The id keys the volume's pairs: kept for life, so switching a volume off and on again
        // within one step neither ends nor restarts its overlaps.
        if (volume.physicsId == 0)
        {
            volume.physicsId = m_NextId++;
        }
        volume.physicsIndex = m_Count;
        m_Order[m_Count] = m_Count;
        m_Volumes[m_Count++] = volume;
    }

    internal void Unregister(TriggerVolume volume)
    {
        int index = volume.physicsIndex;
        if (index < 0)
        {
            return;
        }
        // Swap-remove, and keep the sweep order (sorted last step, so nearly sorted next step) in step.
        int last = m_Count - 1;
        int write = 0;
        for (int read = 0; read < m_Count; read++)
        {
            int k = m_Order[read];
            if (k == index)
            {
                continue;
            }
            m_Order[write++] = k == last ? index : k;
        }
        TriggerVolume? moved = m_Volumes[last];
        m_Volumes[index] = moved;
        if (moved != null)
        {
            moved.physicsIndex = index;
        }
        m_Volumes[last] = null;
        m_Count--;
        volume.physicsIndex = -1;
    }

    private void Grow()
    {
        int size = m_Volumes.Length * 2;
        Array.Resize(ref m_Volumes, size);
        Array.Resize(ref m_Boxes, size);
        Array.Resize(ref m_Min, size);
        Array.Resize(ref m_Max, size);
        Array.Resize(ref m_Bounds, size);
        Array.Resize(ref m_Order, size);
    }

    /// <summary>Finds the pairs of volumes that start or stop overlapping and tells both objects.</summary>
    internal void Step()
    {
        FindOverlaps();

        m_Exits.Clear();
        m_Enters.Clear();
        foreach (Pair pair in m_Previous)
        {
            if (!m_CurrentKeys.Contains(pair.Key))
            {
                m_Exits.Add(pair);
            }
        }
        foreach (Pair pair in m_Current)
        {
            if (!m_PreviousKeys.Contains(pair.Key))
            {
                m_Enters.Add(pair);
            }
        }
        (m_Previous, m_Current) = (m_Current, m_Previous);
        (m_PreviousKeys, m_CurrentKeys) = (m_CurrentKeys, m_PreviousKeys);
        m_Current.Clear();
        m_CurrentKeys.Clear();

        for (int i = 0; i < m_Exits.Count; i++)
        {
            Pair p = m_Exits[i];
            Deliver(p.A, p.B, enter: false);
            Deliver(p.B, p.A, enter: false);
        }
        for (int i = 0; i < m_Enters.Count; i++)
        {
            Pair p = m_Enters[i];
            Deliver(p.A, p.B, enter: true);
            Deliver(p.B, p.A, enter: true);
        }
        m_Exits.Clear();
        m_Enters.Clear();
    }

    private void FindOverlaps()
    {
        int n = m_Count;
        if (n < 2)
        {
            NarrowTests = 0;
            return;
        }
        Vector3 lo = new(float.MaxValue);
        Vector3 hi = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            TriggerVolume v = m_Volumes[i]!;
            OrientedBox box = OrientedBox.FromVolume(v);
            m_Boxes[i] = box;
            m_Bounds[i] = box.WorldHalfExtents;
            lo = Vector3.Min(lo, box.Center);
            hi = Vector3.Max(hi, box.Center);
        }
        // Sweep along the horizontal axis over which the volumes spread most (the track runs along it).
        bool alongX = hi.X - lo.X >= hi.Z - lo.Z;
        for (int i = 0; i < n; i++)
        {
            float c = alongX ? m_Boxes[i].Center.X : m_Boxes[i].Center.Z;
            float e = alongX ? m_Bounds[i].X : m_Bounds[i].Z;
            m_Min[i] = c - e;
            m_Max[i] = c + e;
        }
        SortOrderByMin(n);

        int tests = 0;
        for (int oi = 0; oi < n; oi++)
        {
            int i = m_Order[oi];
            float maxI = m_Max[i];
            for (int oj = oi + 1; oj < n; oj++)
            {
                int j = m_Order[oj];
                if (m_Min[j] > maxI)
                {
                    break;
                }
                if (!BoundsOverlap(i, j))
                {
                    continue;
                }
                TriggerVolume a = m_Volumes[i]!;
                TriggerVolume b = m_Volumes[j]!;
                if (a.SceneObject == b.SceneObject || a.SceneObject.IsDestroyPending || b.SceneObject.IsDestroyPending)
                {
                    continue;
                }
                tests++;
                if (OrientedBox.Overlaps(m_Boxes[i], m_Boxes[j]))
                {
                    // The pair is keyed and ordered by id, so it is the same pair whatever the sweep order.
                    if (a.physicsId > b.physicsId)
                    {
                        (a, b) = (b, a);
                    }
                    long key = ((long)a.physicsId << 32) | (uint)b.physicsId;
                    if (m_CurrentKeys.Add(key))
                    {
                        m_Current.Add(new Pair(a, b, key));
                    }
                }
            }
        }
        NarrowTests = tests;
    }

    private bool BoundsOverlap(int i, int j)
    {
        Vector3 d = Vector3.Abs(m_Boxes[i].Center - m_Boxes[j].Center);
        Vector3 e = m_Bounds[i] + m_Bounds[j];
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    // Insertion sort: the order barely changes from one step to the next and it allocates nothing.
    private void SortOrderByMin(int n)
    {
        for (int i = 1; i < n; i++)
        {
            int item = m_Order[i];
            float key = m_Min[item];
            int j = i - 1;
            while (j >= 0 && m_Min[m_Order[j]] > key)
            {
                m_Order[j + 1] = m_Order[j];
                j--;
            }
            m_Order[j + 1] = item;
        }
    }

    private static void Deliver(TriggerVolume receiver, TriggerVolume other, bool enter)
    {
        SceneObject obj = receiver.SceneObject;
        IReadOnlyList<Component> components = obj.Components;
        // A callback may add, remove or destroy components: walk what was there, checking each one.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (obj.IsDestroyed || obj.IsDestroyPending || !obj.ActiveInHierarchy)
            {
                return;
            }
            Component c = components[i];
            if (c.IsDestroyed || !c.Enabled || !ComponentTypeInfo.Get(c.GetType()).HasTrigger)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    c.InvokeTriggerEnter(other);
                }
                else
                {
                    c.InvokeTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
    }

    /// <summary>
    /// The nearest volume or solid collider of <paramref name="layerMask"/> the ray meets within
    /// <paramref name="maxDistance"/>; with <paramref name="hitTriggers"/> off, trigger volumes are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool hitTriggers = true)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0))
        {
            return false;
        }
        Vector3 dir = Vector3.Normalize(direction);
        float best = float.PositiveInfinity;
        for (int i = 0; hitTriggers && i < m_Count; i++)
        {
            TriggerVolume v = m_Volumes[i]!;
            if ((layerMask & (1 << v.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (OrientedBox.FromVolume(v).Raycast(origin, dir, maxDistance, out float distance, out Vector3 normal) && distance < best)
            {
                best = distance;
                hit = new RaycastHit(v, origin + dir * distance, distance, normal);
            }
        }
        for (int i = 0; i < m_Colliders.Count; i++)
        {
            BoxCollider c = m_Colliders[i];
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }
            if (OrientedBox.FromCollider(c).Raycast(origin, dir, maxDistance, out float distance, out Vector3 normal) && distance < best)
            {
                best = distance;
                hit = new RaycastHit(c, origin + dir * distance, distance, normal);
            }
        }
        return hit.Volume != null;
    }

    /// <summary>Whether any volume of <paramref name="layerMask"/> lies within the sphere (touching counts).</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0)
    {
        float r2 = radius * radius;
        for (int i = 0; i < m_Count; i++)
        {
            TriggerVolume v = m_Volumes[i]!;
            if ((layerMask & (1 << v.SceneObject.Layer)) == 0)
            {
                continue;
            }
            OrientedBox box = OrientedBox.FromVolume(v);
            if (Vector3.DistanceSquared(box.ClosestPoint(center), center) <= r2)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Pair(TriggerVolume A, TriggerVolume B, long Key);
}
