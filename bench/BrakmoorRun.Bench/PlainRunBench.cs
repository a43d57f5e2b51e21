/*
 * Plays a seeded run without drawing and looks into what each frame costs after the warm-up.
 * Around each `RunFrame` call, `Run` reads the time, the main thread's allocated bytes and the
 * compilation counters. It then compares a `Snapshot` of the game state with the previous one to
 * name the events that came with an allocation. Meanwhile `AllocationSampler` listens to runtime
 * events, counting compiled methods and sampled types. The loop ends at the requested frame count
 * or when the run finishes, and the totals are then printed.
 */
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
/// while they do (one sample per ~100 KB allocated), collections, and the methods compiled on first
/// use during the measured frames. Measuring stops when the run ends (the screens after it are not the run).
/// </summary>
public static class PlainRunBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        int warmUp = args.Length > 1 && int.TryParse(args[1], out int w) ? w : 600;
        bool autoplay = args.Contains("--autoplay");
        Log.ConsoleEnabled = false;
        // Done before the game starts, so the themes are registered by the time the run looks for
        // them.
        ThemeCatalog.Register();
        using var world = new World();
        GameBootstrap.Start(world, new StartSettings { Headless = true, StartState = GameState.StateName, Autoplay = autoplay, Seed = 7 });
        const float dt = 1f / 60f;
        for (int i = 0; i < warmUp; i++)
        {
            world.RunFrame(dt);
        }
        // Created after the warm-up, so methods compiled and types sampled earlier are not
        // counted.
        using var sampler = new AllocationSampler();
        int collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        int worstJitFrame = 0;
        int worstJitCount = 0;
        double worstCompileMs = 0;
        int compilingFrames = 0;
        var frameMs = new List<double>(frames);
        int measured = 0;
        long total = 0;
        int allocating = 0;
        var first = new List<(int Frame, long Bytes, string State)>();
        var causes = new Dictionary<string, (int Frames, long Bytes)>();
        // The first measured frame needs a state to be compared with; each later frame uses the
        // one before it.
        Snapshot previous = Snapshot.Take();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            // This count covers methods compiled on any thread, while the compilation time below
            // is the main thread's only, so the two need not rise together.
            int jitBefore = sampler.Jitted;
            TimeSpan compileBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long frameStart = Stopwatch.GetTimestamp();
            // The two byte readings sit directly around the frame, so the snapshots, strings and
            // lists of this loop do not count as the game's allocations.
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.RunFrame(dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            double compileMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compileBefore).TotalMilliseconds;
            worstCompileMs = Math.Max(worstCompileMs, compileMs);
            if (compileMs > 0.5)
            {
                compilingFrames++;
            }
            measured++;
            if (sampler.Jitted - jitBefore > worstJitCount)
            {
                worstJitCount = sampler.Jitted - jitBefore;
                // Frame numbers count from 1 and include the warm-up: after 600 warm-up frames,
                // the first measured one is 601.
                worstJitFrame = warmUp + i + 1;
            }
            total += bytes;
            Snapshot now = Snapshot.Take();
            if (bytes > 0)
            {
                allocating++;
                string cause = now.Difference(previous);
                (int f, long b) = causes.TryGetValue(cause, out var c) ? c : (0, 0);
                // Adds the frame to the total of its combination of events; a combination not seen
                // before starts from zero.
                causes[cause] = (f + 1, b + bytes);
                // Details are kept for the first 20 allocating frames only, while the totals by
                // cause cover them all.
                if (first.Count < 20)
                {
                    first.Add((warmUp + i + 1, bytes, Describe() + "; " + cause));
                }
            }
            previous = now;
            // Checked after the frame has been counted, so the finishing frame is part of the
            // figures. Averages therefore divide by `measured`, not by the requested number.
            if (now.Finished)
            {
                break;
            }
        }
        TimeSpan wall = Stopwatch.GetElapsedTime(start);
        collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
        string ended = measured < frames ? " (the run ended)" : "";
        Console.WriteLine($"frames {measured} of the run after {warmUp} warm-up{ended}, autoplay {autoplay}: {(double)total / measured:F2} bytes per frame, {allocating} frames allocate, {collections} collections");
        Console.WriteLine($"wall {wall.TotalMilliseconds / measured:F3} ms per frame (no drawing), {sampler.Jitted} methods compiled (first use and tier-up, every thread), at most {worstJitCount} in one frame ({worstJitFrame})");
        frameMs.Sort();
        double median = frameMs[frameMs.Count / 2];
        // The last factor is simulated time over wall time: 6,000 frames are 100 s of play, so
        // finishing in 2 s prints 50x. The lower limit on the wall time avoids a division by zero.
        Console.WriteLine($"frame median {median:F3} ms, worst {frameMs[^1]:F3} ms ({frameMs[^1] / median:F1}x the median); main-thread compilation at most {worstCompileMs:F3} ms in one frame, {compilingFrames} frames over 0.5 ms; {measured / 60.0 / Math.Max(1e-9, wall.TotalSeconds):F0}x real time");
        foreach ((int frame, long bytes, string state) in first)
        {
            Console.WriteLine($"  frame {frame}: {bytes} bytes ({state})");
        }
        // Largest total first, so the costliest kind of event heads the list even if it is rare.
        foreach ((string cause, (int f, long b)) in causes.OrderByDescending(p => p.Value.Bytes))
        {
            Console.WriteLine($"  frames with {cause}: {f} frames, {b} bytes in all");
        }
        foreach ((string type, int count) in sampler.Types.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  sampled type {type}: {count}");
        }
        return 0;
    }

    /// <summary>What changed in a frame, to tell which events the allocating frames carry.</summary>
    private readonly record struct Snapshot(int Segments, int Items, int Lives, int Swipes, bool Moving, bool Finished)
    {
        /// <summary>
        /// Reads the state on top of the game manager. If that is not the run, or a part of it is
        /// missing, the values fall back to 0 and false, so it can be called at any time.
        /// </summary>
        public static Snapshot Take()
        {
            var state = GameManager.Instance?.TopState as GameState;
            var runner = state?.characterController;
            var track = state?.trackManager;
            int items = runner == null ? 0 : runner.Item1Count + runner.Item2Count + runner.Item3Count + runner.Item4Count;
            // Stays 0 when the runner has no autoplay component, so "swipe queued" can only appear
            // with one.
            int swipes = runner?.SceneObject.GetComponent<Game.Runner.AutoplayBot>()?.SwipeCount ?? 0;
            return new Snapshot(track?.segmentCount ?? 0, items, runner?.CurrentLife ?? 0, swipes, track?.IsMoving ?? false, state?.IsFinished ?? false);
        }

        /// <summary>
        /// Joins the names of the changed values in a fixed order, so the same mix of events always
        /// gives the same text and can serve as a dictionary key, such as "segment spawned +
        /// pickup".
        /// </summary>
        public string Difference(Snapshot before)
        {
            var parts = new List<string>();
            if (Segments != before.Segments) parts.Add("segment spawned");
            if (Items != before.Items) parts.Add("pickup");
            if (Lives != before.Lives) parts.Add("hit");
            if (Swipes != before.Swipes) parts.Add("swipe queued");
            if (Moving != before.Moving) parts.Add(Moving ? "track started" : "track stopped");
            if (Finished != before.Finished) parts.Add("run ended");
            return parts.Count == 0 ? "no counted event" : string.Join(" + ", parts);
        }
    }

    /// <summary>
    /// Gives a short text for the current state; outside the run, it is the state's own name, or
    /// "no state" when there is none.
    /// </summary>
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
        private int m_Jitted;

        /// <summary>
        /// Initialised before the base constructor runs, which matters because that constructor
        /// already reports existing event sources and events may follow at once.
        /// </summary>
        public Dictionary<string, int> Types { get; } = new();

        /// <summary>
        /// Other threads raise the counter, so it is read with a volatile read to see their latest
        /// writes.
        /// </summary>
        public int Jitted => Volatile.Read(ref m_Jitted);

        /// <summary>
        /// Called for sources that already exist as well as new ones; only the runtime's own source
        /// is switched on.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                // GC (allocation ticks) and JIT (methods compiled) events.
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x1 | 0x10));
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "MethodJittingStarted_V1" || e.EventName == "MethodJittingStarted")
            {
                // Several threads can compile at the same time, and a plain increment could lose
                // counts.
                Interlocked.Increment(ref m_Jitted);
                return;
            }
            if (e.EventName == "GCAllocationTick_V4" && e.Payload != null)
            {
                // The field is looked up by name rather than by position; if it is absent or null,
                // the sample is counted under "?".
                int index = e.PayloadNames!.IndexOf("TypeName");
                string type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
                // Events can arrive on more than one thread, and a dictionary does not allow
                // concurrent writes.
                lock (Types)
                {
                    Types[type] = Types.TryGetValue(type, out int c) ? c + 1 : 1;
                }
            }
        }
    }
}
