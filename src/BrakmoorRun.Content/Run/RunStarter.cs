using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// Enters a chosen state once the scene has had its first frame (so every component has started,
/// the camera director included), then removes itself. Used to start a run from the command line.
/// </summary>
public sealed class RunStarter : Component
{
    public GameManager? manager;
    public string stateName = "";

    protected override void OnStart() => StartTask(SwitchAfterFirstFrame());

    private IEnumerator SwitchAfterFirstFrame()
    {
        yield return null;
        GameManager? target = manager ?? GameManager.Instance;
        if (target == null)
        {
            Log.Warning("No game manager to enter the state " + stateName + " with");
        }
        else
        {
            target.SwitchState(stateName);
        }
        SceneObject.Destroy();
    }
}
