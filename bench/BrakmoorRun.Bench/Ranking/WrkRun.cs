/*
 * Runs the wrk load generator as a child process and turns its text report into one record.
 * RunAsync builds the command line, waits for the process to exit, then reads each figure from the
 * output with its own generated regex. A failed start, a non-zero exit code or a report lacking
 * the rate, latency or request total ends in an exception, not a partial record.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BrakmoorRun.Bench.Ranking;

/// <summary>One wrk load run on loopback: requests per second and the 99th percentile latency.</summary>
public sealed partial record WrkRun(double RequestsPerSecond, double P99Milliseconds, long Requests, long Errors, string Command)
{
    public static async Task<WrkRun> RunAsync(string url, int threads, int connections, int seconds, string? script = null)
    {
        // The --latency flag makes wrk print the percentile table that P99Line reads.
        string arguments = $"-t{threads} -c{connections} -d{seconds}s --latency" + (script != null ? " -s " + script : "") + " " + url;
        var start = new ProcessStartInfo("wrk", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("wrk did not start");
        string output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("wrk failed: " + output + await process.StandardError.ReadToEndAsync());
        }
        double rate = double.Parse(RateLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        Match p99 = P99Line().Match(output);
        // The switch binds tighter than the multiplication, so its arm is the factor to
        // milliseconds: 850.00us gives 0.85 and 1.20s gives 1200.
        double latency = double.Parse(p99.Groups[1].Value, CultureInfo.InvariantCulture) * p99.Groups[2].Value switch
        {
            "us" => 0.001,
            "ms" => 1,
            "s" => 1000,
            _ => double.NaN,
        };
        long requests = long.Parse(TotalLine().Match(output).Groups[1].Value, CultureInfo.InvariantCulture);
        Match errors = ErrorLine().Match(output);
        // A report without this line counts as zero errors.
        long failed = errors.Success ? long.Parse(errors.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return new WrkRun(rate, latency, requests, failed, "wrk " + arguments);
    }

    [GeneratedRegex(@"Requests/sec:\s+([0-9.]+)")]
    private static partial Regex RateLine();

    [GeneratedRegex(@"^\s+99%\s+([0-9.]+)(us|ms|s)\s*$", RegexOptions.Multiline)]
    private static partial Regex P99Line();

    [GeneratedRegex(@"([0-9]+) requests in")]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"Non-2xx or 3xx responses:\s+([0-9]+)")]
    private static partial Regex ErrorLine();
}
