using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BrakmoorRun.Platform;

/// <summary>
/// A sound as PCM float samples (interleaved when stereo), with a name and a sample rate. Clips are
/// shared assets: sources read them, nothing writes them after creation.
/// </summary>
public sealed unsafe class AudioClip
{
    /// <summary>Longest clip <see cref="Read"/> accepts, in sample frames (ten minutes at 48 kHz).</summary>
    public const int MaxReadFrames = 48_000 * 600;

    private readonly float[]? m_Samples;
    // Long clips live outside the collected heap: tens of megabytes of music would otherwise sit
    // on the large-object heap, and filling it at start costs full collections. No memory pressure
    // is declared for them either: that too starts full collections, and clips live for the session.
    private readonly float* m_Native;
    private readonly int m_Count;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Validate(name, samples.Length, channels, frequency);
        Name = name;
        m_Samples = samples;
        m_Count = samples.Length;
        Channels = channels;
        Frequency = frequency;
    }

    private AudioClip(string name, int count, int channels, int frequency)
    {
        Validate(name, count, channels, frequency);
        Name = name;
        m_Count = count;
        m_Native = (float*)NativeMemory.Alloc((nuint)Math.Max(1, count), sizeof(float));
        Channels = channels;
        Frequency = frequency;
    }

    ~AudioClip()
    {
        if (m_Native != null)
        {
            NativeMemory.Free(m_Native);
        }
    }

    /// <summary>A clip holding its own copy of <paramref name="samples"/>, kept outside the collected heap.</summary>
    public static AudioClip CopyOf(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var clip = new AudioClip(name, samples.Length, channels, frequency);
        samples.CopyTo(clip.Writable);
        return clip;
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames read from <paramref name="stream"/> as little-endian
    /// 32-bit floats, straight into the clip's own memory. A stream that ends early is an
    /// EndOfStreamException; a frame count out of range an ArgumentOutOfRangeException.
    /// </summary>
    public static AudioClip Read(Stream stream, string name, int channels, int frequency, int frames)
    {
        if (frames < 0 || frames > MaxReadFrames)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "Not a clip length this game makes.");
        }
        var clip = new AudioClip(name, frames * channels, channels, frequency);
        Span<float> target = clip.Writable;
        stream.ReadExactly(MemoryMarshal.AsBytes(target));
        if (!BitConverter.IsLittleEndian)
        {
            Span<int> words = MemoryMarshal.Cast<float, int>(target);
            BinaryPrimitives.ReverseEndianness(words, words);
        }
        return clip;
    }

    /// <summary>Writes the samples as <see cref="Read"/> reads them.</summary>
    public void Write(Stream stream)
    {
        if (!BitConverter.IsLittleEndian)
        {
            var swapped = new int[m_Count];
            BinaryPrimitives.ReverseEndianness(MemoryMarshal.Cast<float, int>(Samples), swapped);
            stream.Write(MemoryMarshal.AsBytes(swapped.AsSpan()));
            return;
        }
        stream.Write(MemoryMarshal.AsBytes(Samples));
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => m_Count / Channels;

    /// <summary>Nominal length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / Frequency;

    public ReadOnlySpan<float> Samples => m_Samples != null ? m_Samples : new ReadOnlySpan<float>(m_Native, m_Count);

    private Span<float> Writable => new(m_Native, m_Count);

    public override string ToString() => Name;

    private static void Validate(string name, int count, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }
        if (count % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(count));
        }
    }
}
