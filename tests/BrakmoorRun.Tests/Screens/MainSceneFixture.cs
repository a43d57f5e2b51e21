using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Screens;

/// <summary>
/// The real main scene from its start state, headless, on a 1080×1920 screen, with the ranking
/// client on a scripted transport and system services that only record.
/// </summary>
public sealed class MainSceneFixture : IDisposable
{
    /// <param name="system">The system services instead of <see cref="System"/>.</param>
    public MainSceneFixture(Action<MemoryPreferenceStore>? preferences = null, ISystemServices? system = null)
    {
        PlayerData.ResetInstance();
        Preferences = new MemoryPreferenceStore();
        Preferences.SetString(PreferenceKeys.Language, "en-US");
        preferences?.Invoke(Preferences);
        Http = new ScriptedHttp();
        Http.Board(("Ana", 10, false));
        System = new RecordingSystem();
        T = new TestWorld(Preferences, http: Http, system: system ?? System);
        T.World.Input.SetScreenSize(1080, 1920);
        ThemeCatalog.Register();
        T.World.Scenes.Register(MainScene.Create(T.World, new StartSettings { Headless = true }));
        T.World.Scenes.LoadScene(MainScene.Name);
        T.StepUntil(() => GameManager.Instance?.TopState != null, 10);
        T.Step(3);
        Manager = GameManager.Instance!;
    }

    public TestWorld T { get; }
    public MemoryPreferenceStore Preferences { get; }
    public ScriptedHttp Http { get; }
    public RecordingSystem System { get; }
    public GameManager Manager { get; }

    public string Top => Manager.TopState!.GetName();

    public T State<T>() where T : AState => Manager.states.OfType<T>().Single();

    /// <summary>Clicks the button at <paramref name="path"/> under the state's object, then steps a frame.</summary>
    public void Click(AState state, string path)
    {
        SceneNode? node = state.Node.FindPath(path);
        Assert.True(node != null, "no " + path + " under " + state.GetName());
        UiButton button = node!.SceneObject.GetComponent<UiButton>()!;
        Assert.True(button.IsInteractive, path + " cannot be pressed");
        button.Click();
        T.Step();
    }

    public bool MusicPlaying(string clip) =>
        MusicPlayer.Instance?.Node.Find(clip) is { SceneObject.IsDestroyed: false } voice && !voice.SceneObject.IsDestroyPending;

    public int MusicVoices => MusicPlayer.Instance!.Node.Children.Count(c => !c.SceneObject.IsDestroyPending && c.SceneObject.GetComponent<AudioSource>() != null);

    public void Dispose()
    {
        T.Dispose();
        PlayerData.ResetInstance();
    }
}
