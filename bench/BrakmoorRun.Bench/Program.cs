namespace BrakmoorRun.Bench;

/// <summary>Benchmarks of the hot paths; the first argument picks one. Run in Release.</summary>
public static class Program
{
    private static readonly (string Name, string What, Func<string[], int> Run)[] s_Benchmarks =
    {
        ("frameloop", "bare frame loop: 1,000 per-frame components, 200 timed tasks", FrameLoopBench.Run),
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
        ("soak", "[--sessions N] [--minutes 1,10,30,60] [--check] long seeded sessions: frame time, volumes, nodes, memory", SoakBench.Run),
        ("trackphysics", "[steps] bytes and time of a physics step that spawns nothing", TrackPhysicsBench.Run),
    };

    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        foreach ((string name, _, Func<string[], int> run) in s_Benchmarks)
        {
            if (name == which)
            {
                return run(rest);
            }
        }
        Console.WriteLine("usage: BrakmoorRun.Bench <benchmark> [options]");
        foreach ((string name, string what, _) in s_Benchmarks)
        {
            Console.WriteLine("  " + name.PadRight(14) + what);
        }
        return which.Length == 0 ? 0 : 2;
    }
}
