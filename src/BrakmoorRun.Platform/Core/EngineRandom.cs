namespace BrakmoorRun.Platform;

/// <summary>
/// The engine's seedable generator (xorshift128). Integer ranges exclude their upper bound; float
/// values lie in [0, 1] and float ranges include both ends. Every draw the game makes goes through
/// one generator, so a seeded run replays exactly.
/// </summary>
public sealed class EngineRandom
{
    private uint m_X;
    private uint m_Y;
    private uint m_Z;
    private uint m_W;

    public EngineRandom(int seed = 0)
    {
        InitState(seed);
    }

    /// <summary>When set, <see cref="InitState"/> calls that seed from the clock use this seed instead.</summary>
    public int? FixedSeed { get; set; }

    public long Draws { get; private set; }

    public void InitState(int seed)
    {
        // Spread the seed over the four words (as a linear congruential sequence) so nearby seeds differ.
        uint s = (uint)seed;
        m_X = s;
        m_Y = m_X * 1812433253u + 1;
        m_Z = m_Y * 1812433253u + 1;
        m_W = m_Z * 1812433253u + 1;
        Draws = 0;
    }

    /// <summary>Seeds from a clock value, unless a fixed seed was given for replays.</summary>
    public void InitStateFromClock(long ticks) => InitState(FixedSeed ?? unchecked((int)ticks));

    private uint Next()
    {
        Draws++;
        uint t = m_X ^ (m_X << 11);
        m_X = m_Y;
        m_Y = m_Z;
        m_Z = m_W;
        m_W = m_W ^ (m_W >> 19) ^ t ^ (t >> 8);
        return m_W;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer from <paramref name="minInclusive"/> up to but excluding <paramref name="maxExclusive"/>; the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        uint span = (uint)(maxExclusive - minInclusive);
        return minInclusive + (int)(Next() % span);
    }

    /// <summary>A float between the two bounds, both included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;
}
