using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// Enters a chosen state in the scene's first frame, then removes itself; used to start a run from
/// the command line. Its object is added after the scene's other roots, so its first-run callback
/// comes after theirs (the camera director's included) and before any camera has been shown: the run
/// opens on its own camera instead of blending from the selection view.
/// </summary>
public sealed class RunStarter : Component
{
    public GameManager? manager;
    public string stateName = "";

    protected override void OnStart()
    {
        GameManager? target = manager ?? GameManager.Instance;
        AimSelectionCamera();
        if (target == null)
        {
            Log.Warning("No game manager to enter the state " + stateName + " with");
        }
        else if (!target.SceneObject.ActiveSelf)
        {
            // A manager kept inactive until now enters its first state as it wakes.
            target.SceneObject.SetActive(true);
            if (target.TopState?.GetName() != stateName)
            {
                target.SwitchState(stateName);
            }
        }
        else
        {
            target.SwitchState(stateName);
        }
        SceneObject.Destroy();
    }

    // The stage selection points the cameras at a selection's characters before it opens one.
    private void AimSelectionCamera()
    {
        if (stateName == CharTravelState.StateName)
        {
            Director.instance?.setTravelCharSelection();
        }
        else if (stateName == CharState.StateName)
        {
            Director.instance?.setRunCharSelection();
        }
    }
}
