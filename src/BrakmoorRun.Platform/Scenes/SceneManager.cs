namespace BrakmoorRun.Platform;

/// <summary>Scenes by name: synchronous and background loads that replace the current scene.</summary>
public sealed class SceneManager
{
    private readonly World m_World;
    private readonly Dictionary<string, ISceneSource> m_Catalog = new();
    private readonly List<SceneLoadOperation> m_Loads = new();
    private readonly Dictionary<string, ISceneLoadJob> m_Preloads = new();

    internal SceneManager(World world)
    {
        m_World = world;
    }

    /// <summary>
    /// Background loads finish inside the call that starts them. Headless runs use it so that a run
    /// depends on game time alone, never on how fast the machine builds a scene.
    /// </summary>
    public bool SynchronousLoads { get; set; }

    /// <summary>The name of the scene loaded last.</summary>
    public string ActiveSceneName { get; private set; } = "";

    public void Register(ISceneSource source) => m_Catalog[source.Name] = source;

    public bool Contains(string name) => m_Catalog.ContainsKey(name);

    /// <summary>
    /// Starts building a scene in the background that a later load of it takes over, built or well
    /// on its way (the start builds the first menus while the loading screen is still being made).
    /// Does nothing when loads are synchronous, so such runs build in the same order as ever.
    /// </summary>
    public void Preload(string name)
    {
        if (SynchronousLoads || m_Preloads.ContainsKey(name))
        {
            return;
        }
        if (!m_Catalog.TryGetValue(name, out ISceneSource? source))
        {
            Log.Error("Scene \"" + name + "\" is not in the catalog");
            return;
        }
        m_Preloads.Add(name, source.BeginLoad(m_World));
    }

    /// <summary>Replaces the current scene at once.</summary>
    public void LoadScene(string name)
    {
        if (!m_Catalog.TryGetValue(name, out ISceneSource? source))
        {
            Log.Error("Scene \"" + name + "\" is not in the catalog");
            return;
        }
        IReadOnlyList<SceneObject> roots = m_Preloads.Remove(name, out ISceneLoadJob? preloaded) ? Drain(preloaded)
            : source is BuiltScene built ? built.Build() : Drain(source.BeginLoad(m_World));
        Activate(name, roots);
    }

    /// <summary>Starts a background load; the scene replaces the current one once activation is allowed.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (!m_Catalog.TryGetValue(name, out ISceneSource? source))
        {
            Log.Error("Scene \"" + name + "\" is not in the catalog");
            return null;
        }
        ISceneLoadJob job = m_Preloads.Remove(name, out ISceneLoadJob? preloaded) ? preloaded
            : SynchronousLoads && source is BuiltScene built ? new ReadyJob(built.Build()) : source.BeginLoad(m_World);
        var operation = new SceneLoadOperation(name, job);
        m_Loads.Add(operation);
        return operation;
    }

    /// <summary>Whether the scene is active, or built and only waiting for its activation.</summary>
    public bool IsReady(string name)
    {
        if (ActiveSceneName == name || (m_Preloads.TryGetValue(name, out ISceneLoadJob? preloaded) && preloaded.IsLoaded))
        {
            return true;
        }
        foreach (SceneLoadOperation operation in m_Loads)
        {
            if (operation.SceneName == name && operation.IsLoaded)
            {
                return true;
            }
        }
        return false;
    }

    internal void ApplyPendingActivation()
    {
        for (int i = 0; i < m_Loads.Count; i++)
        {
            SceneLoadOperation operation = m_Loads[i];
            if (operation.ReadyToActivate)
            {
                m_Loads.RemoveAt(i);
                Activate(operation.SceneName, operation.TakeRoots());
                operation.MarkDone();
                return;
            }
        }
    }

    private static IReadOnlyList<SceneObject> Drain(ISceneLoadJob job)
    {
        SpinWait spin = default;
        while (!job.IsLoaded)
        {
            spin.SpinOnce();
        }
        return job.TakeRoots();
    }

    private void Activate(string name, IReadOnlyList<SceneObject> roots)
    {
        m_World.UnloadSceneObjects();
        ActiveSceneName = name;
        foreach (SceneObject root in roots)
        {
            m_World.Add(root);
        }
        Log.Info("Scene \"" + name + "\" loaded");
    }

    private sealed class ReadyJob : ISceneLoadJob
    {
        private readonly IReadOnlyList<SceneObject> m_Roots;

        public ReadyJob(IReadOnlyList<SceneObject> roots)
        {
            m_Roots = roots;
        }

        public float Progress => 1f;

        public bool IsLoaded => true;

        public IReadOnlyList<SceneObject> TakeRoots() => m_Roots;
    }
}
