using BrakmoorRun.Desktop.DevViews;
using System.Diagnostics;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Platform;
using BrakmoorRun.RankingServer;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Runs one session: sets up the services and the world, starts the game, drives frames until the
/// window closes, the game quits or the frame budget is spent, then saves and reports.
/// </summary>
public sealed class GameHost
{
    /// <summary>A single frame never counts for more than this, so a stall (a window drag) is not a burst of physics steps.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private readonly HostOptions m_Options;
    private readonly FrameStats m_Stats = new();
    private readonly StartTimes m_StartTimes = new();

    public GameHost(HostOptions options)
    {
        m_Options = options;
    }

    public FrameStats Stats => m_Stats;

    /// <summary>Frames the loop ran.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Called once the world exists and before the game starts (tests, the drawing check scene).</summary>
    public Action<World>? OnWorldCreated { get; set; }

    public int Run(Func<HostOptions, IFrameDriver> createDriver)
    {
        bool dataWritable = PrepareFolder(m_Options.ResolvedDataDir, "data", "the settings and the log", out string dataDir);
        bool configWritable = PrepareFolder(m_Options.ResolvedConfigDir, "preference", "the preferences", out string configDir);
        Log.SetFile(dataWritable ? Path.Combine(dataDir, "log.txt") : null);
        Log.Info("BrakmoorRun starting ({0}), data in {1}, preferences in {2}", m_Options.Headless ? "headless" : "windowed", dataDir, configDir);

        // A signal ends the session like closing the window: saved, reported, the ranking service stopped.
        using var signals = new StopSignals();
        IFrameDriver? driver = null;
        IDisposable? services = null;
        World? world = null;
        JsonPreferenceStore? preferences = null;
        int exitCode = 0;
        try
        {
            preferences = new JsonPreferenceStore(configDir, configWritable);
            // Started first, so the service comes up while the window opens.
            EmbeddedRanking? ranking = EmbeddedRanking.Start(m_Options.Settings.RankingUrl, preferences, dataDir);
            m_Options.Settings.RankingService = ranking;
            services = ranking;
            if (!m_Options.Headless)
            {
                WindowPlacement.Restore(m_Options, preferences);
                if (!m_Options.NoWarmUp && !m_Options.DemoRender)
                {
                    // The loading screen stands for seconds: time enough to compile what the run will call.
                    CodeWarmUp.Start();
                }
            }
            var data = new DataFolder(dataDir) { IsWritable = dataWritable };
            if (m_Options.Headless)
            {
                world = CreateWorld(preferences, data);
                StartGame(world);
                driver = createDriver(m_Options);
            }
            else
            {
                // Opening the window takes most of the time before the first frame and must happen on
                // this thread; the world, the sound device and the first scene are made meanwhile.
                World? made = null;
                Task starting = Task.Run(() =>
                {
                    made = CreateWorld(preferences, data);
                    StartGame(made);
                });
                try
                {
                    driver = createDriver(m_Options);
                }
                finally
                {
                    // Waited for even when the window fails, so the world is reported and disposed with the session.
                    ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
                    world = made;
                }
                starting.GetAwaiter().GetResult();
                // Made current on the thread that built it; the frames run on this one.
                world!.MakeCurrent();
            }
            world.Input.Device = driver.Input;
            world.Input.Clipboard = driver.Clipboard;
            driver.Attach(world);
            exitCode = Loop(world, driver, signals);
        }
        catch (Exception e)
        {
            World.ReportException(e);
            exitCode = 1;
        }
        finally
        {
            Shutdown(world, preferences, driver, services);
        }
        return exitCode;
    }

    private World CreateWorld(JsonPreferenceStore preferences, DataFolder data) =>
        new World(new WorldServices
        {
            // The driver's devices replace these once it exists.
            Input = new TouchInput(new NullInputDevice(), m_Options.WindowWidth, m_Options.WindowHeight),
            Preferences = preferences,
            Data = data,
            System = new DefaultSystemServices { LaunchBrowser = !m_Options.Headless },
            AudioOutput = HostHooks.CreateAudioOutput(m_Options),
        });

