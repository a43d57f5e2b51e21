using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>What the plain run adds to the main scene: its state, what it runs on, and the objects to add as roots.</summary>
public sealed class RunContent
{
    public required GameState State { get; init; }
    public required Director Director { get; init; }
    public required TrackManager Track { get; init; }
    public required CharacterInputController Runner { get; init; }
    public List<SceneObject> Roots { get; } = new();
}

/// <summary>
/// Builds the plain run: the shared run world, then the plain run state's canvas "GameVeskRun" with
/// its display.
/// </summary>
public static class RunStateBuilder
{
    /// <param name="mainMenuState">Where the pause menu's main-menu button leads.</param>
    /// <param name="hooks">The animation hooks that start the countdown and the track (none: nothing starts the run by itself).</param>
    public static RunContent Build(StartSettings settings, string mainMenuState, RunnerHooks? hooks = null, GameAudioLibrary? library = null)
    {
        library ??= GameAudioLibrary.Shared;
        RunWorld world = RunWorldBuilder.Build(settings, hooks, library);
        GameState state = BuildState(world, settings, mainMenuState, library);
        var content = new RunContent { State = state, Director = world.Director, Track = world.Track, Runner = world.Runner };
        content.Roots.AddRange(world.Roots);
        content.Roots.Add(state.SceneObject);
        return content;
    }

    /// <summary>The plain run state on its own canvas, with its display, running on <paramref name="world"/>.</summary>
    public static GameState BuildState(RunWorld world, StartSettings settings, string mainMenuState, GameAudioLibrary library)
    {
        TrackManager track = world.Track;
        CharacterInputController runner = world.Runner;
        Canvas canvas = UiBuilder.Canvas(GameState.ObjectName, sortOrder: 10);
        GameState state = canvas.SceneObject.AddComponent<GameState>();
        canvas.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(settings.Stage);
        state.mainMenuState = mainMenuState;
        state.trackManager = track;
        state.characterController = runner;
        state.musicTheme = library.Get(ClipNames.MainLoop);
        state.winningTheme = library.Get(ClipNames.WinningTheme);
        state.UseDisplay(RunHud.Build(canvas.Node, state, track, runner, library.Get(ClipNames.CountdownTick), library.Get(ClipNames.CountdownReady)));
        canvas.SceneObject.SetActive(false);
        return state;
    }
}
