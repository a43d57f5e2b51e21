/*
 * Drives ClientRateLimits with a hand-moved clock counted in Stopwatch ticks, so a 60-second
 * window is crossed without waiting.
 */
using System.Diagnostics;
using System.Net;

namespace BrakmoorRun.RankingServer.Tests;

public class ClientRateLimitsTests
{
    [Fact]
    public void AWindowRefusesPastItsPermitsAndTheNextOneStartsAfresh()
    {
        long now = 1000;
        using var limits = new ClientRateLimits(new RankingServiceOptions { ReadPermits = 2, WritePermits = 1, RateWindow = TimeSpan.FromSeconds(60) }, () => now);
        IPAddress ana = IPAddress.Parse("203.0.113.5");
        IPAddress bea = IPAddress.Parse("203.0.113.6");

        Assert.Equal(new[] { true, true, false }, new[] { limits.TryTake(ana, false), limits.TryTake(ana, false), limits.TryTake(ana, false) });
        // Writes have permits of their own: Ana's spent reads do not block this one.
        Assert.True(limits.TryTake(ana, writes: true));
        Assert.False(limits.TryTake(ana, writes: true));
        now += 30 * Stopwatch.Frequency;
        Assert.True(limits.TryTake(bea, false));

        // Now 59 seconds after Ana's first take, so she is still refused; one more second reaches
        // exactly 60 and gives her two fresh permits.
        now += 29 * Stopwatch.Frequency;
        Assert.False(limits.TryTake(ana, false));
        now += 1 * Stopwatch.Frequency;
        Assert.Equal(new[] { true, true, false }, new[] { limits.TryTake(ana, false), limits.TryTake(ana, false), limits.TryTake(ana, false) });
        // Only Ana's write window has ended: her reads started a new one, Bea's is still open.
        limits.Sweep();
        Assert.Equal(2, limits.Count);
        Assert.True(limits.TryTake(ana, writes: true));
    }
}
