/*
 * Synthesises single notes and drum hits sample by sample and mixes them into a buffer the caller
 * owns. Each voice keeps its oscillator phases, filter and noise in locals, so calls share nothing
 * but the buffer, and overlapping notes simply sum through Add. The pitched voices match the
 * Instrument delegate and can be passed to a Song, while the drums take no pitch and are called
 * directly. Every render loop stops at the end of the buffer, so a tail that runs past it is cut,
 * not wrapped to the start.
 */
namespace BrakmoorRun.Content.Audio;

/// <summary>Renders one note into a buffer at a sample offset: frequency in Hz, held length in seconds, velocity 0..1.</summary>
internal delegate void Instrument(float[] buffer, int start, float hz, float seconds, float velocity);

/// <summary>The band: each instrument adds one note into a buffer, release tail included.</summary>
internal static class Instruments
{
    /// <summary>Plucked string (Karplus-Strong): arpeggios and the lobby's guitar-like figures.</summary>
    public static void Pluck(float[] buffer, int start, float hz, float seconds, float velocity) =>
        PluckWith(buffer, start, hz, seconds, velocity, 0.996f, 0.5f);

    /// <summary>A brighter, shorter pluck with a wooden body: marimba-like.</summary>
    public static void Marimba(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        // The held length only sets where rendering stops, as the decay is fixed: a note of 2 s is
        // capped at 0.6 s and lasts 0.85 s with its tail.
        int n = Synth.Samples(MathF.Min(seconds, 0.6f) + 0.25f);
        double p1 = 0, p4 = 0;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float body = Synth.Sine(p1) * Synth.Perc(t, 0.002f, 0.28f);
            float overtone = Synth.Sine(p4) * Synth.Perc(t, 0.001f, 0.05f) * 0.35f;
            Add(buffer, start + i, (body + overtone) * velocity * 0.8f);
            p1 += hz / (double)Synth.SampleRate;
            p4 += hz * 3.93 / Synth.SampleRate;
        }
    }

    /// <summary>
    /// The delay line holds one period of filtered noise and is read round and round. Each pass
    /// averages neighbouring samples and scales them down, so high partials die first and the noise
    /// settles into a pitched, fading tone.
    /// </summary>
    private static void PluckWith(float[] buffer, int start, float hz, float seconds, float velocity, float feedback, float brightness)
    {
        // The period is a whole number of samples, so pitch is rounded: a ratio of 100.4 plays as
        // 100. The floor of 2 keeps the line from being empty at very high frequencies.
        int period = Math.Max(2, (int)MathF.Round(Synth.SampleRate / hz));
        var line = new float[period];
        // Seeding from place and period gives the same note the same seed on each render.
        var noise = new Noise((uint)(start * 31 + period));
        var smooth = new OnePole();
        for (int i = 0; i < period; i++)
        {
            // Harder plucks start brighter: with brightness 0.5 the cutoff is 4500 Hz at velocity
            // 1 and 3000 Hz at 0.5.
            line[i] = smooth.Low(noise.Next(), 1500f + 6000f * brightness * velocity);
        }
        int n = Synth.Samples(seconds + 0.4f);
        int held = Synth.Samples(seconds);
        int index = 0;
        float previous = 0f;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float current = line[index];
            // This factor applies once per pass, so after release a 100 Hz string makes about 40
            // passes in the 0.4 s tail and keeps at most some 8% of its level. Higher notes make
            // more passes and fade sooner.
            float fb = i < held ? feedback : 0.94f;
            line[index] = (current + previous) * 0.5f * fb;
            previous = current;
            index = index + 1 == period ? 0 : index + 1;
            Add(buffer, start + i, current * velocity * 0.9f);
        }
    }

    /// <summary>Three detuned saws through a slowly moving low-pass: the harmonic bed.</summary>
    public static void Pad(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        int n = Synth.Samples(seconds + 0.9f);
        // Staggered starting phases keep the three saws from jumping together at the onset.
        double a = 0, b = 0.31, c = 0.67;
        double inc = hz / (double)Synth.SampleRate;
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float env = Synth.Adsr(t, 0.35f, 0.6f, 0.8f, 0.9f, seconds);
            float raw = Synth.Saw(a, inc * 0.996) + Synth.Saw(b, inc) + Synth.Saw(c, inc * 1.004);
            // The sine takes its phase in turns, so the cutoff sways by 500 Hz once every 4 s. The
            // start offset shifts that sway, so notes begun at different times do not move in
            // step.
            float cutoff = 700f + 500f * Synth.Sine(t * 0.25 + start * 1e-6) + 900f * env;
            filter.Process(raw * 0.33f, cutoff, 0.8f);
            Add(buffer, start + i, filter.Low * env * velocity * 0.6f);
            a += inc * 0.996;
            b += inc;
            c += inc * 1.004;
        }
    }

    /// <summary>Saw plus sub octave through an enveloped low-pass, slightly driven.</summary>
    public static void Bass(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        int n = Synth.Samples(seconds + 0.08f);
        double p = 0, sub = 0;
        double inc = hz / (double)Synth.SampleRate;
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float env = Synth.Adsr(t, 0.004f, 0.12f, 0.7f, 0.07f, seconds);
            float cutoff = 180f + 1400f * Synth.Perc(t, 0.002f, 0.09f) * velocity;
            filter.Process(Synth.Saw(p, inc), cutoff, 1.4f);
            float s = filter.Low * 0.7f + Synth.Sine(sub) * 0.55f;
            // Drive comes before the envelope and velocity, so the amount of distortion does not
            // thin out as the note fades.
            Add(buffer, start + i, Synth.Drive(s, 1.6f) * env * velocity * 0.8f);
            p += inc;
            sub += inc * 0.5;
        }
    }

    /// <summary>A pulse lead with delayed vibrato: melodies.</summary>
    public static void Lead(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        int n = Synth.Samples(seconds + 0.25f);
        double p = 0, q = 0.5;
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            // Vibrato is absent for the first 0.18 s and reaches its full 0.6% depth at 0.43 s,
            // about 2.6 Hz either way on a 440 Hz note.
            float vibrato = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, t - 0.18f) * 4f) * MathF.Sin(t * 2f * MathF.PI * 5.5f);
            double inc = hz * vibrato / (double)Synth.SampleRate;
            float env = Synth.Adsr(t, 0.02f, 0.2f, 0.7f, 0.22f, seconds);
            float raw = Synth.Square(p, inc, 0.42f) * 0.6f + Synth.Saw(q, inc * 1.003) * 0.4f;
            filter.Process(raw, 1400f + 2200f * env, 1.1f);
            Add(buffer, start + i, filter.Low * env * velocity * 0.45f);
            p += inc;
            q += inc * 1.003;
        }
    }

    /// <summary>Two-operator FM bell: pickups, chimes, jingles.</summary>
    public static void Bell(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        // The envelope ignores the held length, which only decides how soon the ringing is cut
        // off.
        int n = Synth.Samples(seconds + 1.2f);
        double c = 0, m = 0;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float env = Synth.Perc(t, 0.002f, 0.45f);
            // The modulation dies away faster than the loudness, so the strike is bright and the
            // ring that follows is nearly pure.
            float index = 2.2f * Synth.Perc(t, 0.001f, 0.18f);
            float mod = Synth.Sine(m) * index;
            Add(buffer, start + i, MathF.Sin((float)(c * 2 * Math.PI) + mod) * env * velocity * 0.5f);
            c += hz / (double)Synth.SampleRate;
            // The modulator runs at 3.5 times the carrier, which puts partials between the
            // harmonics and gives the metallic colour.
            m += hz * 3.5 / Synth.SampleRate;
        }
    }

    /// <summary>Brass-like stab for fanfares: saws with a quick filter swell.</summary>
    public static void Brass(float[] buffer, int start, float hz, float seconds, float velocity)
    {
        int n = Synth.Samples(seconds + 0.3f);
        double a = 0, b = 0.5;
        double inc = hz / (double)Synth.SampleRate;
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float env = Synth.Adsr(t, 0.03f, 0.15f, 0.75f, 0.25f, seconds);
            // The filter opens over 0.06 s, twice the loudness attack, so the tone brightens just
            // after it starts, peaking near 3000 Hz and settling at 1750 Hz.
            float cutoff = 500f + 2500f * Synth.Adsr(t, 0.06f, 0.3f, 0.5f, 0.25f, seconds);
            filter.Process(Synth.Saw(a, inc) + Synth.Saw(b, inc * 1.005), cutoff, 1f);
            Add(buffer, start + i, filter.Low * env * velocity * 0.35f);
            a += inc;
            b += inc * 1.005;
        }
    }

    public static void Kick(float[] buffer, int start, float velocity)
    {
        int n = Synth.Samples(0.45f);
        double phase = 0;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            // Pitch drops from 155 Hz towards 45 Hz and is near 85 Hz after 0.03 s. Because it
            // moves, the phase is accumulated below instead of being computed from t.
            float hz = 45f + 110f * MathF.Exp(-t / 0.03f);
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.4f : 0f;
            Add(buffer, start + i, (Synth.Sine(phase) * Synth.Perc(t, 0.001f, 0.16f) + click) * velocity);
            phase += hz / Synth.SampleRate;
        }
    }

    public static void Snare(float[] buffer, int start, float velocity)
    {
        int n = Synth.Samples(0.3f);
        // Each drum adds a different constant to its seed, so hits that fall on the same sample do
        // not share one noise sequence.
        var noise = new Noise((uint)start + 7);
        var filter = new Svf();
        double phase = 0;
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            filter.Process(noise.Next(), 3200f, 0.9f);
            float rattle = (filter.Band + filter.High * 0.4f) * Synth.Perc(t, 0.001f, 0.07f);
            float tone = Synth.Sine(phase) * Synth.Perc(t, 0.001f, 0.05f) * 0.6f;
            Add(buffer, start + i, (rattle * 0.8f + tone) * velocity * 0.8f);
            phase += (180f + 60f * MathF.Exp(-t / 0.01f)) / Synth.SampleRate;
        }
    }

    public static void Clap(float[] buffer, int start, float velocity)
    {
        int n = Synth.Samples(0.25f);
        var noise = new Noise((uint)start + 11);
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            // Three bursts 11 ms apart imitate several hands, the last with a longer tail. Taking
            // the maximum instead of the sum keeps overlaps from growing louder.
            float env = MathF.Max(MathF.Max(Synth.Perc(t, 0.001f, 0.008f), Synth.Perc(t - 0.011f, 0.001f, 0.008f)), Synth.Perc(t - 0.022f, 0.001f, 0.06f));
            filter.Process(noise.Next(), 1400f, 1.5f);
            Add(buffer, start + i, filter.Band * env * velocity * 1.2f);
        }
    }

    public static void Hat(float[] buffer, int start, float velocity, float decay)
    {
        // Length follows the decay, so an open hat with a longer decay is given room to ring: 0.05
        // s renders 0.3 s.
        int n = Synth.Samples(decay * 6f);
        var noise = new Noise((uint)start + 3);
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            filter.Process(noise.Next(), 8000f, 0.7f);
            Add(buffer, start + i, filter.High * Synth.Perc(t, 0.0008f, decay) * velocity * 0.35f);
        }
    }

    /// <summary>
    /// The 12 ms attack makes the noise swell instead of strike, which sets it apart from the hat.
    /// </summary>
    public static void Shaker(float[] buffer, int start, float velocity)
    {
        int n = Synth.Samples(0.09f);
        var noise = new Noise((uint)start + 5);
        var filter = new Svf();
        for (int i = 0; i < n && start + i < buffer.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            filter.Process(noise.Next(), 6500f, 1.2f);
            Add(buffer, start + i, filter.Band * Synth.Perc(t, 0.012f, 0.025f) * velocity * 0.4f);
        }
    }

    /// <summary>
    /// Guards only the lower bound, since the callers' loops check the upper one. With a start of
    /// -100 the first 100 samples are dropped and the rest sounds on time. Nothing is clipped here,
    /// so dense mixes can exceed 1.
    /// </summary>
    private static void Add(float[] buffer, int index, float value)
    {
        if (index >= 0)
        {
            buffer[index] += value;
        }
    }
}
