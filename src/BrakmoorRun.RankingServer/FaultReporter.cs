/*
 * Turns store faults from concurrent requests into a few log lines without a lock: Report either
 * claims the interval and logs, or adds one to the count that the next line carries.
 */
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Store faults, logged at error level without flooding: the first at once, then at most one line
/// per interval carrying how many more there were.
/// </summary>
public sealed partial class FaultReporter
{
    private static readonly long s_IntervalTicks = System.Diagnostics.Stopwatch.Frequency * 10;

    private readonly ILogger<FaultReporter> m_Log;
    private long m_LastLogged = long.MinValue;
    private int m_Unlogged;

    public FaultReporter(ILogger<FaultReporter> log)
    {
        m_Log = log;
    }

    public void Report(string path, Exception fault)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long last = Interlocked.Read(ref m_LastLogged);
        // The sentinel is tested first because subtracting long.MinValue would overflow to a
        // negative number and silence the first fault.
        if (last != long.MinValue && now - last < s_IntervalTicks)
        {
            Interlocked.Increment(ref m_Unlogged);
            return;
        }
        // Of several callers that read the same last time, one wins the swap and logs; the others
        // are counted.
        if (Interlocked.CompareExchange(ref m_LastLogged, now, last) != last)
        {
            Interlocked.Increment(ref m_Unlogged);
            return;
        }
        // Read and zeroed in one step, so a fault counted meanwhile goes to this line or a later
        // one.
        int more = Interlocked.Exchange(ref m_Unlogged, 0);
        string reason = fault is OperationCanceledException ? "no answer within the database time-out" : fault.Message;
        LogStoreFault(m_Log, path, reason, more);
    }

    [LoggerMessage(EventId = 11, Level = LogLevel.Error, Message = "Storage unavailable on {Path}: {Reason} ({More} more since the last report)")]
    private static partial void LogStoreFault(ILogger log, string path, string reason, int more);
}