    private void StartGame(World world)
    {
        // Read before the first clip is asked for; a start without one makes the sounds and keeps them.
        GameAudioLibrary.Shared.UseCache(world.Services.Data);
        // Headless frames outrun any background build; loading in step keeps runs replayable.
        world.Scenes.SynchronousLoads = m_Options.Headless;
        OnWorldCreated?.Invoke(world);
        if (m_Options.DemoRender)
        {
            DemoRenderScene.Build(world);
        }
        else
        {
            GameBootstrap.Start(world, m_Options.Settings);
        }
    }

    // A folder that cannot be created or written (a read-only disk, a file in its way) does not stop
    // the game: what would be kept there lives in memory for the session, and that is said once here
    // rather than at every save. Nothing goes to another folder instead, where the player would not
    // find it again.
    private static bool PrepareFolder(string path, string what, string kept, out string fullPath)
    {
        fullPath = path;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(fullPath);
            string probe = Path.Combine(fullPath, ".write-test-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The " + what + " folder \"" + path + "\" cannot be written (" + e.Message + "); the game plays on with " + kept + " in memory, and they are not kept after it ends");
            return false;
        }
    }

    private int Loop(World world, IFrameDriver driver, StopSignals signals)
    {
        int? limit = m_Options.Frames;
        while (true)
        {
            if (signals.IsRequested)
            {
                Log.Info("Stopping on {0}", signals.Received.Result);
                return world.ExitCode;
            }
            if (world.QuitRequested)
            {
                return world.ExitCode;
            }
            if (limit is int n && FramesRun >= n)
            {
                return 0;
            }
            if (driver.ShouldClose)
            {
                Log.Info("The window was closed");
                return world.ExitCode;
            }
            RunOneFrame(world, driver);
        }
    }

    private void RunOneFrame(World world, IFrameDriver driver)
    {
        TimeSpan compileBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        try
        {
            float dt = ClampFrame(driver.BeginFrame());
            world.RunFrame(dt);
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
        FramesRun++;
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        m_Stats.Record(world.Clock.FrameCount, ms, allocated, world.Rendering.DrawCalls);
        m_Stats.RecordRuntime(
            (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileBefore).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore,
            GC.CollectionCount(0));
        m_StartTimes.Frame(world);
        try
        {
            driver.EndFrame();
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
    }

    /// <summary>A measured frame duration made safe for the clock: never negative, never more than <see cref="MaxFrameSeconds"/>.</summary>
    public static float ClampFrame(float seconds) =>
        float.IsFinite(seconds) && seconds > 0 ? Math.Min(seconds, MaxFrameSeconds) : 0f;

    private void Shutdown(World? world, JsonPreferenceStore? preferences, IFrameDriver? driver, IDisposable? services)
    {
        // The window remembers its place as it closes, before the preferences go to disk.
        driver?.Detach();
        try
        {
            preferences?.Flush();
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
        if (world != null)
        {
            WriteReport(world);
            try
            {
                world.Dispose();
            }
            catch (Exception e)
            {
                World.ReportException(e);
            }
        }
        Dispose(driver);
        Dispose(services);
        // A sound cache still being written is finished, unless that would hold the exit up long.
        if (!GameAudioLibrary.Shared.CacheWritten.Wait(TimeSpan.FromSeconds(3)))
        {
            Log.Info("The sound cache was not finished before the exit; the sounds will be made again at the next start");
        }
        Log.Info("BrakmoorRun stopped after {0} frames", FramesRun);
        Log.SetFile(null);
    }

    private static void Dispose(IDisposable? disposable)
    {
        try
        {
            disposable?.Dispose();
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
    }

    private void WriteReport(World world)
    {
        if (m_Options.ReportPath == null)
        {
            return;
        }
        try
        {
            m_Stats.WriteTo(world.Report);
            m_StartTimes.WriteTo(world.Report);
            string path = Path.GetFullPath(m_Options.ReportPath);
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // Whole or not at all, and no temporary file left behind when it cannot be written.
            DurableFile.Write(path, new System.Text.UTF8Encoding(false).GetBytes(world.Report.ToJson(world)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The report could not be written to " + m_Options.ReportPath + ": " + e.Message);
        }
    }
}
