using System.Diagnostics;
using System.Diagnostics.Tracing;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// The plain run started as the command line does, headless, frames of 1/60 s: main-thread bytes
/// allocated per frame after a warm-up, which frames allocate, and the types the runtime samples
/// while they do (one sample per ~100 KB allocated).
/// </summary>
public static class PlainRunBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        int warmUp = args.Length > 1 && int.TryParse(args[1], out int w) ? w : 600;
        bool autoplay = args.Contains("--autoplay");
        Log.ConsoleEnabled = false;
        ThemeCatalog.Register();
        using var world = new World();
        GameBootstrap.Start(world, new StartSettings { Headless = true, StartState = GameState.StateName, Autoplay = autoplay, Seed = 7 });
        const float dt = 1f / 60f;
        for (int i = 0; i < warmUp; i++)
        {
            world.RunFrame(dt);
        }
        using var sampler = new AllocationSampler();
        long total = 0;
        int allocating = 0;
        var first = new List<(int Frame, long Bytes, string State)>();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0)
            {
                allocating++;
                if (first.Count < 20)
                {
                    first.Add((warmUp + i + 1, bytes, Describe()));
                }
            }
        }
        TimeSpan wall = Stopwatch.GetElapsedTime(start);
        Console.WriteLine($"frames {frames} after {warmUp} warm-up, autoplay {autoplay}: {(double)total / frames:F2} bytes per frame, {allocating} frames allocate");
        Console.WriteLine($"wall {wall.TotalMilliseconds / frames:F3} ms per frame (no drawing)");
        foreach ((int frame, long bytes, string state) in first)
        {
            Console.WriteLine($"  frame {frame}: {bytes} bytes ({state})");
        }
        foreach ((string type, int count) in sampler.Types.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  sampled type {type}: {count}");
        }
        return 0;
    }

    private static string Describe()
    {
        AState? top = GameManager.Instance?.TopState;
        if (top is GameState g)
        {
            return "run, finished " + g.IsFinished + ", moving " + (g.trackManager?.IsMoving ?? false);
        }
        return top?.GetName() ?? "no state";
    }

    private sealed class AllocationSampler : EventListener
    {
        public Dictionary<string, int> Types { get; } = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "GCAllocationTick_V4" && e.Payload != null)
            {
                int index = e.PayloadNames!.IndexOf("TypeName");
                string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
                lock (Types)
                {
                    Types[type] = Types.TryGetValue(type, out int c) ? c + 1 : 1;
                }
            }
        }
    }
}
