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
        StartDesktop("1600x1200x24", "wmctrl");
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

    [SkippableFact]
    public void RealKeysTypeAccentedTextAndCrossTheGalleryWithoutAMouse()
    {
        StartDesktop("1280x1000x24", "xkbcomp");
        Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"), "--demo-ui", "--window", "540x960",
            "--data-dir", Path.Combine(m_Dir, "data"), "--config-dir", Path.Combine(m_Dir, "config"));
        string window = "";
        WaitFor(() => (window = Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        WaitForLog("UiGallery", atLeast: 0);
        Thread.Sleep(1500);
        AddAccentsToKeymap();
        Thread.Sleep(300);
        Tool("xdotool", "windowfocus", "--sync", window);

        // Tab through the buttons and the toggle to the name field; W, A, S, D and the arrows edit, not swipe.
        for (int i = 0; i < 6; i++)
        {
            Tool("xdotool", "key", "--window", window, "Tab");
            Thread.Sleep(80);
        }
        Tool("xdotool", "type", "--delay", "60", "São Joãw");
        Tool("xdotool", "key", "--delay", "60", "BackSpace", "o", "Left", "Left", "x", "BackSpace", "End", "Tab");
        WaitForLog("Gallery: Name is \"São João\"");
        Tool("xdotool", "type", "--delay", "60", "Ñandú º");
        Tool("xdotool", "key", "Return");
        WaitForLog("Gallery: Town is \"Ñandú º\"");
    }

    /// <summary>An X server with a window manager, or a skip when a tool the test needs is missing.</summary>
    private void StartDesktop(string screen, string extraTool)
    {
        foreach (string tool in new[] { "Xvfb", "openbox", "xdotool", extraTool })
        {
            Skip.If(Which(tool) == null, tool + " is not installed");
        }
        Start("Xvfb", m_Display, "-screen", "0", screen, "-nolisten", "tcp");
        WaitFor(() => Tool("xdotool", "getdisplaygeometry").Code == 0, "the X server");
        Start("openbox");
    }

    /// <summary>
    /// Binds the accented letters to spare key codes while the game runs. Without this, xdotool
    /// remaps a key for each such letter on the fly, and a press of a freshly remapped key often
    /// reaches the window without its character.
    /// </summary>
    private void AddAccentsToKeymap()
    {
        string file = Path.Combine(m_Dir, "keymap.xkb");
        Directory.CreateDirectory(m_Dir);
        Assert.Equal(0, Tool("xkbcomp", "-xkb", m_Display, file).Code);
        string map = File.ReadAllText(file);
        var bound = new HashSet<string>(System.Text.RegularExpressions.Regex.Matches(map, @"key\s+<(\w+)>").Select(m => m.Groups[1].Value));
        List<string> spare = System.Text.RegularExpressions.Regex.Matches(map, @"^\s*<(I\d+|FK\d+)>\s*=\s*\d+;", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(n => !bound.Contains(n)).ToList();
        string[] letters = { "atilde Atilde", "otilde Otilde", "ntilde Ntilde", "ccedilla Ccedilla", "aacute Aacute", "eacute Eacute", "uacute Uacute", "masculine ordfeminine" };
        var extra = new System.Text.StringBuilder();
        for (int i = 0; i < letters.Length && i < spare.Count; i++)
        {
            extra.Append("    key <").Append(spare[i]).Append("> { [ ").Append(letters[i].Replace(" ", ", ")).Append(" ] };\n");
        }
        int open = map.IndexOf('{', map.IndexOf("xkb_symbols", StringComparison.Ordinal)) + 1;
        File.WriteAllText(file, map[..open] + "\n" + extra + map[open..]);
        Assert.Equal(0, Tool("xkbcomp", file, m_Display).Code);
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
