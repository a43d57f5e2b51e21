using BrakmoorRun.Content.Art;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.PlainRun;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Scenes;

/// <summary>The main scene: the state machine and everything that hangs off it.</summary>
public static class MainScene
{
    public const string Name = "Main";

    public static ISceneSource Create(World world, StartSettings settings) => new BuiltScene(Name, () => Build(world, settings));

    private static IReadOnlyList<SceneObject> Build(World world, StartSettings settings)
    {
        var roots = new List<SceneObject>();
        // The application-wide services: they claim their instance and survive later loads.
        roots.Add(MusicPlayerSetup.Build(world));
        var network = new SceneObject("ZarnNetwork");
        var client = network.AddComponent<ZarnNetwork>();
        client.urlOverride = settings.RankingUrl;
        client.ownService = settings.RankingService;
        roots.Add(network);
        // The translator comes before the screens, so their widgets find it when they register.
        roots.Add(LocalisationSetup.CreateTranslator().SceneObject);

        var managerObject = new SceneObject("GameManager");
        var manager = managerObject.AddComponent<GameManager>();
        var states = new List<AState> { BuildTitle(roots) };
        // The plain run; its main-menu button leads to the title until the menu exists.
        RunContent run = RunStateBuilder.Build(settings, TitleState.StateName, RunHooks.Create());
        roots.AddRange(run.Roots);
        states.Add(run.State);
        foreach (string id in new[] { GameOverState.DefaultStateId, GameOverState.TravelStateId })
        {
            GameOverState gameOver = GameOverScreen.Build(id, run.Track);
            // Until the login and menu screens join the scene: no login detour, retry to the title.
            gameOver.loginState = null;
            gameOver.menuState = TitleState.StateName;
            roots.Add(gameOver.SceneObject);
            states.Add(gameOver);
        }
        var reporter = new SceneObject("RunReport");
        reporter.AddComponent<RunReport>().state = run.State;
        reporter.AddComponent<FlowReport>().manager = manager;
        roots.Add(reporter);
        manager.states = states.ToArray();
        // The manager joins last: entering a state starts tasks on that state's object, which must be live.
        roots.Add(managerObject);
        if (settings.StartState != null)
        {
            roots.Add(RunHooks.Starter(manager, settings.StartState));
        }
        return roots;
    }

    private static TitleState BuildTitle(List<SceneObject> roots)
    {
        Canvas canvas = UiBuilder.Canvas("TitleCanvas");
        SceneNode screen = canvas.Node;
        canvas.SceneObject.SetActive(false);
        roots.Add(canvas.SceneObject);
        UiImage sky = UiBuilder.Backdrop(screen, "Background", Color.White);
        sky.sprite = SpritePainter.Gradient("title_sky", 4, 128, Color.FromHex(0x2B5BA8), Color.FromHex(0xF2C27B));
        UiImage hills = UiBuilder.Image(screen, "Hills", SpritePainter.Hills("title_hills", 300, 200, Color.FromHex(0x5E8C4A), Color.FromHex(0x2F5233), 9), 0, 0, 0, 700);
        hills.preserveAspect = false;
        hills.Rect().StretchWidth(700, UiAnchor.Bottom);

        UiBuilder.Label(screen, "Title", "BrakmoorRun", 0, 340, 1000, 220, 140, Color.White, bold: true);
        UiBuilder.Label(screen, "Tagline", "Run, jump, slide", 0, 190, 1000, 80, 56, Color.FromHex(0xFFF4DC))
            .Localise(LocalisationKeys.Menu.Tagline);
        UiButton play = UiBuilder.Button(screen, "PlayButton", "PLAY", 0, -190, 520, 170, fontSize: 72);
        play.GetComponentInChildren<TextLabel>()!.Localise(LocalisationKeys.Menu.Play);

        var state = canvas.SceneObject.AddComponent<TitleState>();
        state.playButton = play;
        return state;
    }
}
