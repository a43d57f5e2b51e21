using System.Collections;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>Loads "Main" in the background and switches to it once loaded and the minimum time since start has passed.</summary>
public sealed class Loading : Component
{
    public const string MainSceneName = "Main";

    public float m_MinTime = 3f;

    protected override void OnStart() => StartTask(LoadMain());

    private IEnumerator LoadMain()
    {
        SceneLoadOperation? operation = World.Scenes.LoadSceneAsync(MainSceneName);
        if (operation == null)
        {
            yield break;
        }
        operation.AllowSceneActivation = false;
        // The minimum time counts from the application's start, not from the load's.
        while (operation.Progress < 0.9f || World.Clock.RealtimeSinceStartup < m_MinTime)
        {
            yield return null;
        }
        operation.AllowSceneActivation = true;
    }
}
