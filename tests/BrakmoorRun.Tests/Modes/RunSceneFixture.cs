using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Modes;

/// <summary>
/// The real main scene, started straight into the plain run as the command line does, with every
/// clip that starts recorded by name.
/// </summary>
public sealed class RunSceneFixture : IDisposable
{
    public RunSceneFixture(string? language = "en-US")
    {
        PlayerData.ResetInstance();
        T = new TestWorld();
        if (language != null)
        {
            T.Preferences.SetString(GUITranslator.LanguagePreference, language);
        }
        T.World.Audio.ClipStarted += (_, clip) => Started.Add(clip.Name);
        ThemeCatalog.Register();
        T.World.Scenes.Register(MainScene.Create(T.World, new StartSettings { Headless = true, StartState = GameState.StateName }));
        T.World.Scenes.LoadScene(MainScene.Name);
        T.StepUntil(() => GameManager.Instance?.TopState is GameState, 10);
        Manager = GameManager.Instance!;
        State = (GameState)Manager.TopState!;
        Track = State.trackManager!;
        Runner = State.characterController!;
        Countdown = State.countdown!;
    }

    public TestWorld T { get; }
    public GameManager Manager { get; }
    public GameState State { get; }
    public TrackManager Track { get; }
    public CharacterInputController Runner { get; }
    public Countdown Countdown { get; }

    /// <summary>Names of the clips started since the scene was built, in order.</summary>
    public List<string> Started { get; } = new();

    public int Count(string clip) => Started.Count(n => n == clip);

    public bool MusicVoicePlaying(string clip) => MusicPlayer.Instance?.Node.Find(clip) is { SceneObject.IsDestroyed: false } voice && !voice.SceneObject.IsDestroyPending;

    public void Dispose()
    {
        T.World.Clock.TimeScale = 1f;
        T.Dispose();
        PlayerData.ResetInstance();
    }
}
