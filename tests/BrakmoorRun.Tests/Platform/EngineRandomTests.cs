/*
 * Pins down the random source: integer ranges leave out the upper bound, and equal seeds give
 * equal sequences.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Platform;

public sealed class EngineRandomTests
{
    [Fact]
    public void IntegerRangesExcludeTheUpperBoundAndFloatsStayInTheUnitInterval()
    {
        var r = new EngineRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            Assert.InRange(r.Value, 0f, 1f);
        }
        // With 10,000 draws from three values, a missing one means it can't be drawn. An empty
        // range returns its bound.
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, r.Range(5, 5));
    }

    [Fact]
    public void TheSameSeedReplaysAndAFixedSeedOverridesTheClock()
    {
        var a = new EngineRandom();
        var b = new EngineRandom();
        a.InitState(7);
        b.FixedSeed = 7;
        // The fixed seed must be set before this call, which then ignores the clock value.
        b.InitStateFromClock(123456789);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }
}
