/*
 * Sets up a small game world in which the ranking and settings tests run without a server. The
 * constructor stores the language, builds the world around the scripted transport and the
 * in-memory preferences, then adds the network, translator, track, two game-over screens, settings
 * panel and state manager, and steps once. Tests script Http first, then call ShowList or
 * ShowSettingsList, which drive the screens through the manager or the panel and step until
 * IsListed. PlayerData is static, so it is reset both before the world is built and after it is
 * disposed.
 */
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Screens;

/// <summary>
/// The game-over screens and the settings panel as the main scene builds them, with the ranking
/// client on a scripted transport, the real translator and tables, and stand-ins for the states
/// the screens lead to ("Game", "Login", "Terms", "Menu").
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public ScreensFixture(string language = "en-US")
    {
        PlayerData.ResetInstance();
        Http = new ScriptedHttp();
        Preferences = new MemoryPreferenceStore();
        // Stored before the world and the screens exist, so whatever reads the language while they
        // are built finds the requested one.
        Preferences.SetString(PreferenceKeys.Language, language);
        T = new TestWorld(Preferences, http: Http);
        Network = T.World.CreateObject("ZarnNetwork").AddComponent<ZarnNetwork>();
        Network.baseURL = "http://ranking.test/";
        T.World.Add(LocalisationSetup.CreateTranslator().SceneObject);
        Track = T.Create<TrackManager>("TrackManager");

        GameOver = GameOverScreen.Build(GameOverState.DefaultStateId, Track);
        GameOverTravel = GameOverScreen.Build(GameOverState.TravelStateId, Track);
        var forced = new List<LocalisedText?>();
        var runCanvas = new SceneObject("RunCanvas");
        runCanvas.AddComponent<Canvas>();
        Settings = SettingsPanel.Build(runCanvas.Node, Track, forced);
        T.World.Add(GameOver.SceneObject);
        T.World.Add(GameOverTravel.SceneObject);
        T.World.Add(runCanvas);

        var managerObject = new SceneObject("GameManager");
        Manager = managerObject.AddComponent<GameManager>();
        // SwitchState finds its target by name, so the stubs carry the names the screens switch to
        // and stand next to the two real screens.
        Manager.states = new AState[]
        {
            Stub("Game"), GameOver, GameOverTravel, Stub(GameOverState.LoginState), Stub(GameOverState.TermsState), Stub(GameOverState.MenuState), Stub("GameVeskTravel"),
        };
        T.World.Add(managerObject);
        T.Step();
    }

    public ScriptedHttp Http { get; }
    public MemoryPreferenceStore Preferences { get; }
    public TestWorld T { get; }
    public ZarnNetwork Network { get; }
    public TrackManager Track { get; }
    public GameOverState GameOver { get; }
    public GameOverState GameOverTravel { get; }
    public SettingsStateless Settings { get; }
    public GameManager Manager { get; }

    /// <summary>
    /// Needs a state on the manager's stack; with none, the name lookup throws.
    /// </summary>
    public string Top => Manager.TopState!.GetName();

    /// <summary>
    /// Fills in the login directly, so no login request appears in Http.Requests. The id equals the
    /// one the reply scripted by ScriptedHttp.Board hands out.
    /// </summary>
    public void LogIn(string name = "Ana")
    {
        Network.loginInfo.id = "user-1";
        Network.loginInfo.name = name;
        Network.loginInfo.city = "Lima";
        Network.loginInfo.club = "Sol";
    }

    /// <summary>Switches to the state and steps until its list is up (or fails after a few seconds).</summary>
    public void ShowList(GameOverState screen, string from = GameOverState.LoginState)
    {
        // Entering another state first makes it the one the screen is entered from, and lets a
        // screen that is already on top be entered afresh.
        Manager.SwitchState(from);
        Manager.SwitchState(screen.GetName());
        T.StepUntil(() => screen.IsListed, 600);
        T.Step();
    }

    public void ShowSettingsList()
    {
        Settings.SceneObject.SetActive(true);
        T.Step();
        Settings.OpenRanking();
        T.StepUntil(() => Settings.IsListed, 600);
        T.Step();
    }

    /// <summary>
    /// A destroyed row can stay under the root until the next step, so rows waiting for destruction
    /// are left out of the count.
    /// </summary>
    public static RankingEntry[] Rows(SceneObject root) =>
        root.Node.Children.Where(c => !c.SceneObject.IsDestroyPending).Select(c => c.SceneObject.GetComponent<RankingEntry>()!).ToArray();

    public static float Height(SceneObject root) => root.GetComponent<UiRect>()!.sizeDelta.Y;

    public void Dispose()
    {
        T.Dispose();
        PlayerData.ResetInstance();
    }

    private StubState Stub(string name)
    {
        SceneObject obj = T.World.CreateObject(name);
        StubState state = obj.AddComponent<StubState>();
        state.stateName = name;
        // Stays inactive until Enter turns it on; Exit turns it off again.
        obj.SetActive(false);
        return state;
    }

    public sealed class StubState : AState
    {
        public string stateName = "";

        public override void Enter(AState? from) => SceneObject.SetActive(true);

        public override void Exit(AState to) => SceneObject.SetActive(false);

        public override void Tick()
        {
        }

        public override string GetName() => stateName;
    }
}
