using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace BrakmoorRun.Bench.Micro;

/// <summary>
/// Runs one class of micro-benchmarks through BenchmarkDotNet, in this process (no project is
/// generated and built for it), with bytes allocated per operation. <c>--smoke</c> runs each case
/// once, only to show that it still runs.
/// </summary>
public static class MicroBenchmarks
{
    public static int Run(Type benchmarks, string[] args)
    {
        bool smoke = args.Contains("--smoke");
        Job job = (smoke ? Job.Dry : Job.Default).WithToolchain(InProcessEmitToolchain.Instance);
        IConfig config = ManualConfig.CreateEmpty()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddColumn(StatisticColumn.P95)
            .AddLogger(ConsoleLogger.Default)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "brakmoor-benchmarks"))
            .WithOptions(ConfigOptions.DisableLogFile | ConfigOptions.JoinSummary);
        Summary summary = BenchmarkRunner.Run(benchmarks, config);
        bool failed = summary.HasCriticalValidationErrors || summary.Reports.Length == 0 || summary.Reports.Any(r => !r.Success);
        return failed ? 1 : 0;
    }
}
