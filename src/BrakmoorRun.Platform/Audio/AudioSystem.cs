using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace BrakmoorRun.Platform;

/// <summary>
/// The audio engine: the voices of every playing source, the mixer's buses and the output. Each frame
/// mixes exactly the sample frames of that frame's duration (carrying the fraction over), so an output
/// that records them holds the game's own timeline, whatever the real pace of the host. Mixing works in
/// fixed blocks into one preallocated buffer and allocates nothing.
/// </summary>
public sealed class AudioSystem
{
    public const int DefaultSampleRate = 48000;
    public const int BlockFrames = 512;

    private readonly World m_World;
    private readonly List<AudioVoice> m_Voices = new(64);
    private readonly Stack<AudioVoice> m_Pool = new();
    private readonly float[] m_Block = new float[BlockFrames * 2];
    private readonly float[] m_Mono = new float[BlockFrames];
    private readonly float[] m_Gains = new float[BlockFrames];
    private IAudioOutput? m_Output;
    private double m_PendingFrames;

    // Voices made up front, so the sounds of a busy moment start without allocating.
    private const int k_PooledVoices = 64;

    internal AudioSystem(World world)
    {
        m_World = world;
        m_Output = world.Services.AudioOutput;
        for (int i = 0; i < k_PooledVoices; i++)
        {
            m_Pool.Push(new AudioVoice());
        }
    }

    internal World World => m_World;

    public AudioMixer Mixer { get; } = new();

    /// <summary>The global audio pause: while set every voice holds its place and the output gets silence.</summary>
    public bool Paused { get; set; }

    /// <summary>The output the mixed samples go to; none mixes and discards. The system disposes it on shutdown.</summary>
    public IAudioOutput? Output
    {
        get => m_Output;
        set
        {
            if (!ReferenceEquals(m_Output, value))
            {
                m_Output?.Dispose();
                m_Output = value;
                m_PendingFrames = 0;
            }
        }
    }

    public int SampleRate => m_Output?.SampleRate ?? DefaultSampleRate;

    /// <summary>Sample frames mixed since start (silence while paused included).</summary>
    public long FramesMixed { get; private set; }

    public int VoiceCount => m_Voices.Count;

