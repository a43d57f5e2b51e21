namespace BrakmoorRun.Platform;

public sealed partial class World
{
    /// <summary>Set by <see cref="ISystemServices.Quit"/>; the host ends its loop.</summary>
    public bool QuitRequested { get; internal set; }

    public int ExitCode { get; internal set; }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds. This is the only place that
    /// orders the engine's work within a frame.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        MakeCurrent();
        Clock.FrameCount++;
        Clock.Advance(unscaledDelta);

        // Input first, so everything in the frame sees the same touches.
        Input.Poll();
        // The interface takes presses on its elements before game code reads the touch (no swipe from a button press).
        Ui.ProcessPointer();
        // A scene that finished loading replaces the old one before anything runs against it.
        Scenes.ApplyPendingActivation();
        // Components activated since the last frame run their first-run callback before any other.
        RunPendingStarts();
        // Physics steps: fixed game-time steps, as many as the accumulated game time holds.
        RunPhysicsSteps();
        // The frame's own work.
        Walk(m_Update, static c => c.InvokeUpdate());
        // Tasks resume after the frame's callbacks, seeing their results.
        Tasks.RunFrameTasks();
        // Animation after the game logic that sets its parameters, so changes show this frame.
        Animation.Update(Clock.DeltaTime);
        // Late work (cameras following what moved).
        Walk(m_LateUpdate, static c => c.InvokeLateUpdate());
        // Audio mixes what this frame asked for, in game time.
        Audio.Update(Clock.UnscaledDeltaTime);
        // Layout of the user interface, then the host draws the frame.
        Ui.Update();
        Rendering.Render();
        // Tasks that wait for the end of the frame see the finished frame.
        Tasks.RunEndOfFrameTasks();
        // Destruction last, so nothing in the frame found a half-removed object.
        RunDestruction();
    }

    private void RunPendingStarts()
    {
        // Starting may activate more components; they start in this same pass.
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            Component c = m_PendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveCallbacks)
            {
                continue;
            }
            c.IsStarted = true;
            Invoke(c, static x => x.InvokeStart());
        }
        m_PendingStart.RemoveAll(static c => c.IsStarted || c.IsDestroyed);
    }

    private void RunPhysicsSteps()
    {
        m_PhysicsAccumulator += Clock.frameDelta;
        float step = Clock.FixedDeltaTime;
        while (m_PhysicsAccumulator >= step)
        {
            m_PhysicsAccumulator -= step;
            Clock.inPhysicsStep = true;
            Walk(m_PhysicsStep, static c => c.InvokePhysicsStep());
            Physics.Step();
            Clock.inPhysicsStep = false;
        }
    }

    private static void Walk(CallbackList list, Action<Component> callback)
    {
        int count = list.BeginWalk();
        for (int i = 0; i < count; i++)
        {
            Component? c = list[i];
            if (c == null)
            {
                continue;
            }
            try
            {
                callback(c);
            }
            catch (Exception e)
            {
                ReportException(e);
            }
        }
        list.EndWalk();
    }

    private void RunDestruction()
    {
        // Destroying may queue more destruction (callbacks destroying others); drain it all.
        while (m_ComponentDestroyQueue.Count > 0 || m_DestroyQueue.Count > 0)
        {
            while (m_ComponentDestroyQueue.Count > 0)
            {
                Component c = m_ComponentDestroyQueue[^1];
                m_ComponentDestroyQueue.RemoveAt(m_ComponentDestroyQueue.Count - 1);
                OnComponentDestroyed(c);
                c.SceneObject.RemoveComponent(c);
            }
            while (m_DestroyQueue.Count > 0)
            {
                SceneObject obj = m_DestroyQueue[^1];
                m_DestroyQueue.RemoveAt(m_DestroyQueue.Count - 1);
                obj.DestroyNow();
            }
        }
    }

    /// <summary>Destroys everything not kept across loads; the scene manager calls it on a switch.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (SceneObject root in m_Roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
            {
                root.DestroyNow();
            }
        }
    }
}
