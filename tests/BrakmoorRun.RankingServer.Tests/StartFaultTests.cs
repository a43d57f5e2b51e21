/*
 * Prepares a data folder the service cannot use, starts the real executable on it and checks the
 * exit code and the complete output. The read-only case first lets a healthy service create the
 * database, then takes write access away by permission bits or, for root, by chattr. Paths made
 * immutable are remembered, because Dispose must clear that flag before the folder can be deleted.
 */
using System.Diagnostics;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>A store that cannot be used at start: one clear line and a non-zero exit, not a stack trace.</summary>
public sealed class StartFaultTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "brakmoor-startfault-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> m_Immutable = new();

    public StartFaultTests()
    {
        Directory.CreateDirectory(m_Root);
    }

    public void Dispose()
    {
        foreach (string path in m_Immutable)
        {
            Chattr("-i", path);
        }
        Directory.Delete(m_Root, true);
    }

    /// <summary>
    /// Each text selects a branch of the switch; the read-only case is the default branch, so a new
    /// fault needs a case of its own.
    /// </summary>
    [Theory]
    [InlineData("a file where the folder should be")]
    [InlineData("a file that is not a database")]
    [InlineData("a read-only database")]
    public void AnUnusableStoreIsOneLineAndExitCodeOne(string fault)
    {
        string data = Path.Combine(m_Root, "data");
        switch (fault)
        {
            case "a file where the folder should be":
                File.WriteAllText(data, "x");
                break;
            case "a file that is not a database":
                Directory.CreateDirectory(data);
                // The content lacks the header SQLite expects at the start of a database file.
                File.WriteAllText(Path.Combine(data, "ranking.db"), new string('x', 8192));
                break;
            default:
                Directory.CreateDirectory(data);
                // Stopped by signal and awaited, so the database exists and no process holds it
                // when it becomes read-only.
                using (ServiceProcess first = ServiceProcess.Start(new[] { "--urls", "http://127.0.0.1:0", "--data", data }).WaitListening(TimeSpan.FromSeconds(20)))
                {
                    first.Signal(ServiceProcess.SigTerm);
                    Assert.True(first.WaitForExit(TimeSpan.FromSeconds(5)));
                }
                if (!MakeReadOnly(data))
                {
                    // Where the immutable flag cannot be set, root could still write, so the case
                    // ends here without checking anything.
                    return;
                }
                break;
        }

        using ServiceProcess service = ServiceProcess.Start(new[] { "--urls", "http://127.0.0.1:0", "--data", data });

        Assert.True(service.WaitForExit(TimeSpan.FromSeconds(20)));
        // The wait with a timeout can return before the last output has been delivered; the one
        // without also waits for the redirected streams to end.
        service.Process.WaitForExit();
        Assert.Equal(1, service.Process.ExitCode);
        // Output joins stdout and stderr, so a stack trace on either would add lines and fail
        // this.
        string line = Assert.Single(service.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Ranking service could not start: ", line);
    }

    // Permission bits do not stop root, so the test falls back to the immutable flag there.
    private bool MakeReadOnly(string folder)
    {
        string file = Path.Combine(folder, "ranking.db");
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        // The folder loses write access too, since SQLite creates its journal files beside the
        // database.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!Environment.UserName.Equals("root", StringComparison.Ordinal))
        {
            return true;
        }
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        foreach (string path in new[] { file, folder })
        {
            if (!Chattr("+i", path))
            {
                return false;
            }
            // Listed only once the flag is set, so Dispose undoes exactly what succeeded, even if
            // the second path fails.
            m_Immutable.Add(path);
        }
        return true;
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using Process chattr = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path }) { RedirectStandardError = true })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when chattr cannot be started, for example because it is
            // not installed.
            return false;
        }
    }
}
