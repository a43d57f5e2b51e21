using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>The back key, on the screen that carries this: all music stops, then the named state is entered.</summary>
public sealed class OnEscapeSwitchState : Component
{
    public string state = "";

    protected override void OnUpdate()
    {
        if (!World.Input.BackKeyDown)
        {
            return;
        }
        MusicPlayer.Instance?.StopAll();
        GameManager.Instance?.SwitchState(state);
    }
}
