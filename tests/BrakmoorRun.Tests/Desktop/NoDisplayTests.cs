/*
 * Checks what happens when no window can be opened, at two levels. The table test calls
 * DisplayProbe with chosen variables and a fake attempt to open the display, and looks at the
 * reason it returns. The other test starts the real game as a child process without a usable
 * display and checks its exit code and error text.
 */
using System.Diagnostics;
using BrakmoorRun.Desktop;
using BrakmoorRun.Tests.Window;

namespace BrakmoorRun.Tests.Desktop;

/// <summary>Starting the window with no display is a clear message and exit code 1, never a native crash.</summary>
public sealed class NoDisplayTests
{
    public static TheoryData<string?, string?, bool?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what opening the X display gives, the reason expected (none: go ahead)
        { null, null, null, "no display is set" },
        { "", null, true, "no display is set" },
        { null, "wayland-0", null, "needs an X server" },
        { ":987", null, false, "\":987\" cannot be reached" },
        { ":0", null, true, null },
        // libX11 missing: nothing to probe with, so the window library gets its own try.
        { ":0", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheProbeNamesWhyNoWindowCanOpen(string? display, string? wayland, bool? opens, string? expected)
    {
        // The lambda replaces the real attempt: true means the display opened, false that it did
        // not, and null that there was no way to try.
        string? why = DisplayProbe.WhyNoX11(display, wayland, _ => opens);
        if (expected == null)
        {
            Assert.Null(why);
        }
        else
        {
            Assert.Contains(expected, why);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public async Task TheGameWithoutADisplaySaysHowToRunHeadless(string? display)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakmoor-nodisplay-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(GameProcess.Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--frames", "5" })
        {
            info.ArgumentList.Add(a);
        }
        // The child inherits the environment of the test run. On a desktop these variables would
        // be set, and the game could open a window or give another reason.
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
        {
            info.Environment.Remove("DISPLAY");
        }
        else
        {
            info.Environment["DISPLAY"] = display;
        }
        try
        {
            using Process process = Process.Start(info)!;
            // Both streams are read at the same time. If stdout were left unread, a full pipe
            // could block the child while the test waits for the end of stderr.
            Task<string> stdout = process.StandardOutput.ReadToEndAsync();
            string stderr = await process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(60_000));
            Assert.True(process.ExitCode == 1, await stdout + stderr);
            Assert.Contains("cannot open a window", stderr);
            Assert.Contains("--headless", stderr);
        }
        finally
        {
            // The game may stop before it creates its folders, so there may be nothing to delete.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