    /// <summary>Raised when a source starts a clip (main or one-shot); tests and diagnostics listen.</summary>
    public event Action<AudioSource, AudioClip>? ClipStarted;

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        AudioVoice voice = m_Pool.Count > 0 ? m_Pool.Pop() : new AudioVoice();
        voice.source = source;
        voice.clip = clip;
        voice.volumeScale = volumeScale;
        voice.oneShot = oneShot;
        m_Voices.Add(voice);
        source.voiceCount++;
        ClipStarted?.Invoke(source, clip);
        return voice;
    }

    internal void Release(AudioVoice voice)
    {
        int index = m_Voices.IndexOf(voice);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    internal void StopVoices(AudioSource source)
    {
        for (int i = m_Voices.Count - 1; i >= 0; i--)
        {
            if (m_Voices[i].source == source)
            {
                RemoveAt(i);
            }
        }
    }

    // Swap-remove: voice order does not matter to a sum, and the walk goes backwards.
    private void RemoveAt(int index)
    {
        AudioVoice voice = m_Voices[index];
        m_Voices[index] = m_Voices[^1];
        m_Voices.RemoveAt(m_Voices.Count - 1);
        AudioSource source = voice.source!;
        source.voiceCount--;
        if (source.mainVoice == voice)
        {
            source.mainVoice = null;
        }
        voice.Clear();
        m_Pool.Push(voice);
    }

    internal void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0) || !float.IsFinite(unscaledDeltaTime))
        {
            return;
        }
        m_PendingFrames += unscaledDeltaTime * (double)SampleRate;
        long frames = (long)m_PendingFrames;
        m_PendingFrames -= frames;
        Mix(frames);
    }

    /// <summary>Mixes this many sample frames and hands them to the output.</summary>
    internal void Mix(long frames)
    {
        while (frames > 0)
        {
            int n = (int)Math.Min(frames, BlockFrames);
            Span<float> block = m_Block.AsSpan(0, n * 2);
            MixBlock(block, n);
            m_Output?.Write(block);
            FramesMixed += n;
            frames -= n;
        }
    }

    private void MixBlock(Span<float> block, int n)
    {
        block.Clear();
        if (Paused)
        {
            return;
        }
        Mixer.RefreshGains();
        float outputRate = SampleRate;
        // While only mono clips have sounded, left and right hold the same sums: mix one channel and
        // spread it at the end. The first stereo clip spreads what is there and goes on in stereo.
        Span<float> mono = m_Mono.AsSpan(0, n);
        mono.Clear();
        bool stereo = false;
        for (int i = m_Voices.Count - 1; i >= 0; i--)
        {
            if (i >= m_Voices.Count)
            {
                continue;
            }
            AudioVoice voice = m_Voices[i];
            if (!stereo && voice.clip!.Channels == 2)
            {
                Spread(mono, block);
                stereo = true;
            }
            if (!MixVoice(voice, stereo ? block : mono, stereo, n, outputRate))
            {
                RemoveAt(i);
            }
        }
        if (stereo)
        {
            ClampUnit(block);
        }
        else
        {
            ClampUnit(mono);
            Spread(mono, block);
        }
    }

    /// <summary>
    /// Adds one voice into the block (<paramref name="target"/> interleaved stereo, or one channel
    /// standing for both); false once a clip that does not loop has run out.
    /// </summary>
    private bool MixVoice(AudioVoice voice, Span<float> target, bool stereoTarget, int n, float outputRate)
    {
        AudioSource source = voice.source!;
        AudioClip clip = voice.clip!;
        AudioMixerGroup group = source.outputAudioMixerGroup ?? Mixer.Master;
        // A source's volume counts within 0..1: a fade that overshoots below zero is silence, not a phase flip.
        float volume = Math.Clamp(source.volume, 0f, 1f);
        float target0 = source.mute ? 0f : volume * MathF.Max(voice.volumeScale, 0f) * group.gain;
        if (!float.IsFinite(target0))
        {
            target0 = 0f;
        }
        if (!voice.started)
        {
            // A new voice starts at its gain: a ramp from silence would blur its attack.
            voice.lastGain = target0;
            voice.started = true;
        }
        float pitch = source.pitch;
        if (!(pitch > 0) || !float.IsFinite(pitch))
        {
            voice.lastGain = target0;
            return true;
        }
        int frames = clip.FrameCount;
        if (frames == 0)
        {
            return false;
        }
        double step = pitch * clip.Frequency / outputRate;
        bool looping = source.loop && !voice.oneShot;
        float gain = voice.lastGain;
        voice.lastGain = target0;
        if (gain == 0f && target0 == 0f)
        {
            // Silent voices (stems faded out, muted sources) only keep their place.
            return Advance(voice, step * n, frames, looping);
        }
        float gainStep = (target0 - gain) / n;
        // A ramp's gain for each sample frame, summed up frame by frame as it always was; none for a steady gain.
        Span<float> gains = default;
        if (gainStep != 0f)
        {
            gains = m_Gains.AsSpan(0, n);
            for (int f = 0; f < n; f++)
            {
                gain += gainStep;
                gains[f] = gain;
            }
        }
        var level = new Level(gains, gain);
        double pos = voice.position;
        bool ok = step == 1.0 && pos == Math.Floor(pos)
            ? MixWhole(clip, target, stereoTarget, level, n, ref pos, looping)
            : MixResampled(clip, target, stereoTarget, level, n, step, ref pos, looping);
        voice.position = pos;
        return ok && (looping || pos < frames);
    }

    /// <summary>
    /// Clip and output at one rate, on a whole sample: the interpolation weight is zero, so each
    /// output frame is the clip's frame times its gain, taken in runs up to the clip's end.
    /// </summary>
    private static bool MixWhole(AudioClip clip, Span<float> target, bool stereoTarget, Level level, int n, ref double pos, bool looping)
    {
        ReadOnlySpan<float> data = clip.Samples;
        int frames = clip.FrameCount;
        int f = 0;
        while (f < n)
        {
            if (pos >= frames)
            {
                if (!looping)
                {
                    return false;
                }
                pos %= frames;
            }
            int at = (int)pos;
            int run = Math.Min(n - f, frames - at);
            Level g = level.From(f);
            if (clip.Channels == 2)
            {
                ReadOnlySpan<float> src = data.Slice(at * 2, run * 2);
                Span<float> dst = target.Slice(f * 2, run * 2);
                for (int k = 0; k < run; k++)
                {
                    float gain = g[k];
                    dst[k * 2] += src[k * 2] * gain;
                    dst[k * 2 + 1] += src[k * 2 + 1] * gain;
                }
            }
            else if (stereoTarget)
            {
                ReadOnlySpan<float> src = data.Slice(at, run);
                Span<float> dst = target.Slice(f * 2, run * 2);
                for (int k = 0; k < run; k++)
                {
                    float s = src[k] * g[k];
                    dst[k * 2] += s;
                    dst[k * 2 + 1] += s;
                }
            }
            else
            {
                AddProducts(target.Slice(f, run), data.Slice(at, run), g);
            }
            pos += run;
            f += run;
        }
        return true;
    }

    /// <summary>Any other step: linear interpolation between neighbouring clip frames.</summary>
    private static bool MixResampled(AudioClip clip, Span<float> target, bool stereoTarget, Level gains, int n, double step, ref double pos, bool looping)
    {
        ReadOnlySpan<float> data = clip.Samples;
        int frames = clip.FrameCount;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < n; f++)
        {
            if (pos >= frames)
            {
                if (!looping)
                {
                    return false;
                }
                pos %= frames;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = true;
            if (i1 >= frames)
            {
                i1 = 0;
                hasNext = looping;
            }
            float gain = gains[f];
            if (stereo)
            {
                float a0 = data[i0 * 2];
                float a1 = data[i0 * 2 + 1];
                float b0 = hasNext ? data[i1 * 2] : 0f;
                float b1 = hasNext ? data[i1 * 2 + 1] : 0f;
                target[f * 2] += (a0 + (b0 - a0) * t) * gain;
                target[f * 2 + 1] += (a1 + (b1 - a1) * t) * gain;
            }
            else
            {
                float a = data[i0];
                float b = hasNext ? data[i1] : 0f;
                float s = (a + (b - a) * t) * gain;
                if (stereoTarget)
                {
                    target[f * 2] += s;
                    target[f * 2 + 1] += s;
                }
                else
                {
                    target[f] += s;
                }
            }
            pos += step;
        }
        return true;
    }

    // target += source * gain, element by element (a multiply, then an add: the same rounding as one at a time).
    private static void AddProducts(Span<float> target, ReadOnlySpan<float> source, Level level)
    {
        int i = 0;
        int count = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && target.Length >= count)
        {
            ref float t = ref MemoryMarshal.GetReference(target);
            ref float s = ref MemoryMarshal.GetReference(source);
            if (level.Steady)
            {
                var g = new Vector<float>(level.Gain);
                for (; i <= target.Length - count; i += count)
                {
                    (Vector.LoadUnsafe(ref t, (nuint)i) + Vector.LoadUnsafe(ref s, (nuint)i) * g).StoreUnsafe(ref t, (nuint)i);
                }
            }
            else
            {
                ref float g = ref MemoryMarshal.GetReference(level.Gains);
                for (; i <= target.Length - count; i += count)
                {
                    (Vector.LoadUnsafe(ref t, (nuint)i) + Vector.LoadUnsafe(ref s, (nuint)i) * Vector.LoadUnsafe(ref g, (nuint)i)).StoreUnsafe(ref t, (nuint)i);
                }
            }
        }
        for (; i < target.Length; i++)
        {
            target[i] += source[i] * level[i];
        }
    }

    // Both channels of each frame from one.
    private static void Spread(ReadOnlySpan<float> mono, Span<float> stereo)
    {
        int f = 0;
        if (Sse.IsSupported)
        {
            ref float m = ref MemoryMarshal.GetReference(mono);
            ref float st = ref MemoryMarshal.GetReference(stereo);
            for (; f <= mono.Length - 4; f += 4)
            {
                Vector128<float> v = Vector128.LoadUnsafe(ref m, (nuint)f);
                Sse.UnpackLow(v, v).StoreUnsafe(ref st, (nuint)(f * 2));
                Sse.UnpackHigh(v, v).StoreUnsafe(ref st, (nuint)(f * 2 + 4));
            }
        }
        for (; f < mono.Length; f++)
        {
            stereo[f * 2] = mono[f];
            stereo[f * 2 + 1] = mono[f];
        }
    }

    // Vector minimum and maximum keep a NaN as the scalar clamp does, and the sign of a zero.
    private static void ClampUnit(Span<float> samples)
    {
        int i = 0;
        int count = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated)
        {
            ref float x = ref MemoryMarshal.GetReference(samples);
            var low = new Vector<float>(-1f);
            var high = Vector<float>.One;
            for (; i <= samples.Length - count; i += count)
            {
                Vector.Min(Vector.Max(Vector.LoadUnsafe(ref x, (nuint)i), low), high).StoreUnsafe(ref x, (nuint)i);
            }
        }
        for (; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }
    }

    private static bool Advance(AudioVoice voice, double distance, int frames, bool looping)
    {
        double pos = voice.position + distance;
        if (pos >= frames)
        {
            if (!looping)
            {
                voice.position = frames;
                return false;
            }
            pos %= frames;
        }
        voice.position = pos;
        return true;
    }

    internal void Shutdown()
    {
        while (m_Voices.Count > 0)
        {
            RemoveAt(m_Voices.Count - 1);
        }
        m_Output?.Dispose();
        m_Output = null;
    }
}
