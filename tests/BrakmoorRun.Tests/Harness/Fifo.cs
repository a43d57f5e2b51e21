using System.Diagnostics;
using BrakmoorRun.Platform;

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
    /// return in time; every pipe in <paramref name="pipes"/> is then opened at both ends in turn,
    /// which frees whoever is stuck opening one.
    /// </summary>
    public static void Within(TimeSpan limit, Action action, params string[] pipes)
    {
        // The work sees the caller's world, not whatever world the pool thread ran last.
        World? world = World.HasCurrent ? World.Current : null;
        var task = Task.Run(() =>
        {
            world?.MakeCurrentOnThisThread();
            action();
        });
        if (task.Wait(limit))
        {
            task.GetAwaiter().GetResult();
            return;
        }
        for (int i = 0; i < 3 && !task.IsCompleted; i++)
        {
            foreach (string pipe in pipes)
            {
                using (new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite))
                {
                    task.Wait(TimeSpan.FromSeconds(1));
                }
            }
        }
        Assert.Fail("blocked on a pipe (" + string.Join(", ", pipes) + ") for more than " + limit.TotalSeconds + " s");
    }
}
