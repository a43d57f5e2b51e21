using System.Diagnostics;
using System.Text.RegularExpressions;

namespace BrakmoorRun.Tests.Window;

/// <summary>
/// The whole road in a real window under Xvfb, played with real X input: language, menu, stage,
/// character, a run, the game over, the login typed on the keyboard, and the ranking list from the
/// game's own service showing the player's row; then the skip once, and the skip for good, after
/// which the next game over lists the board straight away.
/// </summary>
public sealed partial class RankingRoadWindowTests : IDisposable
{
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(90);

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "brakmoor-road-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> m_Background = new();
    private readonly string m_Display = ":" + Random.Shared.Next(200, 900);
    private string m_Window = "";
    private int m_Runs;

    private string LogFile => Path.Combine(m_Dir, "data", "log.txt");

    [GeneratedRegex(@"Ranking listed on GameOver: (\d+) rows; the player's row: (.*)")]
    private static partial Regex Listed();

    [SkippableFact]
    public void A_player_logs_in_by_keyboard_and_finds_their_row_then_skips_once_and_for_good()
    {
        foreach (string tool in new[] { "Xvfb", "openbox", "xdotool" })
        {
            Skip.If(Which(tool) == null, tool + " is not installed");
        }
        Start("Xvfb", m_Display, "-screen", "0", "1280x1000x24", "-nolisten", "tcp");
        WaitFor(() => Tool("xdotool", "getdisplaygeometry").Code == 0, "the X server");
        Start("openbox");
        Process game = Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"), "--window", "540x960", "--seed", "7", "--max-segments", "3",
            "--data-dir", Path.Combine(m_Dir, "data"), "--config-dir", Path.Combine(m_Dir, "config"), "--report", Path.Combine(m_Dir, "report.json"));
        WaitFor(() => (m_Window = Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        WaitForLog("State Language");
        Thread.Sleep(1500);
        Tool("xdotool", "windowfocus", "--sync", m_Window);

        Click(0, 130); // English
        WaitForLog("State Menu");
        PlayARun();
        WaitForLog("State Login");

        // The login, typed: name, club, city, the terms, next.
        Click(0, 470);
        Type("Ana Luz");
        Click(0, 320);
        Type("Sol");
        Click(0, 170);
        Type("Lima");
        Click(-380, -70);
        Click(0, -370);
        Match first = WaitForListing(1);
        Assert.Equal("Ana Luz", first.Groups[2].Value.Split(' ', 2)[1]);

        // Retry logs out: the next game over asks again; skip it once.
        Click(0, -830);
        WaitForLog("State Menu", 2);
        PlayARun();
        WaitForLog("State Login", 2);
        Click(220, -680);
        Thread.Sleep(500);
        Click(0, -140);
        WaitForListing(2);

        // Skip for good: never shown again.
        Click(0, -830);
        WaitForLog("State Menu", 3);
        PlayARun();
        WaitForLog("State Login", 3);
        Click(220, -680);
        Thread.Sleep(500);
        Click(-320, 40);
        Click(0, -140);
        WaitForListing(3);

        Click(0, -830);
        WaitForLog("State Menu", 4);
        PlayARun();
        WaitForListing(4);
        // Straight to the list, untouched: the login only passed the player on.
        Assert.Equal(1, Count(Read(), "Skip Login, Never Show Again Enabled"));
        Assert.False(game.HasExited);
    }

    private void PlayARun()
    {
        Thread.Sleep(800);
        Click(0, -40); // Play
        WaitForLog("State LevelSelection", ++m_Runs);
        Thread.Sleep(800);
        Click(0, 230); // The first stage
        WaitForLog("State Char\n", m_Runs);
        Thread.Sleep(1200);
        Click(0, -520); // A character
        Thread.Sleep(600);
        Click(0, -720); // Run
        WaitForLog("State Game\n", m_Runs);
        // Nobody steers: the run ends at the finish or on the last life; the popup leads on.
        var clock = Stopwatch.StartNew();
        int before = Count(Read(), "State GameOver");
        while (Count(Read(), "State GameOver") == before)
        {
            Assert.True(clock.Elapsed < s_Wait, "The run did not reach the game over. Log:\n" + Read());
            Thread.Sleep(1000);
            Click(0, -330);
        }
    }

    private Match WaitForListing(int n)
    {
        WaitFor(() => Listed().Matches(Read()).Count >= n, "listing number " + n);
        Match match = Listed().Matches(Read())[n - 1];
        Assert.NotEqual("none", match.Groups[2].Value);
        return match;
    }

    /// <summary>A click at a point of the 1080x1920 portrait canvas (units from its centre) in the 540x960 window.</summary>
    private void Click(float x, float y)
    {
        int px = (int)MathF.Round(270 + x * 0.5f);
        int py = (int)MathF.Round(480 - y * 0.5f);
        Tool("xdotool", "mousemove", "--window", m_Window, px.ToString(), py.ToString(), "mousedown", "1");
        Thread.Sleep(120);
        Tool("xdotool", "mouseup", "1");
        Thread.Sleep(300);
    }

    private void Type(string text)
    {
        Tool("xdotool", "type", "--delay", "60", text);
        Thread.Sleep(300);
    }

    private static int Count(string text, string what) => Regex.Matches(text, Regex.Escape(what)).Count;

    private string Read()
    {
        if (!File.Exists(LogFile))
        {
            return "";
        }
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private void WaitForLog(string text, int atLeast = 1) =>
        WaitFor(() => Count(Read(), text) >= atLeast, "the log line \"" + text + "\" (" + atLeast + ")");

    private void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > s_Wait)
            {
                throw new Xunit.Sdk.XunitException("Timed out waiting for " + what + ". Log so far:\n" + Read());
            }
            Thread.Sleep(100);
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
        for (int i = m_Background.Count - 1; i >= 0; i--)
        {
            try
            {
                if (!m_Background[i].HasExited)
                {
                    m_Background[i].Kill(entireProcessTree: true);
                    m_Background[i].WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            m_Background[i].Dispose();
        }
        try
        {
            Directory.Delete(m_Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
