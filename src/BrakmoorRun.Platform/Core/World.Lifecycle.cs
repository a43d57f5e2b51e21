/*
 * Takes a component through its create, activate, deactivate and destroy callbacks and keeps the
 * per-callback lists matched to whether it is active. Changes to the object's activity or to
 * Enabled end in Activate or Deactivate, which fill and empty the lists that RunFrame walks. The
 * start callback is only queued here; RunPendingStarts runs it later. State flags change before
 * the callback they belong to, so a callback that re-enters this code sees the new state.
 */
namespace BrakmoorRun.Platform;

public sealed partial class World
{
    internal void OnComponentAdded(Component component)
    {
        if (component.SceneObject.ActiveInHierarchy)
        {
            OnObjectActivated(component);
        }
    }

    /// <summary>The component's object became active in its hierarchy.</summary>
    internal void OnObjectActivated(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        // Creation does not depend on Enabled: a disabled component on an active object is created
        // now and activated once enabled.
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            Invoke(component, static c => c.InvokeCreate());
            // OnCreate may have deactivated the object again.
            if (!component.SceneObject.ActiveInHierarchy || component.IsDestroyed)
            {
                return;
            }
        }
        if (component.Enabled)
        {
            Activate(component);
        }
    }

    internal void OnObjectDeactivated(Component component)
    {
        // Stopped here rather than in Deactivate, so OnEnabledChanged alone leaves a disabled
        // component's tasks running.
        component.StopAllTasks();
        if (component.IsActiveCallbacks)
        {
            Deactivate(component);
        }
    }

    internal void OnEnabledChanged(Component component)
    {
        if (!component.SceneObject.ActiveInHierarchy || !component.IsCreated || component.IsDestroyed)
        {
            return;
        }
        if (component.Enabled && !component.IsActiveCallbacks)
        {
            Activate(component);
        }
        else if (!component.Enabled && component.IsActiveCallbacks)
        {
            Deactivate(component);
        }
    }

    private void Activate(Component component)
    {
        component.IsActiveCallbacks = true;
        ComponentTypeInfo info = ComponentTypeInfo.Get(component.GetType());
        if (info.HasUpdate)
        {
            m_Update.Add(component);
        }
        if (info.HasLateUpdate)
        {
            m_LateUpdate.Add(component);
        }
        if (info.HasPhysicsStep)
        {
            m_PhysicsStep.Add(component);
        }
        if (info.HasApplicationPause)
        {
            m_ApplicationPause.Add(component);
        }
        // Deactivate leaves an unstarted component queued and RunPendingStarts skips it while
        // inactive, so re-enabling it must not queue it twice.
        if (!component.IsStarted && !m_PendingStart.Contains(component))
        {
            m_PendingStart.Add(component);
        }
        Invoke(component, static c => c.InvokeActivate());
    }

    private void Deactivate(Component component)
    {
        component.IsActiveCallbacks = false;
        m_Update.Remove(component);
        m_LateUpdate.Remove(component);
        m_PhysicsStep.Remove(component);
        m_ApplicationPause.Remove(component);
        Invoke(component, static c => c.InvokeDeactivate());
    }

    internal void OnComponentDestroyed(Component component) => OnComponentDestroyed(component, retiring: false);

    /// <summary>The destruction callbacks; a retiring component (going back to its pool) is not marked destroyed.</summary>
    internal void OnComponentDestroyed(Component component, bool retiring)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        component.StopAllTasks();
        if (component.IsActiveCallbacks)
        {
            Deactivate(component);
        }
        // A retiring component is not marked destroyed, so RunPendingStarts would not drop it by
        // that flag.
        m_PendingStart.Remove(component);
        if (component.IsCreated)
        {
            Invoke(component, static c => c.InvokeDestroy());
        }
        // OnObjectActivated ignores destroyed components, so marking a pooled one would stop its
        // callbacks on reuse.
        if (!retiring)
        {
            component.MarkDestroyed();
        }
    }

    /// <summary>
    /// A throwing callback is counted and logged, and the transition carries on; a failed create is
    /// still followed by activation.
    /// </summary>
    private static void Invoke(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception e)
        {
            ReportException(e);
        }
    }
}
