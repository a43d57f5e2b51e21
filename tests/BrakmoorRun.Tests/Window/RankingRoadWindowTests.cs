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

    private readonly XDesktop m_Desk = new(Path.Combine(Path.GetTempPath(), "brakmoor-road-" + Guid.NewGuid().ToString("N")), s_Wait);
    private string m_Window = "";
    private int m_Runs;

    public void Dispose() => m_Desk.Dispose();

    [GeneratedRegex(@"Ranking listed on GameOver: (\d+) rows; the player's row: (.*)")]
    private static partial Regex Listed();

    [SkippableFact]
    public void A_player_logs_in_by_keyboard_and_finds_their_row_then_skips_once_and_for_good()
    {
        m_Desk.Open("1280x1000x24");
        Process game = m_Desk.Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"),
            m_Desk.Folders.Concat(new[] { "--window", "540x960", "--seed", "7", "--max-segments", "3", "--report", Path.Combine(m_Desk.Folder, "report.json") }).ToArray());
        m_Window = m_Desk.GameWindow();
        WaitForLog("State Language");
        Thread.Sleep(1500);
        m_Desk.Tool("xdotool", "windowfocus", "--sync", m_Window);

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
        // Nobody is logged in: no row is the player's (the service still knows the earlier login).
        WaitForListing(2, loggedIn: false);

        // Skip for good: never shown again.
        Click(0, -830);
        WaitForLog("State Menu", 3);
        PlayARun();
        WaitForLog("State Login", 3);
        Click(220, -680);
        Thread.Sleep(500);
        Click(-320, 40);
        Click(0, -140);
        WaitForListing(3, loggedIn: false);

        Click(0, -830);
        WaitForLog("State Menu", 4);
        PlayARun();
        WaitForListing(4, loggedIn: false);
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
            Click(0, 110); // The popup's Continue
        }
    }

    private Match WaitForListing(int n, bool loggedIn = true)
    {
        m_Desk.WaitFor(() => Listed().Matches(Read()).Count >= n, "listing number " + n);
        Match match = Listed().Matches(Read())[n - 1];
        if (loggedIn)
        {
            Assert.NotEqual("none", match.Groups[2].Value);
        }
        else
        {
            Assert.Equal("none", match.Groups[2].Value);
        }
        return match;
    }

    /// <summary>A click at a point of the 1080x1920 portrait canvas (units from its centre) in the 540x960 window.</summary>
    private void Click(float x, float y)
    {
        int px = (int)MathF.Round(270 + x * 0.5f);
        int py = (int)MathF.Round(480 - y * 0.5f);
        m_Desk.Tool("xdotool", "mousemove", "--window", m_Window, px.ToString(), py.ToString(), "mousedown", "1");
        Thread.Sleep(120);
        m_Desk.Tool("xdotool", "mouseup", "1");
        Thread.Sleep(300);
    }

    private void Type(string text)
    {
        m_Desk.Tool("xdotool", "type", "--delay", "60", text);
        Thread.Sleep(300);
    }

    private static int Count(string text, string what) => XDesktop.Occurrences(text, what);

    private string Read() => File.Exists(m_Desk.LogFile) ? m_Desk.ReadLog() : "";

    private void WaitForLog(string text, int atLeast = 1) =>
        m_Desk.WaitFor(() => Count(Read(), text) >= atLeast, "the log line \"" + text + "\" (" + atLeast + ")");
}
