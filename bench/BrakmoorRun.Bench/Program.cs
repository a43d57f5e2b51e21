namespace BrakmoorRun.Bench;

/// <summary>Benchmarks of the hot paths; the first argument picks one. Run in Release.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (which)
        {
            case "frameloop":
                return FrameLoopBench.Run(rest);
            case "localisation":
                return LocalisationBench.Run(rest);
            default:
                Console.WriteLine("usage: BrakmoorRun.Bench <benchmark> [options]");
                Console.WriteLine("  frameloop   bare frame loop: 1,000 per-frame components, 200 timed tasks");
                Console.WriteLine("  localisation  translator pass over 300 labels after 1 and after 1,000 state entries");
                return which.Length == 0 ? 0 : 2;
        }
    }
}
