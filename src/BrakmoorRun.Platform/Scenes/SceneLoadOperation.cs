namespace BrakmoorRun.Platform;

/// <summary>
/// A background scene load. Its progress runs to 0.9 when the scene is loaded and stays there while
/// activation is held back; once <see cref="AllowSceneActivation"/> is set, the next frame replaces
/// the current scene and the operation is done (progress 1).
/// </summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    private readonly ISceneLoadJob m_Job;

    internal SceneLoadOperation(string sceneName, ISceneLoadJob job)
    {
        SceneName = sceneName;
        m_Job = job;
    }

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : m_Job.IsLoaded ? 0.9f : Math.Min(0.9f, m_Job.Progress * 0.9f);

    /// <summary>Built, whether or not its activation is allowed yet.</summary>
    public bool IsLoaded => IsDone || m_Job.IsLoaded;

    internal bool ReadyToActivate => !IsDone && m_Job.IsLoaded && AllowSceneActivation;

    internal IReadOnlyList<SceneObject> TakeRoots() => m_Job.TakeRoots();

    internal void MarkDone() => IsDone = true;
}
