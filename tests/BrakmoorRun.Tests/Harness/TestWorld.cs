using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Harness;

/// <summary>
/// A headless world for tests: scripted touches, preferences in memory, a fresh data folder, log
/// capture, and frames stepped by hand at a fixed duration.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public TestWorld(IPreferenceStore? preferences = null, DataFolder? data = null, IHttpTransport? http = null, ISystemServices? system = null)
    {
        Log.ConsoleEnabled = false;
        Touches = new ScriptedInputDevice();
        Preferences = preferences ?? new MemoryPreferenceStore();
        Data = data ?? DataFolder.Temporary();
        Logs = Log.Capture();
        World = new World(new WorldServices
        {
            Input = new TouchInput(Touches, 540, 960),
            Preferences = Preferences,
            Data = Data,
            System = system ?? new DefaultSystemServices(),
            Http = http ?? new HttpTransport(),
        });
        // Frames stepped by hand are the wall clock too, so deadlines do not depend on the machine.
        World.Clock.WallSecondsSource = () => World.Clock.UnscaledTime;
    }

    public World World { get; }
    public ScriptedInputDevice Touches { get; }
    public IPreferenceStore Preferences { get; }
    public DataFolder Data { get; }
    public LogCapture Logs { get; }

    public GameClock Clock => World.Clock;

    /// <summary>A new live object at the root with one component.</summary>
    public T Create<T>(string name = "Object") where T : Component, new() => World.CreateObject(name).AddComponent<T>();

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            World.RunFrame(dt);
        }
    }

    /// <summary>Steps frames until the predicate holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> predicate, int maxFrames = 100_000, float dt = Frame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate())
            {
                return i;
            }
            World.RunFrame(dt);
        }
        throw new Xunit.Sdk.XunitException("Condition not reached within " + maxFrames + " frames");
    }

    public void StepSeconds(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    public void Dispose()
    {
        World.Dispose();
        Logs.Dispose();
        if (Directory.Exists(Data.Path))
        {
            try
            {
                Directory.Delete(Data.Path, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
