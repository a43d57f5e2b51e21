using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Fixed windows per client and kind (writes: logins and uploads; reads: everything else). A
/// client's window opens with its first request and lasts <see cref="RankingServiceOptions.RateWindow"/>;
/// the next request after it opens a new one. Taking a permit is one counter step, cheap enough
/// to sit in front of the cached leaderboard. Ended windows are swept out, so the table holds only
/// the clients of the last window.
/// </summary>
public sealed class ClientRateLimits : IDisposable
{
    private readonly ConcurrentDictionary<Bucket, Window> m_Windows = new();
    private readonly long m_WindowTicks;
    private readonly int m_ReadPermits;
    private readonly int m_WritePermits;
    private readonly Timer m_Sweep;
    private readonly Func<long> m_Clock;

    public ClientRateLimits(RankingServiceOptions options)
        : this(options, Stopwatch.GetTimestamp)
    {
    }

    /// <param name="clock">Now, in <see cref="Stopwatch"/> ticks.</param>
    internal ClientRateLimits(RankingServiceOptions options, Func<long> clock)
    {
        m_Clock = clock;
        m_WindowTicks = (long)(options.RateWindow.TotalSeconds * Stopwatch.Frequency);
        m_ReadPermits = options.ReadPermits;
        m_WritePermits = options.WritePermits;
        TimeSpan every = options.RateWindow < TimeSpan.FromSeconds(10) ? options.RateWindow : TimeSpan.FromSeconds(10);
        m_Sweep = new Timer(_ => Sweep(), null, every, every);
    }

    /// <summary>False when the client has used up this window's permits of that kind.</summary>
    public bool TryTake(IPAddress? client, bool writes)
    {
        long now = m_Clock();
        Window window = m_Windows.GetOrAdd(new Bucket(client, writes), static (_, start) => new Window(start), now);
        return window.TryTake(now, m_WindowTicks, writes ? m_WritePermits : m_ReadPermits);
    }

    internal int Count => m_Windows.Count;

    internal void Sweep()
    {
        long now = m_Clock();
        foreach (KeyValuePair<Bucket, Window> entry in m_Windows)
        {
            if (entry.Value.EndedBy(now, m_WindowTicks))
            {
                // Removed only if it is still that window; a client back later starts afresh,
                // as it would in a new window.
                m_Windows.TryRemove(entry);
            }
        }
    }

    public void Dispose() => m_Sweep.Dispose();

    private readonly record struct Bucket(IPAddress? Client, bool Writes);

    private sealed class Window
    {
        private readonly Lock m_Reset = new();
        private long m_Start;
        private int m_Used;

        public Window(long start)
        {
            m_Start = start;
        }

        public bool EndedBy(long now, long length) => now - Volatile.Read(ref m_Start) >= length;

        public bool TryTake(long now, long length, int permits)
        {
            if (EndedBy(now, length))
            {
                lock (m_Reset)
                {
                    if (EndedBy(now, length))
                    {
                        Volatile.Write(ref m_Used, 0);
                        Volatile.Write(ref m_Start, now);
                    }
                }
            }
            // Checked before counting, so a flood never runs the count past the permits by more
            // than the requests racing this one.
            return Volatile.Read(ref m_Used) < permits && Interlocked.Increment(ref m_Used) <= permits;
        }
    }
}
