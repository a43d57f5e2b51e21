namespace BrakmoorRun.Platform;

/// <summary>A scene the catalog can load by name.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Starts loading; the job reports progress and, once loaded, hands over the scene's roots.</summary>
    ISceneLoadJob BeginLoad(World world);
}

public interface ISceneLoadJob
{
    /// <summary>0 to 1 while loading; loaded when <see cref="IsLoaded"/>.</summary>
    float Progress { get; }

    bool IsLoaded { get; }

    /// <summary>The detached root objects of the loaded scene; called once, on the main thread.</summary>
    IReadOnlyList<SceneObject> TakeRoots();
}
