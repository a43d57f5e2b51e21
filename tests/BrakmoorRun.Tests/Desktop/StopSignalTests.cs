/*
 * Starts the game executable headless in a temporary folder, sends it SIGTERM or SIGINT through
 * the kill command and checks from outside that it shuts down in order. The test waits for a line
 * in the game's log before it signals, then judges the exit code, the report file, the log and the
 * database folder. Dispose removes the temporary folder after each case.
 */
using System.Diagnostics;
using BrakmoorRun.Tests.Window;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>The game with its built-in ranking service, stopped by a signal as a real process.</summary>
public sealed class StopSignalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives TERM and INT separate folders
    /// and neither can match a line in the other's log.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "brakmoor-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Root))
        {
            Directory.Delete(m_Root, true);
        }
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void ASignalEndsTheSessionWithItsReportAndStopsTheService(string signal)
    {
        string data = Path.Combine(m_Root, "data");
        string report = Path.Combine(m_Root, "report.json");
        string log = Path.Combine(data, "log.txt");
        var info = new ProcessStartInfo(GameProcess.Executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--headless", "--data-dir", data, "--config-dir", Path.Combine(m_Root, "config"), "--report", report })
        {
            info.ArgumentList.Add(a);
        }
        using Process game = Process.Start(info)!;
        // Both redirected pipes are drained and discarded; a child that fills an unread pipe
        // blocks on its next write and would not get to its shutdown.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            WaitForLine(log, "Ranking service started in the game", TimeSpan.FromSeconds(20));

            using (Process kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!)
            {
                kill.WaitForExit();
            }

            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(5)), "the game kept running after SIG" + signal);
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(report));
            string text = File.ReadAllText(log);
            Assert.Contains("Stopping on SIG" + signal, text);
            Assert.Contains("Ranking service in the game stopped", text);
            Assert.Contains("BrakmoorRun stopped after", text);
            // SQLite deletes the -wal file when the last connection closes cleanly, so a leftover
            // would show that the database was not closed.
            Assert.False(File.Exists(Path.Combine(data, "ranking", "ranking.db-wal")));
        }
        finally
        {
            // A failed wait or assertion can arrive here with the game still running; killing it
            // keeps it from outliving the test.
            if (!game.HasExited)
            {
                game.Kill();
            }
        }
    }

    private static void WaitForLine(string path, string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (File.Exists(path) && ReadShared(path).Contains(text, StringComparison.Ordinal))
            {
                return;
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("No \"" + text + "\" in " + path + " within " + timeout);
    }

    /// <summary>
    /// FileShare.ReadWrite allows reading while the game may hold the log open for writing. The
    /// plain File.ReadAllText above runs after the process has ended.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
