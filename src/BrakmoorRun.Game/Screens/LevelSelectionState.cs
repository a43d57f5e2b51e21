/*
 * Enter shows the screen and StartGame carries the choice on: it stores the stage, sets the
 * Director's selection mode, then switches state, which leaves through Exit. OnUpdate keeps the
 * labels translated and the loading picture turning meanwhile.
 */
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Screens;

/// <summary>
/// The stage selection: the picked stage goes to the track manager, and "Stage2" (exactly) opens
/// the travel run's carousel, any other name the plain run's selection.
/// </summary>
public sealed class LevelSelectionState : AState
{
    public const string StateName = "LevelSelection";
    public const string TravelStage = "Stage2";

    public UiImage? loading;
    public UiButton? stg1Button;
    public UiButton? stg2Button;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        SceneObject.SetActive(true);
        // StartGame leaves the picture on and Exit does not hide it, so a return visit must clear
        // it here.
        loading?.SceneObject.SetActive(false);
    }

    public override void Exit(AState to) => SceneObject.SetActive(false);

    public override void Tick()
    {
    }

    public void StartGame(string stage)
    {
        TrackManager? track = World.FindComponent<TrackManager>();
        // Without a track manager the stage is not stored, yet the switch below still happens.
        if (track != null)
        {
            track.selectedStage = stage;
        }
        loading?.SceneObject.SetActive(true);
        // Case counts: "stage2" or null falls through to CharState.
        if (string.Equals(stage, TravelStage, StringComparison.Ordinal))
        {
            Director.instance?.setTravelCharSelection();
            manager?.SwitchState(CharTravelState.StateName);
            return;
        }
        Director.instance?.setRunCharSelection();
        manager?.SwitchState(CharState.StateName);
    }

    protected override void OnUpdate()
    {
        GUITranslator.Instance?.UpdateLocalisedObjects();
        ScreenSteps.TurnLoading(loading);
    }
}
