using System.Text.Json.Nodes;
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// A whole headless session through the desktop host (the game's own options pass through, e.g.
/// --autoplay --start-state Game), printing the host's figures after its warm-up. The window's
/// figures come from the executable itself: run it under Xvfb with --uncapped --report.
/// </summary>
public static class HostSessionBench
{
    public static int Run(string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakmoor-bench-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        var all = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config"), "--report", report };
        all.AddRange(args);
        if (!all.Contains("--frames"))
        {
            all.AddRange(new[] { "--frames", "10120" });
        }
        CommandLineResult parsed = Desktop.CommandLine.Parse(all);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        Log.ConsoleEnabled = false;
        int code = new GameHost(parsed.Options!).Run(_ => new HeadlessDriver());
        JsonNode json = JsonNode.Parse(File.ReadAllText(report))!;
        Console.WriteLine("host session (headless, {0} measured frames after {1} warm-up)", json["measuredFrames"], FrameStats.DefaultWarmUpFrames);
        foreach (string key in new[] { "allocatedBytesPerFrame", "allocatingFrames", "allocatingFrameNumbers", "collections", "frameMsMedian", "frameMsP99", "frameMsMax", "methodsCompiled", "compileMsMaxFrame", "framesCompilingOverHalfMs", "firstFrameMs", "mainReadyMs", "collectionsAtMainReady", "gen2CollectionsAtMainReady", "state", "exceptions" })
        {
            Console.WriteLine("  {0,-24}{1}", key, json[key]?.ToJsonString() ?? "-");
        }
        Directory.Delete(dir, true);
        return code;
    }
}
