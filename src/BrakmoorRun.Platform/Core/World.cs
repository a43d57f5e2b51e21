using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The running engine: the live scene objects, the per-callback lists, the clock, the timed tasks,
/// the subsystems and the one frame loop (<see cref="RunFrame"/>). One world is current at a time.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? s_Current;
    private static World? s_Main;

    private readonly List<SceneObject> m_Roots = new();
    private readonly CallbackList m_Update = new(CallbackKind.Update);
    private readonly CallbackList m_LateUpdate = new(CallbackKind.LateUpdate);
    private readonly CallbackList m_PhysicsStep = new(CallbackKind.PhysicsStep);
    private readonly CallbackList m_ApplicationPause = new(CallbackKind.ApplicationPause);
    private readonly List<Component> m_PendingStart = new();
    private readonly List<SceneObject> m_DestroyQueue = new();
    private readonly List<Component> m_ComponentDestroyQueue = new();
    private double m_PhysicsAccumulator;
    private bool m_ApplicationPaused;
    private bool m_Disposed;

    public World(WorldServices? services = null)
    {
        Services = services ?? new WorldServices();
        Clock = new GameClock();
        Random = new EngineRandom(0);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioSystem(this);
        Rendering = new RenderWorld(this);
        Ui = new UiSystem(this);
        Report = new SessionReport();
        s_Current = this;
        s_Main = this;
    }

    /// <summary>Makes this the world of the calling thread only (work handed to another thread).</summary>
    public void MakeCurrentOnThisThread() => s_Current = this;

    /// <summary>The world of this thread (the main thread's world elsewhere).</summary>
    public static World Current => ThreadWorld ?? s_Main ?? throw new InvalidOperationException("No world is running.");

    public static bool HasCurrent => (ThreadWorld ?? s_Main) != null;

    // A pool thread keeps what it was last given; a world disposed since is no longer anyone's.
    private static World? ThreadWorld => s_Current is { m_Disposed: false } current ? current : null;

    public WorldServices Services { get; }
    public GameClock Clock { get; }
    public EngineRandom Random { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Rendering { get; }
    public UiSystem Ui { get; }
    public SessionReport Report { get; }

    public TouchInput Input => Services.Input;
    public IPreferenceStore Preferences => Services.Preferences;
    public DataFolder Data => Services.Data;
    public ISystemServices System => Services.System;

    /// <summary>Exceptions caught in callbacks and tasks since start.</summary>
    public static int ExceptionCount { get; private set; }

    public IReadOnlyList<SceneObject> Roots => m_Roots;

    public int UpdateCallbackCount => m_Update.Count;

    public bool ApplicationPaused => m_ApplicationPaused;

    /// <summary>Makes this the current world of the calling thread (tests that run several in turn).</summary>
    public void MakeCurrent()
    {
        s_Current = this;
        s_Main = this;
    }

    /// <summary>A new empty object at the root of this world.</summary>
    public SceneObject CreateObject(string name, SceneNode? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.Node.SetParent(parent, false);
            if (obj.World == null)
            {
                // The parent is a template: the new object stays detached with it.
                return obj;
            }
            obj.RefreshActivation();
        }
        else
        {
            obj.JoinWorld(this);
        }
        return obj;
    }

    /// <summary>Brings a detached hierarchy (built by content code) into the world.</summary>
    public SceneObject Add(SceneObject detached)
    {
        if (detached.World == null)
        {
            detached.JoinWorld(this);
        }
        return detached;
    }

    /// <summary>Clones a template (or any object) at the template's own pose, at the root.</summary>
    public SceneObject Clone(SceneObject template) => Clone(template, null, keepWorldPose: true);

    /// <summary>Clones a template under <paramref name="parent"/>; the copy keeps its template's local pose.</summary>
    public SceneObject Clone(SceneObject template, SceneNode? parent, bool keepWorldPose = false) =>
        Place(CloneMap.Clone(template), parent, keepWorldPose);

    private SceneObject Place(SceneObject copy, SceneNode? parent, bool keepWorldPose)
    {
        if (parent != null)
        {
            copy.Node.SetParent(parent, keepWorldPose);
            copy.RefreshActivation();
        }
        else
        {
            copy.JoinWorld(this);
        }
        return copy;
    }

    /// <summary>Clones a template at a world pose, optionally under a parent.</summary>
    public SceneObject Clone(SceneObject template, Vector3 position, Quaternion rotation, SceneNode? parent = null) =>
        Place(CloneMap.Clone(template), position, rotation, parent);

    private SceneObject Place(SceneObject copy, Vector3 position, Quaternion rotation, SceneNode? parent)
    {
        copy.Node.LocalPosition = position;
        copy.Node.LocalRotation = rotation;
        if (parent != null)
        {
            copy.Node.SetParent(parent, true);
            copy.RefreshActivation();
        }
        else
        {
            copy.JoinWorld(this);
        }
        return copy;
    }

    public T Clone<T>(T template, Vector3 position, Quaternion rotation, SceneNode? parent = null) where T : Component
    {
        SceneObject copy = Clone(template.SceneObject, position, rotation, parent);
        return (T)FindCounterpart(template, copy);
    }

    private static Component FindCounterpart(Component template, SceneObject copy)
    {
        // By index: the components are exposed as a read-only list, whose enumerator would be boxed
        // at every spawn.
        IReadOnlyList<Component> components = template.SceneObject.Components;
        int index = 0;
        while (index < components.Count - 1 && components[index] != template)
        {
            index++;
        }
        return copy.Components[index];
    }

    /// <summary>Destroys an object (and its descendants) at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }
        obj.IsDestroyPending = true;
        m_DestroyQueue.Add(obj);
    }

    public void DestroyComponent(Component component)
    {
        if (!component.IsDestroyed && !m_ComponentDestroyQueue.Contains(component))
        {
            m_ComponentDestroyQueue.Add(component);
        }
    }

    /// <summary>Keeps the object (a root) when another scene replaces the current one.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj;
        while (root.Node.Parent != null)
        {
            root = root.Node.Parent.SceneObject;
        }
        root.KeptAcrossLoads = true;
    }

    /// <summary>The first active object with this name, searching every live hierarchy.</summary>
    public SceneObject? Find(string name)
    {
        foreach (SceneObject root in m_Roots)
        {
            SceneObject? found = FindActive(root, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        for (int i = 0; i < obj.Node.ChildCount; i++)
        {
            SceneNode child = obj.Node.GetChild(i);
            SceneObject? found = FindActive(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first active, enabled component of this type in the world, or none.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (SceneObject root in m_Roots)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found != null && found is Component { IsActiveAndEnabled: true })
            {
                return found;
            }
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (SceneObject root in m_Roots)
        {
            root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Tells every component that the application went to (true) or came back from (false) the
    /// background.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == m_ApplicationPaused)
        {
            return;
        }
        m_ApplicationPaused = paused;
        int count = m_ApplicationPause.BeginWalk();
        for (int i = 0; i < count; i++)
        {
            Component? c = m_ApplicationPause[i];
            if (c == null)
            {
                continue;
            }
            try
            {
                c.InvokeApplicationPause(paused);
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
        m_ApplicationPause.EndWalk();
    }

    public static void ReportException(Exception e)
    {
        ExceptionCount++;
        Log.Error("Exception: " + e);
    }

    internal static void ResetExceptionCount() => ExceptionCount = 0;

    internal void AddRoot(SceneObject obj)
    {
        if (!m_Roots.Contains(obj))
        {
            m_Roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => m_Roots.Remove(obj);

    public void Dispose()
    {
        m_Disposed = true;
        foreach (SceneObject root in m_Roots.ToArray())
        {
            root.DestroyNow();
        }
        m_Roots.Clear();
        m_Pools.Clear();
        Audio.Shutdown();
        if (s_Current == this)
        {
            s_Current = null;
        }
        if (s_Main == this)
        {
            s_Main = null;
        }
    }
}
