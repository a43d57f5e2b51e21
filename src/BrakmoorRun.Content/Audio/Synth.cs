namespace BrakmoorRun.Content.Audio;

/// <summary>The building blocks the game's sounds are made of: oscillators, envelopes, filters, noise.</summary>
internal static class Synth
{
    public const int SampleRate = 48000;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Attack-decay-sustain-release; <paramref name="length"/> is the held time, the release follows it.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f)
        {
            return 0f;
        }
        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - (1f - sustain) * ((t - attack) / decay);
        }
        else
        {
            level = sustain;
        }
        if (t > length)
        {
            float r = (t - length) / release;
            if (r >= 1f)
            {
                return 0f;
            }
            float held = length < attack ? length / attack : Adsr(length, attack, decay, sustain, release, float.MaxValue);
            return held * (1f - r) * (1f - r);
        }
        return level;
    }

    /// <summary>A percussive envelope: a short linear attack, then exponential decay by <paramref name="decay"/> seconds per e-fold.</summary>
    public static float Perc(float t, float attack, float decay)
    {
        if (t < 0f)
        {
            return 0f;
        }
        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    public static float Sine(double phase) => MathF.Sin((float)(phase * 2.0 * Math.PI));

    /// <summary>A saw with its discontinuity smoothed (poly-BLEP), so high notes do not alias harshly.</summary>
    public static float Saw(double phase, double increment)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)increment;
        return 2f * p - 1f - Blep(p, dt);
    }

    public static float Square(double phase, double increment, float width = 0.5f)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)increment;
        float v = p < width ? 1f : -1f;
        v += Blep(p, dt);
        float q = p - width;
        if (q < 0f)
        {
            q += 1f;
        }
        v -= Blep(q, dt);
        return v;
    }

    public static float Triangle(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    private static float Blep(float p, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            float x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>Soft saturation that keeps quiet signals linear.</summary>
    public static float Drive(float x, float amount) => MathF.Tanh(x * amount) / MathF.Tanh(amount);

    public static void Normalise(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 1e-9f)
        {
            return;
        }
        float g = peak / max;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= g;
        }
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static void FadeEdges(float[] buffer, float seconds = 0.004f)
    {
        int n = Math.Min(Samples(seconds), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buffer[i] *= g;
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    /// <summary>Folds everything past <paramref name="loopLength"/> back onto the start: reverb tails wrap round a loop.</summary>
    public static float[] FoldLoop(float[] rendered, int loopLength)
    {
        var loop = new float[loopLength];
        for (int i = 0; i < rendered.Length; i++)
        {
            loop[i % loopLength] += rendered[i];
        }
        return loop;
    }
}

/// <summary>A deterministic white-noise source, so every start synthesises the same sounds.</summary>
internal struct Noise
{
    private uint m_State;

    public Noise(uint seed)
    {
        m_State = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 17;
        m_State ^= m_State << 5;
        return (m_State >> 8) * (2f / 16777216f) - 1f;
    }

    public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
}

/// <summary>A state-variable filter (Chamberlin, oversampled twice for stability at high cut-offs).</summary>
internal struct Svf
{
    private float m_Low;
    private float m_Band;

    public float Low;
    public float Band;
    public float High;

    public void Process(float input, float cutoffHz, float resonance)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, Synth.SampleRate * 0.2f) / (2f * Synth.SampleRate));
        float q = 1f / MathF.Max(resonance, 0.5f);
        for (int i = 0; i < 2; i++)
        {
            m_Low += f * m_Band;
            float high = input - m_Low - q * m_Band;
            m_Band += f * high;
            High = high;
        }
        Low = m_Low;
        Band = m_Band;
    }
}

/// <summary>One-pole low-pass, for gentle smoothing.</summary>
internal struct OnePole
{
    private float m_Y;

    public float Low(float x, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Synth.SampleRate);
        m_Y += a * (x - m_Y);
        return m_Y;
    }
}
