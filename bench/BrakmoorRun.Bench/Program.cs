using BrakmoorRun.Bench.Ranking;

if (args.Length == 0)
{
    Console.Error.WriteLine("Usage: BrakmoorRun.Bench <benchmark> [options]   benchmarks: ranking");
    return 2;
}
switch (args[0])
{
    case "ranking": return await RankingBench.RunAsync(args[1..]);
    default:
        Console.Error.WriteLine("Unknown benchmark \"" + args[0] + "\"");
        return 2;
}
