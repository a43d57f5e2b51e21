using System.Diagnostics;
using BrakmoorRun.Content;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Whole plain runs headless (runner, track, display, audio mix), from the run's first frame to its
/// end, each in a fresh world with the same seed: the time of every frame, and the run's score and
/// distance (equal in every round, or the run does not replay). The first rounds only warm the code
/// up; nothing but a timestamp is taken around a frame, so the figure is the frame's own cost.
/// </summary>
internal static class PlainRunTiming
{
    public static int Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 5);
        int warmUpRounds = Option(args, "--warm-up-rounds", 2);
        int maxFrames = Option(args, "--max-frames", 20_000);
        int seed = Option(args, "--seed", 7);
        bool autoplay = !args.Contains("--no-autoplay");
        Log.ConsoleEnabled = false;
        var medians = new List<double>();
        for (int r = 0; r < warmUpRounds + rounds; r++)
        {
            bool warmUp = r < warmUpRounds;
            (List<double> micros, int score, float distance) = RunOnce(seed, autoplay, maxFrames);
            double total = micros.Sum();
            micros.Sort();
            double median = micros[micros.Count / 2];
            if (!warmUp)
            {
                medians.Add(median);
            }
            Console.WriteLine($"{(warmUp ? "warm-up" : "round")} {r + 1}: {micros.Count} frames, median {median:F1} us, mean {total / micros.Count:F1} us, p99 {micros[(int)(micros.Count * 0.99)]:F1} us, worst {micros[^1]:F0} us; {micros.Count / 60.0 / (total / 1e6):F0}x real time; score {score}, distance {distance:F2}");
        }
        medians.Sort();
        double m = medians[medians.Count / 2];
        Console.WriteLine($"plain run, seed {seed}, autoplay {autoplay}: median of round medians {m:F1} us per 1/60 s frame, {1e6 / 60.0 / m:F0}x real time");
        return 0;
    }

    private static (List<double> Micros, int Score, float Distance) RunOnce(int seed, bool autoplay, int maxFrames)
    {
        using var world = new World();
        GameBootstrap.Start(world, new StartSettings { Headless = true, StartState = GameState.StateName, Autoplay = autoplay, Seed = seed });
        var micros = new List<double>(maxFrames);
        GameState? state = null;
        for (int i = 0; i < maxFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.RunFrame(FrameRounds.Frame);
            micros.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            state ??= GameManager.Instance?.TopState as GameState;
            if (state != null && state.IsFinished)
            {
                break;
            }
        }
        var track = state?.trackManager;
        return (micros, track?.Score ?? 0, track?.WorldDistance ?? 0f);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) ? v : fallback;
    }
}
