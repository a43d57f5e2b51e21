using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// A run started straight away, on the same builders as the main scene's run: the shared run world
/// (track, runner with its camera rig and hooks, director) with the chosen stage and character, and
/// the plain run state with its display. With autoplay a bot swipes; a headless bot's session ends
/// after its first lost run or ten minutes of runs.
/// </summary>
public static class DemoRunScene
{
    public const string Name = "DemoRun";

    public static ISceneSource Create(World world, StartSettings settings) => new BuiltScene(Name, () => Build(world, settings));

    public static IReadOnlyList<SceneObject> Build(World world, StartSettings settings)
    {
        ThemeCatalog.Register();
        GameAudioLibrary sounds = GameAudioLibrary.Shared;
        var roots = new List<SceneObject> { MusicPlayerSetup.Build(world, sounds) };
        roots.Add(LocalisationSetup.CreateTranslator().SceneObject);

        bool travel = settings.Stage == Stage2Theme.Stage;
        RunWorld run = RunWorldBuilder.Build(settings, RunHooks.Create(), sounds, travel);
        roots.AddRange(run.Roots);
        // The pause menu's main-menu button starts the run again: there is no menu here.
        GameState state = RunStateBuilder.BuildState(run, settings, GameState.StateName, sounds);
        roots.Add(state.SceneObject);

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        manager.states = new AState[] { state };
        // Entered by the starter after the director's first frame, as the command line's run is.
        managerObject.SetActive(false);
        roots.Add(managerObject);

        var root = new SceneObject("DemoRun");
        var director = root.AddComponent<DemoRunDirector>();
        director.state = state;
        director.track = run.Track;
        director.runner = run.Runner;
        director.look = ThemeCatalog.LookOf(settings.Stage);
        director.autoplay = settings.Autoplay;
        director.quitWhenDone = settings.Headless && settings.Autoplay;
        roots.Add(root);
        roots.Add(RunHooks.Starter(manager, GameState.StateName));
        return roots;
    }
}
