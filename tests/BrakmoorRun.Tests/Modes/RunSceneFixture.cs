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
/// The real main scene, started straight into a run state (the plain run unless named) as the
/// command line does, with every clip that starts recorded by name.
/// </summary>
public sealed class RunSceneFixture : IDisposable
{
    /// <summary>Every run state: the shared run rules are checked against each.</summary>
    public static readonly string[] RunStateNames = { GameState.StateName, GameVeskTravelState.StateName };

    public static TheoryData<string> RunStates
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string name in RunStateNames)
            {
                data.Add(name);
            }
            return data;
        }
    }

    /// <summary>Each run state with each of two cases.</summary>
    public static IEnumerable<object[]> RunStatesAndFlags =>
        RunStateNames.SelectMany(name => new[] { new object[] { name, true }, new object[] { name, false } });

    public RunSceneFixture(string? language = "en-US", string runState = GameState.StateName, int? maxSegments = null, string stage = "Default")
    {
        PlayerData.ResetInstance();
        T = new TestWorld();
        if (language != null)
        {
            T.Preferences.SetString(GUITranslator.LanguagePreference, language);
        }
        T.World.Audio.ClipStarted += (_, clip) => Started.Add(clip.Name);
        ThemeCatalog.Register();
        T.World.Scenes.Register(MainScene.Create(T.World, new StartSettings { Headless = true, StartState = runState, MaxSegments = maxSegments, Stage = stage }));
        T.World.Scenes.LoadScene(MainScene.Name);
        T.StepUntil(() => GameManager.Instance?.TopState is IRunState, 10);
        Manager = GameManager.Instance!;
        Run = (IRunState)Manager.TopState!;
        Track = Parts.Track!;
        Runner = Parts.Runner!;
        Countdown = Parts.Countdown!;
    }

    public TestWorld T { get; }
    public GameManager Manager { get; }

    /// <summary>The run state in progress, through what every run state offers.</summary>
    public IRunState Run { get; }

    /// <summary>The run's track, runner and widgets as its state handed them to the shared mechanics.</summary>
    public RunParts Parts => Run.Run.Parts;

    /// <summary>The name of the run state's loop theme.</summary>
    public string LoopTheme => ((AState)Run).musicTheme!.Name;

    /// <summary>The plain run state (for what only it has).</summary>
    public GameState State => (GameState)Run;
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
