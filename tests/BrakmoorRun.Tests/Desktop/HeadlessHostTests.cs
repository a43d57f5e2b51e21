/*
 * Runs the whole game without a window, through GameHost and a HeadlessDriver, and checks the exit
 * code, the frame count and what is left on disk. Each test builds its options, may hook
 * OnWorldCreated to change the world, runs the host to the end and then reads the report, the
 * captured log or the files. Many tests spoil a folder or file first, with a blocking file, a
 * read-only mount, a full disk or pipes, and expect the game to play all its frames and say what
 * went wrong. All paths lie under a temporary root that Dispose deletes, apart from the mounts
 * made by the harness.
 */
using System.Text.Json.Nodes;
using BrakmoorRun.Desktop;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Desktop;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each its own folder.
    /// The folder itself is not created here.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "BrakmoorRun-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests()
    {
        Log.ConsoleEnabled = false;
    }

    /// <summary>
    /// The extra arguments come after the defaults. A test that repeats an option, such as
    /// --data-dir or --report, relies on the later value winning.
    /// </summary>
    private HostOptions Options(params string[] extra)
    {
        var args = new List<string>
        {
            "--headless",
            "--data-dir", Path.Combine(m_Root, "data"),
            "--config-dir", Path.Combine(m_Root, "config"),
            "--report", Path.Combine(m_Root, "report.json"),
        };
        args.AddRange(extra);
        CommandLineResult parsed = CommandLine.Parse(args);
        Assert.True(parsed.IsValid, parsed.Error);
        return parsed.Options!;
    }

    private static int RunHeadless(GameHost host) => host.Run(_ => new HeadlessDriver());

    /// <summary>
    /// Reads the report at the default path, so it can only be called after a run that wrote it
    /// there.
    /// </summary>
    private JsonObject Report() => (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(m_Root, "report.json")))!;

    [Fact]
    public void SixHundredFramesExitCleanlyAndReport()
    {
        var host = new GameHost(Options("--frames", "600"));
        Assert.Equal(0, RunHeadless(host));
        JsonObject report = Report();
        Assert.Equal(600, (int)report["frames"]!);
        // Headless frames advance the game clock by a fixed step: 600 frames in 10 seconds is 60 a
        // second, however fast the run really is.
        Assert.Equal(10.0, (double)report["gameSeconds"]!, 2);
        Assert.NotNull(report["logLines"]!["information"]);
        Assert.NotNull(report["logLines"]!["warning"]);
        Assert.NotNull(report["logLines"]!["error"]);
        Assert.NotNull(report["exceptions"]);
        Assert.Equal(600 - FrameStats.DefaultWarmUpFrames, (int)report["measuredFrames"]!);
        foreach (string key in new[] { "allocatedBytesPerFrame", "frameMsMedian", "frameMsP99", "drawCallsPerFrame" })
        {
            Assert.True(report.ContainsKey(key), key);
        }
        Assert.True(File.Exists(Path.Combine(m_Root, "data", "log.txt")));
        // The test sets no preference itself, yet the file must exist after a plain run.
        Assert.True(File.Exists(Path.Combine(m_Root, "config", JsonPreferenceStore.FileName)));
    }

    [Fact]
    public void TheGameQuittingEndsTheLoopWithItsExitCode()
    {
        var host = new GameHost(Options("--frames", "600"));
        // The hook has to be set before the run, since the host creates the world inside it.
        host.OnWorldCreated = w =>
        {
            SceneObject quitter = w.CreateObject("Quitter");
            // Without this, a scene load in the first frames would take the quitter away, and the
            // run would go on to frame 600.
            w.KeepAcrossLoads(quitter);
            quitter.AddComponent<QuitAtFrame>().frame = 10;
        };
        Assert.Equal(3, RunHeadless(host));
        // The frame that asks to quit is still counted, and no frame follows it.
        Assert.Equal(10, host.FramesRun);
        Assert.Equal(10, (int)Report()["frames"]!);
    }

    [Fact]
    public void AnExceptionOutsideTheGameIsCountedAndTheLoopGoesOn()
    {
        // The counter is static and lives as long as the process, so earlier tests may have raised
        // it. Both the checks and the report's figure are therefore relative to this value.
        int before = World.ExceptionCount;
        var host = new GameHost(Options("--frames", "30"));
        // Drawing throws in each of the 30 frames, so the count has to rise by exactly 30 while
        // the exit code stays 0.
        host.OnWorldCreated = w => w.Rendering.FrameRenderer = _ => throw new InvalidOperationException("broken drawing");
        Assert.Equal(0, RunHeadless(host));
        Assert.Equal(30, host.FramesRun);
        Assert.Equal(before + 30, World.ExceptionCount);
        Assert.Equal(before + 30, (int)Report()["exceptions"]!);
    }

    [Fact]
    public void PreferencesSetDuringTheSessionAreOnDiskAtExit()
    {
        var host = new GameHost(Options("--frames", "5"));
        host.OnWorldCreated = w => w.Preferences.SetInt("Volume", 7);
        Assert.Equal(0, RunHeadless(host));
        // A second store reads the file from disk, so the value cannot come from the memory of the
        // first.
        var reopened = new JsonPreferenceStore(Path.Combine(m_Root, "config"));
        Assert.Equal(7, reopened.GetInt("Volume"));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--config-dir")]
    public void AFolderThatCannotBeMadePlaysOnInMemoryAndSaysSoOnce(string option)
    {
        // A regular file where the folder should be: it can be neither created nor written.
        Directory.CreateDirectory(m_Root);
        string blocker = Path.Combine(m_Root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        using LogCapture logs = Log.Capture();
        var host = new GameHost(Options("--frames", "120", option, Path.Combine(blocker, "inside")));
        Assert.Equal(0, RunHeadless(host));
        Assert.Equal(120, host.FramesRun);
        // One warning for the whole run: 120 frames of play must not repeat it for each write that
        // can't be done.
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Empty(logs.Messages(LogLevel.Error));
    }

    [SkippableFact]
    public void ReadOnlyFoldersPlayOnWithTheStoredSettingsAndOneWarningEach()
    {
        // The first run uses writable folders, to leave a save and a stored language behind. It
        // must finish before the folders are mounted read-only.
        var first = new GameHost(Options("--frames", "400"));
        first.OnWorldCreated = w => w.Preferences.SetString("Language", "pt-BR");
        Assert.Equal(0, RunHeadless(first));
        using Mount? data = Mount.TryReadOnly(Path.Combine(m_Root, "data"));
        // A null mount means the machine doesn't allow mounting, and the test is skipped. Once the
        // first mount has worked, the second is taken to work too.
        Skip.If(data == null, "needs root and mount for a read-only folder");
        using Mount config = Mount.TryReadOnly(Path.Combine(m_Root, "config"))!;
        byte[] save = File.ReadAllBytes(Path.Combine(data.Path, "save.bin"));
        using LogCapture logs = Log.Capture();
        string? language = null;
        var host = new GameHost(Options("--frames", "300", "--data-dir", data.Path, "--config-dir", config.Path));
        host.OnWorldCreated = w =>
        {
            language = w.Preferences.GetString("Language");
            // From here each store is given something to write: a changed preference with a flush,
            // then a new save.
            w.Preferences.SetInt("TOS", 1);
            w.Preferences.Flush();
            PlayerData.ResetInstance();
            PlayerData.Create();
            PlayerData.NewSave();
        };
        Assert.Equal(0, RunHeadless(host));
        Assert.Equal(300, host.FramesRun);
        Assert.Equal("pt-BR", language);
        // The stores, the save and the log stay silent after the host has said it.
        Assert.DoesNotContain(logs.Messages(LogLevel.Warning), m => m.Contains("save.bin", StringComparison.Ordinal)
            || m.Contains("log.txt", StringComparison.Ordinal) || m.Contains(JsonPreferenceStore.FileName, StringComparison.Ordinal));
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.StartsWith("The data folder", StringComparison.Ordinal));
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.StartsWith("The preference folder", StringComparison.Ordinal));
        // The save from the first run must be unchanged byte for byte, even though NewSave was
        // called.
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(data.Path, "save.bin")));
    }

    [SkippableFact]
    public void AFullDataDiskPlaysOnWithAWarningPerFileAndAReport()
    {
        using Mount? disk = Mount.TryTmpfs(64);
        Skip.If(disk == null, "needs root and mount for a tiny filesystem");
        // The disk is filled before the host starts, so the log, the save and the preferences all
        // meet it full. The report still goes under the temporary root, which is why it can be
        // read below.
        disk.Fill(128 * 1024);
        using LogCapture logs = Log.Capture();
        var host = new GameHost(Options("--frames", "400", "--data-dir", Path.Combine(disk.Path, "data"), "--config-dir", Path.Combine(disk.Path, "config")));
        Assert.Equal(0, RunHeadless(host));
        Assert.Equal(400, host.FramesRun);
        Assert.Equal(400, (int)Report()["frames"]!);
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.StartsWith("The log file", StringComparison.Ordinal));
        // Each save names its own temporary file in the reason; the warnings are still all about one file.
        Assert.Single(logs.Messages(LogLevel.Warning).Where(m => m.StartsWith("Settings could not be saved", StringComparison.Ordinal))
            .Select(m => m[..m.IndexOf(": ", StringComparison.Ordinal)]).Distinct());
        // A write that fails for lack of space must take its temporary file away again.
        Assert.Empty(Directory.GetFiles(disk.Path, "*" + DurableFile.TempSuffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void PipesInPlaceOfTheLogTheSaveAndThePreferencesAreWarningsNotAHang()
    {
        string data = Path.Combine(m_Root, "data");
        string config = Path.Combine(m_Root, "config");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        string[] pipes = { Path.Combine(data, "log.txt"), Path.Combine(data, "save.bin"), Path.Combine(config, JsonPreferenceStore.FileName) };
        foreach (string pipe in pipes)
        {
            // A named pipe exists as a path, but opening it can block until something opens the
            // other end. That is the hang this test looks for.
            Fifo.Make(pipe);
        }
        using LogCapture logs = Log.Capture();
        var host = new GameHost(Options("--frames", "400"));
        int code = -1;
        // The time limit turns a hang into a failure. The code starts at -1, so only a run that
        // finished can leave 0 in it.
        Fifo.Within(TimeSpan.FromSeconds(30), () => code = RunHeadless(host), pipes);
        Assert.Equal(0, code);
        Assert.Equal(400, host.FramesRun);
        foreach (string pipe in pipes)
        {
            Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains(pipe + " is a special file", StringComparison.Ordinal));
            // The pipe must still be a pipe: saving through a temporary file and a rename would
            // have put a regular file in its place.
            Assert.Equal(FileKind.Special, FileProbe.Kind(pipe));
        }
    }

    [Fact]
    public void AReportAimedAtAFolderIsAnErrorAndLeavesNothingBesideIt()
    {
        string folder = Path.Combine(m_Root, "reports");
        Directory.CreateDirectory(folder);
        using LogCapture logs = Log.Capture();
        var host = new GameHost(Options("--frames", "5", "--report", folder));
        // Failing to write the report is logged as an error but doesn't change the exit code.
        Assert.Equal(0, RunHeadless(host));
        Assert.Single(logs.Messages(LogLevel.Error), m => m.Contains("report could not be written", StringComparison.Ordinal));
        // The temporary file would be named after the target with a suffix, so it would lie beside
        // the folder and not in it.
        Assert.False(File.Exists(folder + DurableFile.TempSuffix));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// Too long a frame is cut to the maximum, so 2.5 seconds becomes MaxFrameSeconds. Negative and
    /// non-finite times become 0, and that includes positive infinity, which does not go to the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(2.5f, GameHost.MaxFrameSeconds)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void AFrameIsClampedBeforeTheClockSeesIt(float measured, float expected)
    {
        Assert.Equal(expected, GameHost.ClampFrame(measured));
    }

    public void Dispose()
    {
        try
        {
            // Mounts declared with using inside a test are disposed before this runs. The root may
            // not exist at all, as after the clamp cases, which never start a host.
            Directory.Delete(m_Root, true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private sealed class QuitAtFrame : Component
    {
        public int frame;

        protected override void OnUpdate()
        {
            // The comparison is at-or-past, so the quit does not depend on an update seeing the
            // exact number.
            if (World.Clock.FrameCount >= frame)
            {
                World.System.Quit(3);
            }
        }
    }
}
