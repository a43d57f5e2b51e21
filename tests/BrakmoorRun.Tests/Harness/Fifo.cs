using System.Diagnostics;

namespace BrakmoorRun.Tests.Harness;

/// <summary>Named pipes for the tests of files that must not be opened: a pipe without a reader blocks whoever opens it.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        var info = new ProcessStartInfo("mkfifo") { RedirectStandardError = true };
        info.ArgumentList.Add(path);
        using Process p = Process.Start(info)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="action"/> and fails the test, instead of hanging it, when it does not
    /// return in time; the pipe at <paramref name="pipe"/> is then opened at both ends, which frees
    /// whoever is stuck opening it.
    /// </summary>
    public static void Within(TimeSpan limit, string pipe, Action action)
    {
        var task = Task.Run(action);
        if (task.Wait(limit))
        {
            task.GetAwaiter().GetResult();
            return;
        }
        using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite))
        {
            task.Wait(TimeSpan.FromSeconds(5));
        }
        Assert.Fail("blocked on the pipe " + pipe + " for more than " + limit.TotalSeconds + " s");
    }
}
