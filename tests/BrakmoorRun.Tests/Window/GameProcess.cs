/*
 * Starts the game as a child process, directly or under xvfb-run when a window is wanted, and
 * returns its exit code with its output. Callers must check XvfbRun for null before asking for a
 * window.
 */
using System.Diagnostics;

namespace BrakmoorRun.Tests.Window;

/// <summary>Runs the real game executable (built next to the tests) and collects what it printed.</summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "BrakmoorRun");

    public static string? XvfbRun
    {
        get
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                string candidate = Path.Combine(dir, "xvfb-run");
                if (dir.Length > 0 && File.Exists(candidate))
                {
                    return candidate;
                }
            }
            return null;
        }
    }

    public static (int ExitCode, string Output) Run(IEnumerable<string> arguments, bool window, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(window ? XvfbRun! : Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (window)
        {
            // -a makes xvfb-run pick a free display number; -s hands the next argument to the
            // server whole.
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x800x24");
            info.ArgumentList.Add(Executable);
        }
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using Process process = Process.Start(info)!;
        // Both pipes are read while the game runs; otherwise a full one could block it until the
        // timeout.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree, because under xvfb-run the game is not the process started here but
            // a descendant of it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not exit within " + timeout);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
