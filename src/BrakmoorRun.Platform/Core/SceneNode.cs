using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The pose of a scene object in its hierarchy: local position, rotation and scale relative to the
/// parent, the world pose derived from them, and the ordered children. Axes follow the engine's
/// convention: x right, y up, z forward.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> m_Children = new();
    private SceneNode? m_Parent;
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    private bool m_WorldDirty = true;
    private Vector3 m_WorldPosition;
    private Quaternion m_WorldRotation = Quaternion.Identity;
    private Matrix4x4 m_LocalToWorld = Matrix4x4.Identity;

    internal SceneNode(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public SceneNode? Parent => m_Parent;

    public int ChildCount => m_Children.Count;

    public SceneNode GetChild(int index) => m_Children[index];

    public IReadOnlyList<SceneNode> Children => m_Children;

    /// <summary>Room for this many children without growing (what a pooled copy will be given at run time).</summary>
    /// <summary>Makes room for <paramref name="count"/> children, so attaching them later allocates nothing.</summary>
    public void ReserveChildren(int count) => m_Children.EnsureCapacity(count);

    public int SiblingIndex => m_Parent == null ? 0 : m_Parent.m_Children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            m_LocalRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set
        {
            m_LocalScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return m_WorldPosition;
        }
        set
        {
            if (m_Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = m_Parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return m_WorldRotation;
        }
        set
        {
            if (m_Parent == null)
            {
                LocalRotation = value;
            }
            else
            {
                LocalRotation = Quaternion.Inverse(m_Parent.Rotation) * value;
            }
        }
    }

    /// <summary>The world matrix (row vectors: p' = p × M), scale included.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return m_LocalToWorld;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves the node by <paramref name="delta"/> given along its own axes.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Moves the node by <paramref name="delta"/> given in world axes.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns the node about its own axes by the given angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        LocalRotation = m_LocalRotation * EngineMath.Euler(eulerDegrees);
    }

    /// <summary>Turns the node about one of its own axes by <paramref name="degrees"/>.</summary>
    public void Rotate(Vector3 axis, float degrees)
    {
        LocalRotation = m_LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EngineMath.Deg2Rad);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The direct child with this name, or none.</summary>
    public SceneNode? Find(string childName)
    {
        foreach (SceneNode child in m_Children)
        {
            if (child.Name == childName)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a "a/b/c" path of child names.</summary>
    public SceneNode? FindPath(string path)
    {
        SceneNode? node = this;
        foreach (string part in path.Split('/'))
        {
            node = node?.Find(part);
        }
        return node;
    }

    public bool IsChildOf(SceneNode ancestor)
    {
        for (SceneNode? n = this; n != null; n = n.m_Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts this node under <paramref name="parent"/> (or at the root with none). With
    /// <paramref name="keepWorldPose"/> the world pose stays and the local pose is recomputed.
    /// A detached object attached under a live parent joins the parent's world.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = true)
    {
        if (parent == m_Parent)
        {
            return;
        }
        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("A node cannot be put under its own descendant.");
        }
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        SceneNode? oldParent = m_Parent;
        oldParent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);
        SceneObject.OnParentChanged(oldParent);

        if (keepWorldPose)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            m_LocalScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            MarkDirty();
            Rotation = worldRot;
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }
        SceneObject.AfterReparent();
    }

    /// <summary>Moves every child to the root, keeping their world poses.</summary>
    public void DetachChildren()
    {
        while (m_Children.Count > 0)
        {
            m_Children[^1].SetParent(null, true);
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null)
        {
            return;
        }
        List<SceneNode> siblings = m_Parent.m_Children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = m_LocalScale;
            for (SceneNode? p = m_Parent; p != null; p = p.m_Parent)
            {
                s *= p.m_LocalScale;
            }
            return s;
        }
    }

    private void MarkDirty()
    {
        if (m_WorldDirty)
        {
            // Children of a dirty node are dirty already, except ones attached since; mark them too.
            foreach (SceneNode child in m_Children)
            {
                if (!child.m_WorldDirty)
                {
                    child.MarkDirty();
                }
            }
            return;
        }
        m_WorldDirty = true;
        foreach (SceneNode child in m_Children)
        {
            child.MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!m_WorldDirty)
        {
            return;
        }
        Matrix4x4 local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
        if (m_Parent == null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
            m_WorldPosition = m_LocalPosition;
        }
        else
        {
            Matrix4x4 parent = m_Parent.LocalToWorld;
            m_LocalToWorld = local * parent;
            m_WorldRotation = Quaternion.Normalize(m_Parent.m_WorldRotation * m_LocalRotation);
            m_WorldPosition = Vector3.Transform(m_LocalPosition, parent);
        }
        m_WorldDirty = false;
    }
}
