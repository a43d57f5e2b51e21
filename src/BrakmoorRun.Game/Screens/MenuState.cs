using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The main menu: one play button that opens the stage selection. Its theme keeps playing into
/// the selections until a later screen stops it by name.
/// </summary>
public sealed class MenuState : AState
{
    public const string StateName = "Menu";

    public UiImage? loading;
    public UiButton? playButton;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        loading?.SceneObject.SetActive(false);
        playButton?.SceneObject.SetActive(true);
        StartTask(MusicPlay(musicTheme, true, 1f, 0f));
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
    }

    public void StartGame()
    {
        loading?.SceneObject.SetActive(true);
        playButton?.SceneObject.SetActive(false);
        manager?.SwitchState(LevelSelectionState.StateName);
    }

    protected override void OnUpdate()
    {
        GUITranslator.Instance?.UpdateLocalisedObjects();
        ScreenSteps.TurnLoading(loading);
    }
}
