/*
 * Runs the built game as a separate process and judges it by its exit code, its printed output and
 * the files it leaves: the save, the JSON report and the screenshot. Each test passes Folders to
 * GameProcess.Run, so the game's data and config go under m_Dir, which Dispose deletes. The exit
 * code is asserted before any file is read, so a failed start shows the game's output instead of a
 * missing file.
 */
using System.Text.Json.Nodes;

namespace BrakmoorRun.Tests.Window;

/// <summary>The real executable, headless and in a window under Xvfb.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder and starts without a
    /// save.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "brakmoor-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test may never have created the folder.
        if (Directory.Exists(m_Dir))
        {
            Directory.Delete(m_Dir, true);
        }
    }

    private string[] Folders(params string[] more) =>
        new[] { "--data-dir", Path.Combine(m_Dir, "data"), "--config-dir", Path.Combine(m_Dir, "config") }.Concat(more).ToArray();

    [Fact]
    public void AHeadlessFirstStartStoresTheMixerVolumesAndALaterStartKeepsThem()
    {
        string report = Path.Combine(m_Dir, "report.json");
        string save = Path.Combine(m_Dir, "data", "save.bin");
        (int code, string output) = GameProcess.Run(Folders("--headless", "--frames", "600", "--report", report), window: false, TimeSpan.FromSeconds(120));
        Assert.True(code == 0, output);
        // The fresh record (version 1, three "not captured" volumes) is replaced once the music
        // player has captured the mixer's volumes: 0 dB, 0 dB and -6 dB.
        byte[] expected = { 0x01, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xC0, 0xC0 };
        Assert.Equal(expected, File.ReadAllBytes(save));
        JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(600, (int)json["frames"]!);
        Assert.Equal("Language", (string?)json["state"]);
        Assert.Equal(0, (int)json["exceptions"]!);
        Assert.Equal(0, (int)json["logLines"]!["error"]!);

        (code, output) = GameProcess.Run(Folders("--headless", "--frames", "300"), window: false, TimeSpan.FromSeconds(120));
        // Same folders as the first run, so this start finds the save already there and must leave
        // its bytes unchanged.
        Assert.True(code == 0, output);
        Assert.Equal(expected, File.ReadAllBytes(save));
    }

    [SkippableFact]
    public void TheWindowShowsTheLoadingScreenThenTheFirstState()
    {
        Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed");
        string shot = Path.Combine(m_Dir, "title.png");
        string report = Path.Combine(m_Dir, "report.json");
        (int code, string output) = GameProcess.Run(Folders("--frames", "320", "--screenshot", shot, "--at-frame", "300", "--report", report), window: true, TimeSpan.FromSeconds(180));
        Assert.True(code == 0, output);
        // The shot is asked for at frame 300 of 320. Its size is checked, not its picture.
        Assert.True(new FileInfo(shot).Length > 1000, output);
        Assert.Contains("Scene \"Loading\" loaded", output);
        Assert.Contains("Scene \"Main\" loaded", output);
        Assert.Equal("Language", (string?)JsonNode.Parse(File.ReadAllText(report))!["state"]);
    }
}
