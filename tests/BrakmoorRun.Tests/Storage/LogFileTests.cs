/*
 * Exercises the log file against a full disk, a named pipe in its place, repeated messages, the
 * size cap and two writers on one path. Log is static, so a test points it at a path in its own
 * temporary folder or disk, writes through it, and calls SetFile(null) before reading the file
 * back. LogCapture gathers the same messages in memory, which shows what was logged apart from
 * what reached the file. Dispose detaches the file and restores the size cap for the tests that
 * follow.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "BrakmoorRun-log-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the test object is created, before a test can lower the cap, so Dispose has the
    /// right value to put back.
    /// </summary>
    private readonly long m_Cap = Log.MaxFileBytes;

    public LogFileTests()
    {
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(m_Dir);
    }

    public void Dispose()
    {
        // The file is let go first, so the folder is not deleted while the log still holds it
        // open.
        Log.SetFile(null);
        Log.MaxFileBytes = m_Cap;
        Directory.Delete(m_Dir, true);
    }

    /// <summary>
    /// Cuts the first 24 characters, the varying prefix in front of the level tag, so lines can be
    /// compared exactly. A line shorter than that makes the range throw.
    /// </summary>
    private static string[] FileLines(string path) => File.ReadAllLines(path).Select(l => l[24..]).ToArray();

    [SkippableFact]
    public void AFullDiskIsOneWarningAndLoggingGoesOn()
    {
        using Mount? disk = Mount.TryTmpfs(64);
        Skip.If(disk == null, "needs root and mount for a tiny filesystem");
        // Fill all but a few kilobytes, so the log runs out of room a few lines in.
        disk.Fill(60 * 1024);
        using LogCapture logs = Log.Capture();
        Log.SetFile(Path.Combine(disk.Path, "log.txt"));
        // At more than 60 bytes a line this comes to over 120,000 bytes, far beyond the space
        // left, so most writes find the disk full.
        for (int i = 0; i < 2000; i++)
        {
            Log.Info("line {0} of a session on a full disk", i);
        }
        Log.Warning("still logging");
        Log.SetFile(null);
        // Many lines fail to be written, yet just one warning may say so.
        Assert.Single(logs.Messages(LogLevel.Warning), m => m.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(logs.Lines, l => l.Message == "still logging");
        Assert.Contains("line 0 of", File.ReadAllText(Path.Combine(disk.Path, "log.txt")), StringComparison.Ordinal);
    }

    [Fact]
    public void APipeWhereTheLogGoesIsAWarningNotAHang()
    {
        string path = Path.Combine(m_Dir, "log.txt");
        Fifo.Make(path);
        using LogCapture logs = Log.Capture();
        // Opening a pipe for writing normally blocks until a reader arrives, and there is none
        // here, so the calls run under a time limit that turns a hang into a failure.
        Fifo.Within(TimeSpan.FromSeconds(10), () =>
        {
            Log.SetFile(path);
            Log.Info("after the pipe");
        }, path);
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("not a regular file", StringComparison.Ordinal));
        // The pipe must still be there: the log may refuse it but not delete or replace it.
        Assert.Equal(FileKind.Special, FileProbe.Kind(path));
    }

    [Fact]
    public void RepeatedWarningsAreWrittenOnceWithTheirCount()
    {
        string path = Path.Combine(m_Dir, "log.txt");
        using LogCapture logs = Log.Capture();
        Log.SetFile(path);
        // Of 250 equal warnings the first is written in full and 249 count as repeats. Notes
        // appear at 10 and 100 repeats, and the total of 249 comes when the file is closed. Info
        // lines are not folded.
        for (int i = 0; i < 250; i++)
        {
            Log.Warning("No language \"es\" in the table");
            Log.Error("The clip is missing");
            Log.Info("An ordinary line");
        }
        Log.SetFile(null);
        // The sort key is a bool and OrderBy is stable, so the closing totals go last and the
        // other lines keep the order in which they were written.
        Assert.Equal(
            new[]
            {
                "[warning] No language \"es\" in the table",
                "[error] The clip is missing",
                "[warning] No language \"es\" in the table (repeated 10 times so far)",
                "[error] The clip is missing (repeated 10 times so far)",
                "[warning] No language \"es\" in the table (repeated 100 times so far)",
                "[error] The clip is missing (repeated 100 times so far)",
                "[warning] No language \"es\" in the table (repeated 249 times in all)",
                "[error] The clip is missing (repeated 249 times in all)",
            },
            FileLines(path).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).OrderBy(l => l.Contains("in all", StringComparison.Ordinal)).ToArray());
        Assert.Equal(250, FileLines(path).Count(l => l == "[info] An ordinary line"));
        // The counts and the test's capture still see every line.
        Assert.Equal(250, logs.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void AFullLogFileBecomesThePreviousOneAndANewOneStarts()
    {
        string path = Path.Combine(m_Dir, "log.txt");
        // Occupies the previous-log name beforehand, so the rollover has to replace an existing
        // file.
        File.WriteAllText(LogFile.PreviousPath(path), "an older session\n");
        Log.MaxFileBytes = 4096;
        Log.SetFile(path);
        // Over 50,000 bytes against a cap of 4096, so the file rolls over many times and just the
        // last two pieces may remain.
        for (int i = 0; i < 1000; i++)
        {
            Log.Info("line {0} of a long session", i);
        }
        Log.SetFile(null);
        Assert.Equal(Path.Combine(m_Dir, "log.1.txt"), LogFile.PreviousPath(path));
        Assert.InRange(new FileInfo(path).Length, 1, 4096);
        // The lower bound shows that a file is set aside when nearly full and not after a few
        // lines.
        Assert.InRange(new FileInfo(LogFile.PreviousPath(path)).Length, 3000, 4096);
        Assert.Equal(new[] { "log.1.txt", "log.txt" }, Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order().ToArray());
        Assert.EndsWith("line 999 of a long session", FileLines(path)[^1], StringComparison.Ordinal);
        Assert.DoesNotContain("an older session", File.ReadAllText(LogFile.PreviousPath(path)), StringComparison.Ordinal);
    }

    [Fact]
    public void TwoGamesOnOneDataFolderKeepEachOthersLines()
    {
        // Two sessions on one data folder hold the same log open; each line goes after the other's.
        string path = Path.Combine(m_Dir, "log.txt");
        using LogFile first = LogFile.Open(path, 1 << 20);
        using LogFile second = LogFile.Open(path, 1 << 20);
        // Both files stay open while the writes alternate. A writer that kept its own position
        // would overwrite the other's lines, and one that held lines back would leave them out of
        // the read below.
        for (int i = 0; i < 3; i++)
        {
            first.WriteLine("first " + i);
            second.WriteLine("second " + i);
        }
        Assert.Equal(new[] { "first 0", "second 0", "first 1", "second 1", "first 2", "second 2" }, File.ReadAllLines(path));
    }
}
