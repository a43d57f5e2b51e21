using System.Collections;

namespace BrakmoorRun.Platform;

/// <summary>
/// A behaviour attached to a scene object. The world calls the overridden callbacks, in this order
/// over a component's life:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active in a live world;</item>
/// <item><see cref="OnActivate"/> each time the object becomes active in its hierarchy (and the component is enabled);</item>
/// <item><see cref="OnStart"/> once, at the start of the first frame after its first activation;</item>
/// <item>each frame while active: <see cref="OnPhysicsStep"/> per fixed step with <see cref="OnTriggerEnter"/> /
///   <see cref="OnTriggerExit"/> after it, then <see cref="OnUpdate"/>, then <see cref="OnLateUpdate"/>;</item>
/// <item><see cref="OnApplicationPause"/> when the application goes to or returns from the background;</item>
/// <item><see cref="OnDeactivate"/> each time the object stops being active (destruction included);</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed, if it was ever created.</item>
/// </list>
/// Only callbacks a type overrides are walked, from per-callback lists. Public fields are the
/// designer's values; they are copied when a template is cloned.
/// </summary>
public abstract class Component
{
    private SceneObject? m_SceneObject;
    private bool m_Enabled = true;
    internal readonly int[] slots = { -1, -1, -1, -1 };
    // The running tasks it owns, newest first, linked through the tasks themselves: owning a task costs no list.
    internal TimedTask? firstTask;

    public SceneObject SceneObject => m_SceneObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object.");

    public SceneNode Node => SceneObject.Node;

    /// <summary>The world of the object, or the current world for components on templates.</summary>
    public World World => m_SceneObject?.World ?? World.Current;

    public string Name => SceneObject.Name;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsActiveCallbacks { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the component takes part while its object is active.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }
            m_Enabled = value;
            m_SceneObject?.World?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in a live world.</summary>
    public bool IsActiveAndEnabled => m_Enabled && m_SceneObject != null && m_SceneObject.ActiveInHierarchy && !IsDestroyed;

    internal void Bind(SceneObject owner) => m_SceneObject = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>A pooled copy reads as destroyed while it waits, so what still holds it lets go.</summary>
    internal void SetPooled(bool pooled) => IsDestroyed = pooled;

    /// <summary>Back to a never-created component, for a copy that is used again.</summary>
    internal void ResetLife()
    {
        IsCreated = false;
        IsStarted = false;
        IsActiveCallbacks = false;
        while (firstTask != null)
        {
            firstTask.UnlinkFromOwner();
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed task owned by this component: its first part runs now, up to its first wait.
    /// It stops for good when this object is deactivated or destroyed.
    /// </summary>
    public TimedTask StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    /// <summary>
    /// As <see cref="StartTask(IEnumerator)"/>, reusing <paramref name="finished"/>, a handle this
    /// component keeps of an earlier task, once that task is done and the world has let it go: with
    /// a routine object that restarts itself, a task started again and again allocates nothing. Only
    /// pass a handle nobody else waits on.
    /// </summary>
    public TimedTask StartTask(IEnumerator routine, TimedTask? finished) => World.Tasks.Start(this, routine, finished);

    /// <summary>
    /// As <see cref="StartTask"/> for a task nobody waits for or stops by hand (it still stops with
    /// this object): no handle is returned, so its bookkeeping is reused and starting it allocates
    /// nothing. A routine object that restarts itself makes the whole start free of allocation.
    /// </summary>
    public void RunTask(IEnumerator routine) => World.Tasks.Run(this, routine);

    public void StopTask(TimedTask? task) => task?.Stop();

    public void StopAllTasks()
    {
        // Newest first; a task that is already done still leaves the chain.
        while (firstTask != null)
        {
            TimedTask task = firstTask;
            task.Stop();
            task.UnlinkFromOwner();
        }
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void DestroyComponent() => World.DestroyComponent(this);

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnLateUpdate()
    {
    }

    protected virtual void OnPhysicsStep()
    {
    }

    protected virtual void OnTriggerEnter(TriggerVolume other)
    {
    }

    protected virtual void OnTriggerExit(TriggerVolume other)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnDeactivate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called on a fresh clone after its public fields were copied from <paramref name="source"/>;
    /// components with private designer state copy it here, remapping references through
    /// <paramref name="map"/>.
    /// </summary>
    protected virtual void OnCloned(Component source, CloneMap map)
    {
    }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeActivate() => OnActivate();
    internal void InvokeStart() => OnStart();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeTriggerEnter(TriggerVolume other) => OnTriggerEnter(other);
    internal void InvokeTriggerExit(TriggerVolume other) => OnTriggerExit(other);
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeDeactivate() => OnDeactivate();
    internal void InvokeDestroy() => OnDestroy();
    internal void InvokeCloned(Component source, CloneMap map) => OnCloned(source, map);
}
