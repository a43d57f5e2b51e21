/*
 * Command-line entry point that picks a benchmark by the first argument, passes it the remaining
 * ones and returns its result as the exit code. One table pairs each name with its usage text and
 * delegate, and it serves dispatch, the usage listing and the smoke run. A second table gives
 * short arguments for the smoke run, which joins the two by name, so a new benchmark needs an
 * entry in both unless it is exempted there. A missing or unknown name prints the usage text
 * instead.
 */
namespace BrakmoorRun.Bench;

/// <summary>Benchmarks of the hot paths; the first argument picks one. Run in Release.</summary>
public static class Program
{
    /// <summary>
    /// Names are matched exactly, case included, and the first match wins, so they must be unique.
    /// Main tests for "smoke" before it searches this table, so that word is reserved.
    /// </summary>
    private static readonly (string Name, string What, Func<string[], int> Run)[] s_Benchmarks =
    {
        ("frameloop", "[--smoke] bare frame loop: 1,000 per-frame components, 200 timed tasks (BenchmarkDotNet)", a => Micro.MicroBenchmarks.Run(typeof(Micro.FrameLoopMicro), a)),
        ("audio", "mixing cost with 16 voices and 4 stems, allocations in the mix", AudioBench.Run),
        ("audio-clips", "time to synthesise the game's clips", AudioClipsBench.Run),
        ("animation", "64 runner animators through runs, lane changes, jumps, slides and hits", AnimationBench.Run),
        ("host", "a headless session through the desktop host: allocations and frame time per frame", HostSessionBench.Run),
        ("localisation", "translator pass over 300 labels after 1 and after 1,000 state entries", LocalisationBench.Run),
        ("ui", "interface gallery frames: hover, list drags; camera brain following", UiBench.Run),
        ("carousel", "[frames] the travel carousel in the main scene: bytes and time per frame, looking and swiping", CarouselBench.Run),
        ("rankinglist", "[frames] the game-over screen's ranking list of 100 rows: bytes allocated per frame", RankingListBench.Run),
        ("ranking", "ranking service: leaderboard GET beside nginx, durable score uploads (wrk, nginx)", Ranking.RankingBench.Run),
        ("trackrun", "[frames] [seed] [stage] headless track run: simulated seconds per wall second", TrackRunBench.Run),
        ("plainrun", "[frames] [warm-up] [--autoplay] the plain run headless: bytes allocated per frame and by what", PlainRunBench.Run),
        ("plainrun-time", "[--rounds N] [--warm-up-rounds N] [--seed N] [--no-autoplay] whole plain runs headless: time per frame, real-time factor, score", PlainRunTiming.Run),
        ("soak", "[--sessions N] [--minutes 1,10,30,60] [--check] long seeded sessions: frame time, volumes, nodes, memory", SoakBench.Run),
        ("trackphysics", "[--smoke] bytes and time of a physics step that spawns nothing (BenchmarkDotNet)", a => Micro.MicroBenchmarks.Run(typeof(Micro.PhysicsStepMicro), a)),
    };

    // Short arguments for each benchmark; the soak has its own CI step with its checks.
    private static readonly (string Name, string[] Args)[] s_Smoke =
    {
        ("frameloop", new[] { "--smoke" }),
        ("audio", new[] { "5" }),
        ("audio-clips", Array.Empty<string>()),
        ("animation", new[] { "500", "8" }),
        ("host", Array.Empty<string>()),
        ("localisation", new[] { "50", "50" }),
        ("ui", new[] { "300" }),
        ("carousel", new[] { "300" }),
        ("rankinglist", new[] { "300" }),
        ("ranking", new[] { "leaderboard", "--seconds", "1", "--rounds", "1", "--connections", "4", "--threads", "1" }),
        ("trackrun", new[] { "600" }),
        ("plainrun", new[] { "600", "120", "--autoplay" }),
        ("plainrun-time", new[] { "--rounds", "1", "--warm-up-rounds", "0", "--max-frames", "600" }),
        ("trackphysics", new[] { "--smoke" }),
    };

    // A benchmark's goals are judged on a quiet machine; here only a crash counts as a failure.
    private static int Smoke()
    {
        var broken = new List<string>();
        foreach ((string name, _, _) in s_Benchmarks)
        {
            // Checks the two tables against each other before anything runs. A benchmark added
            // without smoke arguments fails the smoke run even though the others still execute.
            if (name != "soak" && !s_Smoke.Any(b => b.Name == name))
            {
                Console.WriteLine("== " + name + " has no smoke arguments");
                broken.Add(name);
            }
        }
        foreach ((string name, string[] args) in s_Smoke)
        {
            Console.WriteLine("== " + name + " " + string.Join(" ", args));
            // Caught per benchmark so that one crash does not keep the rest from running. The
            // lookup sits inside the try as well: a smoke entry whose name matches no benchmark
            // makes First throw and is counted as broken.
            try
            {
                (string _, string _, Func<string[], int> run) = s_Benchmarks.First(b => b.Name == name);
                int code = run(args);
                // The code is printed but not judged: a benchmark that returns 1 without throwing
                // still leaves the smoke result at 0.
                Console.WriteLine("== " + name + " exit " + code);
            }
            catch (Exception e)
            {
                Console.WriteLine("== " + name + " FAILED: " + e);
                broken.Add(name);
            }
        }
        Console.WriteLine(broken.Count == 0 ? "smoke: every benchmark ran" : "smoke: broken: " + string.Join(", ", broken));
        return broken.Count == 0 ? 0 : 1;
    }

    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        if (which == "smoke")
        {
            return Smoke();
        }
        foreach ((string name, _, Func<string[], int> run) in s_Benchmarks)
        {
            if (name == which)
            {
                return run(rest);
            }
        }
        Console.WriteLine("usage: BrakmoorRun.Bench <benchmark> [options]");
        Console.WriteLine("  " + "smoke".PadRight(14) + "every benchmark once, briefly, so none stops working unnoticed");
        foreach ((string name, string what, _) in s_Benchmarks)
        {
            Console.WriteLine("  " + name.PadRight(14) + what);
        }
        // Bare invocation counts as a request for help and returns 0; an unknown name returns 2,
        // so a script with a misspelt benchmark fails.
        return which.Length == 0 ? 0 : 2;
    }
}
