using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The main scene: the state machine and everything that hangs off it.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static ISceneSource Create(StartSettings settings)
    {
        _ = settings;
        return new BuiltScene(Name, () => Array.Empty<SceneObject>());
    }
}
