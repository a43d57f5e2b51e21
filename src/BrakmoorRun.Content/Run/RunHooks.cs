using BrakmoorRun.Content.Characters;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>The animation hooks the plain runner's controller carries, and the command line's direct start.</summary>
public static class RunHooks
{
    /// <summary>The intro's end starts the countdown; entering the running state starts the track.</summary>
    public static RunnerHooks Create() => new() { IntroEnd = new StartCountdown(), RunningEntered = new RestartRunning() };

    /// <summary>An object that enters <paramref name="stateName"/> after the scene's first frame.</summary>
    public static SceneObject Starter(GameManager manager, string stateName)
    {
        var obj = new SceneObject("StartState");
        RunStarter starter = obj.AddComponent<RunStarter>();
        starter.manager = manager;
        starter.stateName = stateName;
        return obj;
    }
}
