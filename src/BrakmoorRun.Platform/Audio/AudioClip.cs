namespace BrakmoorRun.Platform;

/// <summary>
/// A sound as PCM float samples (interleaved when stereo), with a name and a sample rate. Clips are
/// shared assets: sources read them, nothing writes them after creation.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] m_Samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        }
        Name = name;
        m_Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => m_Samples.Length / Channels;

    /// <summary>Nominal length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / Frequency;

    public ReadOnlySpan<float> Samples => m_Samples;

    internal float[] SampleArray => m_Samples;

    public override string ToString() => Name;
}
