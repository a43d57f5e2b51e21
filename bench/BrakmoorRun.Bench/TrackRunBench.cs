using System.Diagnostics;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// The headless track run (the "DemoTrack" scene: the runner's root carried along, obstacles not
/// hit) for a number of 1/60 s frames: simulated seconds per wall-clock second. The first run warms
/// the code up; the second, in a fresh world, is measured.
/// </summary>
public static class TrackRunBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 36_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 7;
        string stage = args.Length > 2 ? args[2] : "Default";
        Log.ConsoleEnabled = false;
        RunOnce(frames, seed, stage, out _);
        TimeSpan wall = RunOnce(frames, seed, stage, out World world);
        double simulated = frames / 60.0;
        var track = TrackManager.Instance!;
        Console.WriteLine($"stage {stage}, seed {seed}, frames {frames} ({simulated:F0} s simulated)");
        Console.WriteLine($"wall {wall.TotalMilliseconds:F0} ms: {simulated / wall.TotalSeconds:F0} simulated seconds per wall second");
        Console.WriteLine($"process CPU {LastCpu.TotalMilliseconds:F0} ms (includes the runtime's background threads)");
        Console.WriteLine($"score {track.Score}, distance {track.WorldDistance:F1}, segments spawned {track.segmentCount}, volumes {world.Physics.VolumeCount}");
        world.Dispose();
        return 0;
    }

    private static TimeSpan LastCpu { get; set; }

    private static TimeSpan RunOnce(int frames, int seed, string stage, out World world)
    {
        world = new World();
        GameBootstrap.Start(world, new StartSettings { DemoTrack = true, Headless = true, Seed = seed, Stage = stage });
        const float dt = 1f / 60f;
        TimeSpan cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            world.RunFrame(dt);
        }
        TimeSpan wall = Stopwatch.GetElapsedTime(start);
        LastCpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        return wall;
    }
}
