using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

/// <summary>
/// The mixed samples themselves, both channels, against the clip read at the voice's pace: clip ends
/// and loop seams inside a block, mono and stereo clips in one mix, steps on and off whole samples.
/// </summary>
public sealed class MixerWaveformTests : IDisposable
{
    private sealed class StereoCapture : IAudioOutput
    {
        public readonly List<float> samples = new();

        public int SampleRate => AudioFixtures.Rate;

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            foreach (float s in interleavedStereo)
            {
                samples.Add(s);
            }
        }

        public void Dispose()
        {
        }
    }

    private const float k_Volume = 0.5f;
    private const float k_Bed = 0.1f;
    private const int k_Mixed = 2600;

    private readonly TestWorld m_World = new();
    private readonly StereoCapture m_Output = new();

    public MixerWaveformTests()
    {
        m_World.World.Audio.Output = m_Output;
    }

    public void Dispose() => m_World.Dispose();

    [Theory]
    // Loop seams and clip ends fall inside 512-frame blocks.
    [InlineData(1, 1f, true, 700, false)]
    [InlineData(1, 1f, false, 1000, false)]
    [InlineData(2, 1f, true, 700, false)]
    [InlineData(2, 1f, false, 1000, true)]
    // A mono bed mixed before a stereo clip: both channels keep the bed.
    [InlineData(2, 1f, true, 333, true)]
    [InlineData(1, 1f, true, 333, true)]
    // Between samples: interpolated, across the seam too.
    [InlineData(1, 0.75f, true, 700, false)]
    [InlineData(1, 1.5f, false, 1500, true)]
    [InlineData(2, 1.25f, true, 611, true)]
    public void Each_output_frame_is_the_clip_read_at_the_voices_pace(int channels, float pitch, bool loop, int frames, bool bed)
    {
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = 0.4f * MathF.Sin(i * 0.37f + 1f);
        }
        AudioSource voice = Source("Voice");
        voice.clip = new AudioClip("wave", data, channels, AudioFixtures.Rate);
        voice.pitch = pitch;
        voice.loop = loop;
        voice.volume = k_Volume;
        voice.Play();
        if (bed)
        {
            // Started last, so mixed first.
            AudioSource under = Source("Bed");
            under.clip = AudioFixtures.Constant("bed", 1f, k_Bed);
            under.loop = true;
            under.Play();
        }

        m_World.World.Audio.Mix(k_Mixed);

        Assert.Equal(k_Mixed * 2, m_Output.samples.Count);
        for (int k = 0; k < k_Mixed; k++)
        {
            for (int c = 0; c < 2; c++)
            {
                float expected = (bed ? k_Bed : 0f) + k_Volume * Read(data, channels, frames, loop, k * (double)pitch, channels == 2 ? c : 0);
                Assert.True(MathF.Abs(expected - m_Output.samples[k * 2 + c]) < 1e-5f, $"frame {k} channel {c}: {m_Output.samples[k * 2 + c]}, expected {expected}");
            }
        }
    }

    [Fact]
    public void A_voice_back_at_pitch_one_between_samples_keeps_interpolating()
    {
        var data = new float[1000];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = 0.4f * MathF.Sin(i * 0.37f + 1f);
        }
        AudioSource voice = Source("Voice");
        voice.clip = new AudioClip("wave", data, 1, AudioFixtures.Rate);
        voice.loop = true;
        voice.volume = k_Volume;
        voice.pitch = 1.5f;
        voice.Play();
        m_World.World.Audio.Mix(3);
        m_Output.samples.Clear();

        voice.pitch = 1f;
        m_World.World.Audio.Mix(k_Mixed);

        for (int k = 0; k < k_Mixed; k++)
        {
            float expected = k_Volume * Read(data, 1, data.Length, true, 4.5 + k, 0);
            Assert.True(MathF.Abs(expected - m_Output.samples[k * 2]) < 1e-5f, $"frame {k}: {m_Output.samples[k * 2]}, expected {expected}");
        }
    }

    private AudioSource Source(string name)
    {
        AudioSource source = m_World.Create<AudioSource>(name);
        source.playOnAwake = false;
        return source;
    }

    // The clip's channel at a fractional frame: linear between neighbours, the loop's seam wrapping
    // to the start, silence past the end of a clip that does not loop.
    private static float Read(float[] data, int channels, int frames, bool loop, double pos, int channel)
    {
        if (pos >= frames)
        {
            if (!loop)
            {
                return 0f;
            }
            pos %= frames;
        }
        int i0 = (int)pos;
        double t = pos - i0;
        int i1 = i0 + 1;
        float a = data[i0 * channels + channel];
        float b = i1 < frames ? data[i1 * channels + channel] : loop ? data[channel] : 0f;
        return (float)(a + (b - a) * t);
    }
}
