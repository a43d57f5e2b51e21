using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The title screen: the game's name and a play button that starts a plain run. It stands first
/// until the language and menu screens take its place; the back key quits.
/// </summary>
public sealed class TitleState : AState
{
    public const string StateName = "Title";

    public UiButton? playButton;
    public string playState = "Game";

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        playButton?.onClick.Remove(Play);
        playButton?.AddListener(Play);
    }

    public override void Exit(AState to)
    {
        SceneObject.SetActive(false);
    }

    public override void Tick()
    {
        if (World.Input.BackKeyDown)
        {
            World.System.Quit(0);
        }
    }

    public override string GetName() => StateName;

    public void Play() => manager?.SwitchState(playState);
}
