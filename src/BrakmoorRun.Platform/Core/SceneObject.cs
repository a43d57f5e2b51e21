namespace BrakmoorRun.Platform;

/// <summary>
/// A named thing in a scene: its node (pose and hierarchy), its layer, its activation and its
/// components. An object that belongs to no world is a template or a scene still being built: its
/// components receive no callbacks until it joins a world (by cloning or by being attached under a
/// live object), so builders can set every field first.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private int m_Layer;

    public SceneObject(string name)
    {
        Name = name;
        Node = new SceneNode(this);
    }

    public string Name { get; set; }

    public SceneNode Node { get; }

    /// <summary>The world this object lives in, or none for templates and scenes being built.</summary>
    public World? World { get; private set; }

    public bool IsTemplate => World == null;

    public bool IsDestroyed { get; private set; }

    /// <summary>Set once <see cref="World.Destroy"/> was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept when another scene replaces the current one.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>On the root of a pooled copy: the template it was made from.</summary>
    internal SceneObject? RecycleTemplate { get; set; }

    /// <summary>On the root of a pooled copy: the map that made it, used to put it back.</summary>
    internal CloneMap? RecycleMap { get; set; }

    /// <summary>On every object made by a pooled copy's clone: that copy's root.</summary>
    internal SceneObject? RecycleRoot { get; set; }

    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value < 0 || value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            }
            m_Layer = value;
        }
    }

    public bool ActiveSelf => m_ActiveSelf;

    public bool ActiveInHierarchy => m_ActiveInHierarchy;

    public IReadOnlyList<Component> Components => m_Components;

    /// <summary>Adds a component; on a live, active object its creation and activation run at once.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        // Worked out now, while the scene is built, not by reflection when the object first activates mid-run.
        ComponentTypeInfo.Get(component.GetType());
        component.Bind(this);
        m_Components.Add(component);
        if (World != null && !IsDestroyed)
        {
            World.OnComponentAdded(component);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in m_Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component of type T, else the first in its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy && World != null)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        // By index: the children are exposed as a read-only list, whose enumerator would be boxed.
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneNode child = Node.GetChild(i);
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy && World != null)
        {
            return;
        }
        GetComponents(results);
        // By index: the children are exposed as a read-only list, whose enumerator would be boxed.
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneNode child = Node.GetChild(i);
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneNode? n = Node; n != null; n = n.Parent)
        {
            T? found = n.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value)
        {
            return;
        }
        m_ActiveSelf = value;
        RefreshActivation();
    }

    /// <summary>Destroys the object at the end of the frame (at once for a template).</summary>
    public void Destroy()
    {
        if (World != null)
        {
            World.Destroy(this);
        }
        else
        {
            DestroyDetached();
        }
    }

    public override string ToString() => Name;

    internal void OnParentChanged(SceneNode? oldParent)
    {
        World? parentWorld = Node.Parent?.SceneObject.World;
        if (World == null)
        {
            // Joining a live parent brings a detached object into that world.
            if (parentWorld != null)
            {
                SetWorldRecursive(parentWorld);
            }
            return;
        }
        if (Node.Parent != null && parentWorld == null)
        {
            throw new InvalidOperationException("A live object cannot be put under a template.");
        }
        if (Node.Parent == null)
        {
            if (!IsDestroyed)
            {
                World.AddRoot(this);
            }
        }
        else if (oldParent == null)
        {
            World.RemoveRoot(this);
        }
    }

    internal void AfterReparent()
    {
        if (World != null)
        {
            RefreshActivation();
        }
    }

    /// <summary>Brings this detached root into <paramref name="world"/>; callbacks follow activation.</summary>
    internal void JoinWorld(World world)
    {
        if (World != null)
        {
            return;
        }
        SetWorldRecursive(world);
        if (Node.Parent == null)
        {
            world.AddRoot(this);
        }
        RefreshActivation();
    }

    private void SetWorldRecursive(World? world)
    {
        World = world;
        // By index: the children are exposed as a read-only list, whose enumerator would be boxed.
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneNode child = Node.GetChild(i);
            child.SceneObject.SetWorldRecursive(world);
        }
    }

    internal void RefreshActivation()
    {
        if (World == null || IsDestroyed)
        {
            return;
        }
        bool parentActive = Node.Parent == null || Node.Parent.SceneObject.m_ActiveInHierarchy;
        bool now = m_ActiveSelf && parentActive;
        if (now != m_ActiveInHierarchy)
        {
            m_ActiveInHierarchy = now;
            if (now)
            {
                for (int i = 0; i < m_Components.Count; i++)
                {
                    World.OnObjectActivated(m_Components[i]);
                }
            }
            else
            {
                for (int i = 0; i < m_Components.Count; i++)
                {
                    World.OnObjectDeactivated(m_Components[i]);
                }
            }
        }
        // Children follow; a snapshot guards against callbacks that reparent.
        int count = Node.ChildCount;
        if (count == 0)
        {
            return;
        }
        SceneNode[] children = System.Buffers.ArrayPool<SceneNode>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
        {
            children[i] = Node.GetChild(i);
        }
        for (int i = 0; i < count; i++)
        {
            children[i].SceneObject.RefreshActivation();
            children[i] = null!;
        }
        System.Buffers.ArrayPool<SceneNode>.Shared.Return(children);
    }

    /// <summary>Runs deactivation and destruction callbacks and unlinks the object; end of frame only.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        World? world = World;
        if (world != null && RecycleMap != null && RecycleMap.CopyIsIntact())
        {
            // The same callbacks as a destruction, then the copy waits in its pool as a fresh clone.
            Retire(world, this);
            if (Node.Parent == null)
            {
                world.RemoveRoot(this);
            }
            SetWorldRecursive(null);
            Node.SetParent(null, false);
            RecycleMap.Refill();
            world.ReturnToPool(this);
            return;
        }
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            Node.GetChild(i).SceneObject.DestroyNow();
        }
        if (world != null)
        {
            if (m_ActiveInHierarchy)
            {
                m_ActiveInHierarchy = false;
                foreach (Component c in m_Components)
                {
                    world.OnObjectDeactivated(c);
                }
            }
            foreach (Component c in m_Components)
            {
                world.OnComponentDestroyed(c);
            }
            if (Node.Parent == null)
            {
                world.RemoveRoot(this);
            }
        }
        IsDestroyed = true;
        if (Node.Parent != null)
        {
            Node.SetParent(null, false);
        }
        // SetParent(null) on a destroyed object must not re-add it as a root.
        world?.RemoveRoot(this);
    }

    private void Retire(World world, SceneObject root)
    {
        for (int i = Node.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = Node.GetChild(i).SceneObject;
            if (child.RecycleRoot == root)
            {
                child.Retire(world, root);
            }
            else
            {
                // Added after the clone was made: it goes as it would with the copy (or to its own pool).
                child.DestroyNow();
            }
        }
        if (m_ActiveInHierarchy)
        {
            m_ActiveInHierarchy = false;
            foreach (Component c in m_Components)
            {
                world.OnObjectDeactivated(c);
            }
        }
        foreach (Component c in m_Components)
        {
            world.OnComponentDestroyed(c, retiring: true);
        }
    }

    internal void SetPooled(bool pooled)
    {
        IsDestroyed = pooled;
        foreach (Component c in m_Components)
        {
            c.SetPooled(pooled);
        }
    }

    /// <summary>Back to a detached, never-activated state; the pool's refill restores the rest.</summary>
    internal void ResetForReuse(bool activeSelf)
    {
        m_ActiveSelf = activeSelf;
        m_ActiveInHierarchy = false;
        IsDestroyPending = false;
        KeptAcrossLoads = false;
        foreach (Component c in m_Components)
        {
            c.ResetLife();
        }
    }

    private void DestroyDetached()
    {
        IsDestroyed = true;
        foreach (Component c in m_Components)
        {
            c.MarkDestroyed();
        }
        foreach (SceneNode child in Node.Children.ToArray())
        {
            child.SceneObject.DestroyDetached();
        }
    }

    internal void RemoveComponent(Component component) => m_Components.Remove(component);
}
