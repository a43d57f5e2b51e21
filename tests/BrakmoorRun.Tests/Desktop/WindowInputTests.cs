using System.Diagnostics;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>
/// The real window under Xvfb with a window manager, driven by real X input: a mouse drag, a key
/// swipe, Escape, focus moving to another window, minimise, restore and the close button.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(30);

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "brakmoor-window-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> m_Background = new();
    private readonly string m_Display = ":" + Random.Shared.Next(200, 900);

    private string LogFile => Path.Combine(m_Dir, "data", "log.txt");

    [SkippableFact]
    public void MouseKeysAndWindowStatesReachTheGame()
    {
        foreach (string tool in new[] { "Xvfb", "openbox", "xdotool", "wmctrl" })
        {
            Skip.If(Which(tool) == null, tool + " is not installed");
        }
        Start("Xvfb", m_Display, "-screen", "0", "1600x1200x24", "-nolisten", "tcp");
        WaitFor(() => Tool("xdotool", "getdisplaygeometry").Code == 0, "the X server");
        Start("openbox");
        Process game = Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"),
            "--demo-render", "--data-dir", Path.Combine(m_Dir, "data"), "--config-dir", Path.Combine(m_Dir, "config"));
        string window = "";
        WaitFor(() => (window = Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        WaitForLog("Demo", atLeast: 0);
        // Let the window manager map and place it, and the first frames run.
        Thread.Sleep(1500);
        Tool("xdotool", "windowfocus", "--sync", window);

        // A drag: down, two moves, up; the window is 540x960, so y flips to 960 - y.
        Tool("xdotool", "mousemove", "--window", window, "270", "600", "mousedown", "1");
        Thread.Sleep(150);
        Tool("xdotool", "mousemove", "--window", window, "300", "550");
        Thread.Sleep(150);
        Tool("xdotool", "mouseup", "1");
        WaitForLog("Demo touch: Ended at (300, 410)");
        string log = Read();
        Assert.Contains("Demo touch: Began at (270, 360)", log);
        Assert.Contains("Demo touch: Moved at (300, 410)", log);

        // A key becomes a swipe from the screen's centre; Escape is the back key and does not quit.
        Tool("xdotool", "key", "--window", window, "Left");
        WaitForLog("Demo touch: Moved at (174, 480)");
        Tool("xdotool", "key", "--window", window, "Escape");
        WaitForLog("Demo: back key");

        // Focus elsewhere is not a pause; minimising is, restoring ends it.
        if (Which("xmessage") != null)
        {
            Start("xmessage", "-name", "other", "another window");
            string other = "";
            WaitFor(() => (other = Tool("xdotool", "search", "--name", "^other$").Output.Split('\n')[0].Trim()).Length > 0, "the other window");
            Tool("wmctrl", "-i", "-a", other);
            WaitFor(() => Tool("xdotool", "getactivewindow").Output.Trim() == other, "focus on the other window");
            Thread.Sleep(300);
            Assert.DoesNotContain("application pause", Read());
        }
        Tool("xdotool", "windowminimize", window);
        WaitForLog("Demo: application pause True");
        Tool("wmctrl", "-i", "-a", window);
        WaitForLog("Demo: application pause False");

        Tool("wmctrl", "-i", "-c", window);
        Assert.True(game.WaitForExit(s_Wait), "the game did not quit when its window was closed");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("The window was closed", Read());
    }

    private string Read()
    {
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private void WaitForLog(string text, int atLeast = 1) =>
        WaitFor(() => File.Exists(LogFile) && (atLeast == 0 || Read().Contains(text, StringComparison.Ordinal)), "the log line \"" + text + "\"");

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > s_Wait)
            {
                throw new Xunit.Sdk.XunitException("Timed out waiting for " + what + ". Log so far:\n" + (File.Exists(LogFile) ? Read() : "(none)"));
            }
            Thread.Sleep(50);
        }
    }

    private ProcessStartInfo Info(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = m_Display;
        return info;
    }

    private Process Start(string file, params string[] args)
    {
        Process process = Process.Start(Info(file, args))!;
        // Drain the pipes so a chatty process never blocks on a full one.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        m_Background.Add(process);
        return process;
    }

    private (int Code, string Output) Tool(string file, params string[] args)
    {
        using Process process = Process.Start(Info(file, args))!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    private static string? Which(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return Path.Combine(dir, tool);
            }
        }
        return null;
    }

    public void Dispose()
    {
        // Newest first: the game before the window manager before the X server.
        for (int i = m_Background.Count - 1; i >= 0; i--)
        {
            Process p = m_Background[i];
            try
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
