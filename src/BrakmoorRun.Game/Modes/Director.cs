using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// Switches the scene's virtual cameras between the two character-selection views and the run view
/// by activating exactly one of them; the camera brain on the same object follows the active one and
/// blends. The end of either run returns to the plain run's selection view.
/// </summary>
public class Director : Component
{
    public CameraBrain? brain;
    public VirtualCamera? camPlayer;
    public VirtualCamera? camCharTravel;
    public VirtualCamera? camCharRun;

    public static Director? instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnStart()
    {
        brain = GetComponent<CameraBrain>();
        Set(camPlayer, false);
    }

    public void GameStart()
    {
        Set(camCharRun, false);
        Set(camCharTravel, false);
        Set(camPlayer, true);
    }

    public void GameEnd()
    {
        Set(camPlayer, false);
        Set(camCharRun, true);
        Set(camCharTravel, false);
    }

#pragma warning disable IDE1006 // the stage selection calls these by their given names
    public void setTravelCharSelection()
    {
        Set(camPlayer, false);
        Set(camCharRun, false);
        Set(camCharTravel, true);
    }

    public void setRunCharSelection()
    {
        Set(camPlayer, false);
        Set(camCharTravel, false);
        Set(camCharRun, true);
    }
#pragma warning restore IDE1006

    private static void Set(VirtualCamera? camera, bool active) => camera?.SceneObject.SetActive(active);
}
