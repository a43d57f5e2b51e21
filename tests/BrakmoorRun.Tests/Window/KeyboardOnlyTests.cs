using System.Diagnostics;
using System.Text.Json.Nodes;

namespace BrakmoorRun.Tests.Window;

/// <summary>
/// The real game in a window, played with the keyboard alone: Tab moves the focus, Return presses,
/// Escape is the back key on the screens and pauses and resumes a run, the arrows change lane.
/// Every step waits on the log line the game writes for it, so a slow machine only makes it slower.
/// </summary>
public sealed class KeyboardOnlyTests : IDisposable
{
    private readonly XDesktop m_Desk = new(Path.Combine(Path.GetTempPath(), "brakmoor-keys-" + Guid.NewGuid().ToString("N")), TimeSpan.FromSeconds(90));
    private string m_Window = "";

    public void Dispose() => m_Desk.Dispose();

    [SkippableFact]
    public void TheScreensAndARunAreCrossedWithKeysOnly()
    {
        m_Desk.Open("1280x1100x24");
        // The pointer away from where the window opens: hovering a button would move the focus.
        m_Desk.Tool("xdotool", "mousemove", "1279", "1099");
        string report = Path.Combine(m_Desk.Folder, "report.json");
        Process game = m_Desk.Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"),
            m_Desk.Folders.Concat(new[] { "--window", "540x960", "--seed", "5", "--report", report }).ToArray());
        m_Window = m_Desk.GameWindow();
        Entered("Language", 1);
        // Let the window manager map it and give it the keyboard.
        Thread.Sleep(1000);
        m_Desk.Tool("xdotool", "windowactivate", "--sync", m_Window);
        m_Desk.Tool("xdotool", "windowfocus", "--sync", m_Window);

        Keys("Tab", "Return");               // the first language
        Entered("Menu", 1);
        Keys("Tab", "Return");               // Play
        Entered("LevelSelection", 1);
        Keys("Escape");
        Entered("Menu", 2);
        Keys("Tab", "Return");
        Entered("LevelSelection", 2);
        Keys("Tab", "Return");               // the first stage
        Entered("Char", 1);
        Keys("Escape");
        Entered("LevelSelection", 3);
        Keys("Tab", "Return");
        Entered("Char", 2);
        // The first runner's figure, down to its name button to pick it, down to the start button.
        Keys("Tab", "Down", "Return", "Down", "Return");
        Entered("Game", 1);

        m_Desk.WaitForLog("The track moves");
        Keys("Left", "Right");
        Keys("Escape");
        m_Desk.WaitForLog("Run paused");
        Keys("Escape");
        m_Desk.WaitForLog("Run resumed");
        // The resume's count, then the track again.
        m_Desk.WaitForLog("The track moves", 2);
        Keys("Escape");
        m_Desk.WaitForLog("Run paused", 2);
        Keys("Tab", "Tab", "Return");        // Main menu, below Resume
        Entered("Menu", 3);
        Keys("Escape");
        Entered("Language", 2);
        Keys("Escape");                      // the first screen's back key quits

        Assert.True(game.WaitForExit(60_000), "the game did not quit on Escape at the language screen");
        Assert.Equal(0, game.ExitCode);
        JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(
            new[] { "Language", "Menu", "LevelSelection", "Menu", "LevelSelection", "Char", "LevelSelection", "Char", "Game", "Menu", "Language" },
            json["statesEntered"]!.AsArray().Select(n => (string)n!).ToArray());
        JsonNode run = json["runs"]!.AsArray().Single()!;
        Assert.InRange((int)run["laneChanges"]!, 1, 2);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.Equal(0, (int)json["logLines"]!["error"]!);
    }

    private void Entered(string state, int times) => m_Desk.WaitForLog("State \"" + state + "\" entered", times);

    /// <summary>Each key held for a few frames, so a busy machine's long frame still sees the press.</summary>
    private void Keys(params string[] keys)
    {
        foreach (string key in keys)
        {
            m_Desk.Tool("xdotool", "keydown", "--window", m_Window, key);
            Thread.Sleep(120);
            m_Desk.Tool("xdotool", "keyup", "--window", m_Window, key);
            Thread.Sleep(250);
        }
    }
}
