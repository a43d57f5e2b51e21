namespace BrakmoorRun.Platform;

/// <summary>
/// A scene made by builder code. The builder makes detached objects only (no world, no callbacks), so
/// it runs on a background thread during an asynchronous load.
/// </summary>
public sealed class BuiltScene : ISceneSource
{
    private readonly Func<IReadOnlyList<SceneObject>> m_Build;

    public BuiltScene(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        Name = name;
        m_Build = build;
    }

    public string Name { get; }

    /// <summary>Builds on the calling thread (synchronous loads).</summary>
    public IReadOnlyList<SceneObject> Build() => m_Build();

    public ISceneLoadJob BeginLoad(World world) => new Job(Task.Run(m_Build));

    private sealed class Job : ISceneLoadJob
    {
        private readonly Task<IReadOnlyList<SceneObject>> m_Task;

        public Job(Task<IReadOnlyList<SceneObject>> task)
        {
            m_Task = task;
        }

        public float Progress => m_Task.IsCompleted ? 1f : 0.5f;

        public bool IsLoaded => m_Task.IsCompleted;

        public IReadOnlyList<SceneObject> TakeRoots()
        {
            if (m_Task.IsFaulted)
            {
                World.ReportException(m_Task.Exception!.GetBaseException());
                return Array.Empty<SceneObject>();
            }
            return m_Task.Result;
        }
    }
}
