using System.Diagnostics;
using System.Globalization;
using BrakmoorRun.Content;
using BrakmoorRun.Desktop;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Long sessions, headless, frames of 1/60 s: seeded sessions of four kinds (the track alone with
/// the finish out of reach; the bot with the finish out of reach; the bot with a near finish, so runs
/// are won; no player at all, so runs are lost), each new run started a few seconds after the last
/// ended. At each mark it prints, over the half minute before it, the frame time (median and p99)
/// and the mean trigger volumes, scene nodes and past segments, then the managed memory after a full
/// collection and the process's working set. With --check it fails when the memory grows more than the tolerance (5 %) from the
/// first mark, or a mean count more than the count tolerance (25 %: how many obstacles and items a
/// stretch of road carries varies that much by itself; the faults this guards against multiply them).
/// </summary>
public static class SoakBench
{
    private const float k_Dt = 1f / 60f;
    private const int k_FramesPerMinute = 3600;
    private const int k_WindowFrames = 1800;
    private const int k_CountEvery = 60;
    private const float k_RestartSeconds = 4f;

    private enum Kind
    {
        Track,
        Endless,
        Wins,
        Losses,
    }

    private readonly record struct Mark(int Minute, double MedianMs, double P99Ms, double Volumes, double Nodes, double PastSegments, long Bytes, long WorkingSet, int Runs);

    /// <summary>Counts summed over a window, for its means.</summary>
    private sealed class Counts
    {
        public int Samples;
        public long Volumes;
        public long Nodes;
        public long Past;

        public void Add(World world)
        {
            Samples++;
            Volumes += world.Physics.VolumeCount;
            foreach (SceneObject root in world.Roots)
            {
                Nodes += CountNodes(root.Node);
            }
            Past += TrackManager.Instance?.PastSegments.Count ?? 0;
        }
    }

    public static int Run(string[] args)
    {
        int sessions = 4;
        int[] minutes = { 1, 10, 30, 60 };
        int seed = 1;
        bool check = false;
        double tolerance = 0.05;
        double countTolerance = 0.25;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--sessions" when i + 1 < args.Length:
                    sessions = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--minutes" when i + 1 < args.Length:
                    minutes = Array.ConvertAll(args[++i].Split(','), s => int.Parse(s, CultureInfo.InvariantCulture));
                    break;
                case "--seed" when i + 1 < args.Length:
                    seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--check":
                    check = true;
                    break;
                case "--tolerance" when i + 1 < args.Length:
                    tolerance = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--count-tolerance" when i + 1 < args.Length:
                    countTolerance = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: soak [--sessions N] [--minutes 1,10,30,60] [--seed N] [--check] [--tolerance 0.05] [--count-tolerance 0.25]");
                    return 2;
            }
        }
        Log.ConsoleEnabled = false;
        Console.WriteLine("soak: {0} sessions, marks at {1} game minutes, seed {2} (frame times on a shared machine)", sessions, string.Join(", ", minutes), seed);
        Console.WriteLine("  {0,-8} {1,4} {2,6} {3,10} {4,9} {5,8} {6,7} {7,5} {8,9} {9,8} {10,5}", "kind", "seed", "minute", "median ms", "p99 ms", "volumes", "nodes", "past", "heap MB", "rss MB", "runs");
        var clock = Stopwatch.StartNew();
        bool flat = true;
        for (int s = 0; s < sessions; s++)
        {
            var kind = (Kind)(s % 4);
            List<Mark> marks = RunSession(kind, seed + s, minutes);
            foreach (Mark m in marks)
            {
                Console.WriteLine("  {0,-8} {1,4} {2,6} {3,10:F3} {4,9:F3} {5,8:F1} {6,7:F1} {7,5:F1} {8,9:F2} {9,8:F1} {10,5}",
                    kind, seed + s, m.Minute, m.MedianMs, m.P99Ms, m.Volumes, m.Nodes, m.PastSegments, m.Bytes / 1048576.0, m.WorkingSet / 1048576.0, m.Runs);
            }
            flat &= IsFlat(kind, marks, tolerance, countTolerance);
        }
        Console.WriteLine("soak: {0:F0} s of wall time", clock.Elapsed.TotalSeconds);
        if (check && !flat)
        {
            Console.WriteLine("soak: not flat");
            return 1;
        }
        return 0;
    }

    private static bool IsFlat(Kind kind, List<Mark> marks, double tolerance, double countTolerance)
    {
        Mark first = marks[0];
        bool flat = true;
        foreach (Mark m in marks.Skip(1))
        {
            flat &= Within(kind, m.Minute, "trigger volumes", first.Volumes, m.Volumes, countTolerance);
            flat &= Within(kind, m.Minute, "scene nodes", first.Nodes, m.Nodes, countTolerance);
            flat &= Within(kind, m.Minute, "managed memory", first.Bytes, m.Bytes, tolerance);
        }
        return flat;
    }

    // Only growth counts: a count that falls (a run just restarted) is not a leak.
    private static bool Within(Kind kind, int minute, string what, double first, double now, double tolerance)
    {
        if (now <= first * (1 + tolerance))
        {
            return true;
        }
        Console.WriteLine("  {0} at minute {1}: {2} grew from {3:F0} to {4:F0}", kind, minute, what, first, now);
        return false;
    }

    private static List<Mark> RunSession(Kind kind, int seed, int[] minutes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakmoor-soak-" + Guid.NewGuid().ToString("N"));
        var marks = new List<Mark>();
        try
        {
            using var world = new World(new WorldServices { Data = new DataFolder(dir) });
            GameBootstrap.Start(world, Settings(kind, seed));
            var stats = new FrameStats(0);
            var counts = new Counts();
            int lastFrame = minutes.Max() * k_FramesPerMinute;
            int nextMark = 0;
            int runs = 1;
            float finishedAt = -1f;
            for (int frame = 1; frame <= lastFrame; frame++)
            {
                long start = Stopwatch.GetTimestamp();
                world.RunFrame(k_Dt);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                int minuteEnd = minutes[nextMark] * k_FramesPerMinute;
                if (frame > minuteEnd - k_WindowFrames)
                {
                    stats.Record(frame, ms, 0, 0);
                    if (frame % k_CountEvery == 0)
                    {
                        counts.Add(world);
                    }
                }
                if (RestartWhenOver(world, ref finishedAt))
                {
                    runs++;
                }
                if (frame == minuteEnd)
                {
                    marks.Add(Sample(minutes[nextMark], stats, counts, runs));
                    stats = new FrameStats(0);
                    counts = new Counts();
                    nextMark++;
                    if (nextMark == minutes.Length)
                    {
                        break;
                    }
                }
            }
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
        return marks;
    }

    private static StartSettings Settings(Kind kind, int seed) => kind switch
    {
        Kind.Track => new StartSettings { Headless = true, DemoTrack = true, Seed = seed },
        // The soak restarts the runs itself, on one stage: the screen bot would roam the front end and
        // pick the other stage too, whose pools and screens fill once and read as growth.
        Kind.Endless => new StartSettings { Headless = true, StartState = GameState.StateName, Autoplay = true, ScreenBot = false, MaxSegments = 2_000_000_000, Seed = seed },
        Kind.Wins => new StartSettings { Headless = true, StartState = GameState.StateName, Autoplay = true, ScreenBot = false, MaxSegments = 40, Seed = seed },
        _ => new StartSettings { Headless = true, StartState = GameState.StateName, Seed = seed },
    };

    // A run that has ended (won or lost) is followed by a fresh one a few game seconds later.
    private static bool RestartWhenOver(World world, ref float finishedAt)
    {
        if (GameManager.Instance?.TopState is not GameState state)
        {
            if (TrackManager.Instance is TrackManager track && track.maxSegments < int.MaxValue)
            {
                // The track alone stops at nothing: keep its finish line out of reach too.
                track.maxSegments = int.MaxValue;
            }
            return false;
        }
        if (!state.IsFinished)
        {
            finishedAt = -1f;
            return false;
        }
        if (finishedAt < 0f)
        {
            finishedAt = world.Clock.UnscaledTime;
            return false;
        }
        if (world.Clock.UnscaledTime - finishedAt < k_RestartSeconds)
        {
            return false;
        }
        finishedAt = -1f;
        state.manager?.SwitchState(GameState.StateName);
        return true;
    }

    private static Mark Sample(int minute, FrameStats stats, Counts counts, int runs)
    {
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        // The whole process (native buffers, the runtime's own heaps): shown, not checked, as it moves with the machine.
        long workingSet = Process.GetCurrentProcess().WorkingSet64;
        double n = Math.Max(1, counts.Samples);
        return new Mark(minute, stats.Quantile(0.5), stats.Quantile(0.99), counts.Volumes / n, counts.Nodes / n, counts.Past / n, bytes, workingSet, runs);
    }

    private static int CountNodes(SceneNode node)
    {
        int count = 1;
        for (int i = 0; i < node.ChildCount; i++)
        {
            count += CountNodes(node.GetChild(i));
        }
        return count;
    }
}
