/*
 * Assembles the main scene as one ordered list of root objects. The plain run is built first
 * because its runner and track are then handed to the selection screens, the travel run and the
 * game-over screens, so both modes work on the same pair. All states are gathered into one array
 * for the game manager, which is added near the end with the reporters and the optional bot. The
 * start settings decide which character is worn, whether a bot plays, and whether a starter enters
 * a state directly.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The main scene: the state machine, its screens and runs, and everything that hangs off it.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static ISceneSource Create(World world, StartSettings settings) => new BuiltScene(Name, () => Build(world, settings));

    private static IReadOnlyList<SceneObject> Build(World world, StartSettings settings)
    {
        GameAudioLibrary library = GameAudioLibrary.Shared;
        var roots = new List<SceneObject>();
        // The application-wide services: they claim their instance and survive later loads.
        roots.Add(MusicPlayerSetup.Build(world));
        var network = new SceneObject("ZarnNetwork");
        var client = network.AddComponent<ZarnNetwork>();
        client.urlOverride = settings.RankingUrl;
        client.ownService = settings.RankingService;
        roots.Add(network);
        GUITranslator translator = LocalisationSetup.CreateTranslator();
        roots.Add(translator.SceneObject);

        RunContent run = RunStateBuilder.Build(settings, MenuState.StateName, RunHooks.Create());
        roots.AddRange(run.Roots);

        (SceneObject plainStage, SceneNode?[] plainDisplays) = SelectionModels.BuildDisplays("CharRunDisplays", CharacterCatalog.Plain, RunWorldBuilder.CharRunSpot, SelectionModels.PlainSpacing);
        (SceneObject travelStage, SceneNode?[] travelDisplays) = SelectionModels.BuildDisplays("CharTravelDisplays", CharacterCatalog.Travel, RunWorldBuilder.CharTravelSpot, SelectionModels.TravelSpacing);
        roots.Add(plainStage);
        roots.Add(travelStage);
        // Clamped just as the runner's builder clamps it, so the index names the look the runner
        // already wears: with three characters, 7 becomes 2 and -1 becomes 0.
        int plainIndex = Math.Clamp(settings.Character, 0, CharacterCatalog.Plain.Length - 1);
        SceneNode?[] plainRunners = SelectionModels.RunnerModels(run.Runner, CharacterCatalog.Plain, plainIndex, null, library);
        // The runner was built with a plain look, so no travel model is the one it already wears;
        // -1 matches no catalogue index.
        SceneNode?[] travelRunners = SelectionModels.RunnerModels(run.Runner, CharacterCatalog.Travel, -1, RunnerControllers.CreateTravel(RunHooks.Create()), library);

        CharState charState = CharScreen.Build(plainDisplays, plainRunners);
        charState.controller = run.Runner;
        CharTravelState charTravel = CharTravelScreen.Build(travelDisplays, travelRunners, library.Get(ClipNames.CharSelectionLoop), null);
        charTravel.controller = run.Runner;
        // The runners stand on the far ground under the sky of the stage they are chosen for.
        charState.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(DefaultTheme.Stage);
        charTravel.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(Stage2Theme.Stage);
        GameVeskTravelState travelRun = TravelRunStateBuilder.Build(MenuState.StateName, run.Track, run.Runner, library);
        if (settings.StartState == GameVeskTravelState.StateName)
        {
            // Started straight into the travel run: its runner stands in for the plain one, as the carousel would choose it.
            int travelIndex = Math.Clamp(settings.Character, 0, travelRunners.Length - 1);
            // The runner's builder stays silent about an unknown character when the start state is
            // the travel run, so the warning is given here.
            if (travelIndex != settings.Character)
            {
                Log.Warning("There is no travel-run character " + settings.Character + "; character " + travelIndex + " runs");
            }
            // One pass over both lists leaves a single model active, which also switches off the
            // plain one the runner was built with; null entries are skipped.
            foreach (SceneNode? model in plainRunners.Concat(travelRunners))
            {
                model?.SceneObject.SetActive(model == travelRunners[travelIndex]);
            }
            // The controller must drive the model just shown, and the travel screen's choice must
            // name the same index.
            run.Runner.character = travelRunners[travelIndex]?.SceneObject.GetComponent<Game.Runner.Character>();
            charTravel.charChosen = travelIndex;
        }

        var states = new List<AState>
        {
            LanguageScreen.Build(library),
            TermsScreen.Build(),
            LoginScreen.Build(),
            MenuScreen.Build(library),
            LevelSelectionScreen.Build(),
            charState,
            charTravel,
            run.State,
            travelRun,
            GameOverScreen.Build(GameOverState.DefaultStateId, run.Track),
            GameOverScreen.Build(GameOverState.TravelStateId, run.Track),
        };
        foreach (AState state in states)
        {
            // The plain run's state object is already a root, added with the run's other roots,
            // and must not be listed twice.
            if (!roots.Contains(state.SceneObject))
            {
                roots.Add(state.SceneObject);
            }
        }

        var managerObject = new SceneObject("GameManager");
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.states = states.ToArray();

        var reporter = new SceneObject("RunReport");
        reporter.AddComponent<RunReport>().state = run.State;
        reporter.AddComponent<RunReport>().state = travelRun;
        reporter.AddComponent<FlowReport>().manager = manager;
        roots.Add(reporter);
        roots.Add(managerObject);
        // An explicit setting wins over autoplay: false keeps the screen bot out of an autoplayed
        // run, and only an unset value follows autoplay.
        if (settings.ScreenBot ?? settings.Autoplay)
        {
            // Plays the screens while the run's own bot swipes.
            var bot = new SceneObject("ScreenBot");
            bot.AddComponent<ScreenBot>().seed = settings.Seed ?? 1;
            // Inserting at the manager's index puts the bot just before it and leaves the manager
            // last.
            roots.Insert(roots.IndexOf(managerObject), bot);
        }
        SceneOrder.Check(roots, translator, manager);
        if (settings.StartState != null)
        {
            // Added after the order check and behind every other root, since the starter relies on
            // their first-run callbacks having come before its own.
            roots.Add(RunHooks.Starter(manager, settings.StartState));
        }
        return roots;
    }
}
