using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// The travel run's state on its canvas "GameVeskTravel", on the run world both modes share: its
/// display with the four travel items, its intro, loop and winning music and the multiplier sounds.
/// </summary>
public static class TravelRunStateBuilder
{
    public static GameVeskTravelState Build(string mainMenuState, TrackManager track, CharacterInputController runner, GameAudioLibrary library)
    {
        Canvas canvas = UiBuilder.Canvas(GameVeskTravelState.ObjectName, sortOrder: 10);
        GameVeskTravelState state = canvas.SceneObject.AddComponent<GameVeskTravelState>();
        canvas.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(Stage2Theme.Stage);
        state.mainMenuState = mainMenuState;
        state.trackManager = track;
        state.characterController = runner;
        state.introTheme = library.Get(ClipNames.TravelIntro);
        state.musicTheme = library.Get(ClipNames.TravelLoop);
        state.winningTheme = library.Get(ClipNames.WinningThemeTravel);
        // Entry k − 1 for multiplier k: one for each multiplier the track can reach.
        state.multipSound = ClipNames.Multipliers.Take(track.speedStep + 1).Select(name => (AudioClip?)library.Get(name)).ToArray();
        Sprite[] icons = { RunIcons.TravelItem(1), RunIcons.TravelItem(2), RunIcons.TravelItem(3), RunIcons.TravelItem(4) };
        state.UseDisplay(RunHud.Build(canvas.Node, state, track, runner, library.Get(ClipNames.CountdownTick), library.Get(ClipNames.CountdownReady), icons));
        canvas.SceneObject.SetActive(false);
        return state;
    }
}
