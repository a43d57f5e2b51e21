using System.Diagnostics;
using BrakmoorRun.Tests.Window;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>
/// The real window under Xvfb with a window manager, driven by real X input: a mouse drag, a key
/// swipe, Escape, focus moving to another window, minimise, restore and the close button.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(30);

    private readonly XDesktop m_Desk = new(Path.Combine(Path.GetTempPath(), "brakmoor-window-" + Guid.NewGuid().ToString("N")), s_Wait);

    [SkippableFact]
    public void MouseKeysAndWindowStatesReachTheGame()
    {
        m_Desk.Open("1600x1200x24", "wmctrl");
        Process game = m_Desk.Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"),
            "--demo-render", "--data-dir", Path.Combine(m_Desk.Folder, "data"), "--config-dir", Path.Combine(m_Desk.Folder, "config"));
        string window = "";
        m_Desk.WaitFor(() => (window = m_Desk.Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        m_Desk.WaitForLog("Demo", atLeast: 0);
        // Let the window manager map and place it, and the first frames run.
        Thread.Sleep(1500);
        m_Desk.Tool("xdotool", "windowfocus", "--sync", window);

        // A drag: down, two moves, up; the window is 540x960, so y flips to 960 - y.
        m_Desk.Tool("xdotool", "mousemove", "--window", window, "270", "600", "mousedown", "1");
        Thread.Sleep(150);
        m_Desk.Tool("xdotool", "mousemove", "--window", window, "300", "550");
        Thread.Sleep(150);
        m_Desk.Tool("xdotool", "mouseup", "1");
        m_Desk.WaitForLog("Demo touch: Ended at (300, 410)");
        string log = m_Desk.ReadLog();
        Assert.Contains("Demo touch: Began at (270, 360)", log);
        Assert.Contains("Demo touch: Moved at (300, 410)", log);

        // A key becomes a swipe from the screen's centre; Escape is the back key and does not quit.
        m_Desk.Tool("xdotool", "key", "--window", window, "Left");
        m_Desk.WaitForLog("Demo touch: Moved at (78, 480)");
        m_Desk.Tool("xdotool", "key", "--window", window, "Escape");
        m_Desk.WaitForLog("Demo: back key");

        // Focus elsewhere is not a pause; minimising is, restoring ends it.
        if (XDesktop.Which("xmessage") != null)
        {
            m_Desk.Start("xmessage", "-name", "other", "another window");
            string other = "";
            m_Desk.WaitFor(() => (other = m_Desk.Tool("xdotool", "search", "--name", "^other$").Output.Split('\n')[0].Trim()).Length > 0, "the other window");
            m_Desk.Tool("wmctrl", "-i", "-a", other);
            m_Desk.WaitFor(() => m_Desk.Tool("xdotool", "getactivewindow").Output.Trim() == other, "focus on the other window");
            Thread.Sleep(300);
            Assert.DoesNotContain("application pause", m_Desk.ReadLog());
        }
        m_Desk.Tool("xdotool", "windowminimize", window);
        m_Desk.WaitForLog("Demo: application pause True");
        m_Desk.Tool("wmctrl", "-i", "-a", window);
        m_Desk.WaitForLog("Demo: application pause False");

        m_Desk.Tool("wmctrl", "-i", "-c", window);
        Assert.True(game.WaitForExit(s_Wait), "the game did not quit when its window was closed");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains("The window was closed", m_Desk.ReadLog());
    }

    [SkippableFact]
    public void RealKeysTypeAccentedTextAndCrossTheGalleryWithoutAMouse()
    {
        m_Desk.Open("1280x1000x24", "xkbcomp");
        m_Desk.Start(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun"), "--demo-ui", "--window", "540x960",
            "--data-dir", Path.Combine(m_Desk.Folder, "data"), "--config-dir", Path.Combine(m_Desk.Folder, "config"));
        string window = "";
        m_Desk.WaitFor(() => (window = m_Desk.Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        m_Desk.WaitForLog("UiGallery", atLeast: 0);
        Thread.Sleep(1500);
        AddAccentsToKeymap();
        Thread.Sleep(300);
        m_Desk.Tool("xdotool", "windowfocus", "--sync", window);

        // Tab through the buttons and the toggle to the name field; W, A, S, D and the arrows edit, not swipe.
        for (int i = 0; i < 6; i++)
        {
            m_Desk.Tool("xdotool", "key", "--window", window, "Tab");
            Thread.Sleep(80);
        }
        m_Desk.Tool("xdotool", "type", "--delay", "60", "São Joãw");
        m_Desk.Tool("xdotool", "key", "--delay", "60", "BackSpace", "o", "Left", "Left", "x", "BackSpace", "End", "Tab");
        m_Desk.WaitForLog("Gallery: Name is \"São João\"");
        m_Desk.Tool("xdotool", "type", "--delay", "60", "Ñandú º");
        m_Desk.Tool("xdotool", "key", "Return");
        m_Desk.WaitForLog("Gallery: Town is \"Ñandú º\"");
    }

    /// <summary>
    /// Binds the accented letters to spare key codes while the game runs. Without this, xdotool
    /// remaps a key for each such letter on the fly, and a press of a freshly remapped key often
    /// reaches the window without its character.
    /// </summary>
    private void AddAccentsToKeymap()
    {
        string file = Path.Combine(m_Desk.Folder, "keymap.xkb");
        Directory.CreateDirectory(m_Desk.Folder);
        Assert.Equal(0, m_Desk.Tool("xkbcomp", "-xkb", m_Desk.Display, file).Code);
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
        Assert.Equal(0, m_Desk.Tool("xkbcomp", file, m_Desk.Display).Code);
    }

    public void Dispose() => m_Desk.Dispose();
}
