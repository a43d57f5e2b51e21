using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The small first scene: the animated loading screen while "Main" loads.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static ISceneSource Create() => new BuiltScene(Name, () => Array.Empty<SceneObject>());
}
