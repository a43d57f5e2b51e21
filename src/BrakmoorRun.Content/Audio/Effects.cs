namespace BrakmoorRun.Content.Audio;

/// <summary>The game's sound effects, each a short enveloped gesture with its own pitch and colour.</summary>
internal static class Effects
{
    private const float k_Peak = 0.8f;

    private static float[] Finish(float[] buffer, float peak = k_Peak)
    {
        Synth.Normalise(buffer, peak);
        Synth.FadeEdges(buffer);
        return buffer;
    }

    /// <summary>An upward chirp with a breath of air; variants differ in pitch.</summary>
    public static float[] Jump(int variant)
    {
        var b = new float[Synth.Samples(0.26f)];
        var noise = new Noise(101u + (uint)variant);
        var air = new Svf();
        double phase = 0;
        float baseHz = 260f * MathF.Pow(1.12f, variant);
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float hz = baseHz * (1f + 1.6f * (1f - MathF.Exp(-t / 0.06f)));
            float tone = Synth.Square(phase, hz / Synth.SampleRate, 0.3f) * 0.35f + Synth.Sine(phase) * 0.5f;
            air.Process(noise.Next(), 1200f + 5000f * t, 1f);
            b[i] = (tone * Synth.Perc(t, 0.004f, 0.07f)) + air.Band * Synth.Perc(t, 0.02f, 0.06f) * 0.4f;
            phase += hz / Synth.SampleRate;
        }
        return Finish(b, 0.7f);
    }

    /// <summary>A low whoosh sweeping down: the runner drops into a slide.</summary>
    public static float[] Slide() => Whoosh(0.45f, 2600f, 500f, 0.09f, 3);

    /// <summary>A short whoosh up and away: a lane change.</summary>
    public static float[] Dodge() => Whoosh(0.2f, 900f, 3200f, 0.05f, 4);

    private static float[] Whoosh(float seconds, float fromHz, float toHz, float attack, uint seed)
    {
        var b = new float[Synth.Samples(seconds)];
        var noise = new Noise(seed);
        var filter = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float x = t / seconds;
            float hz = fromHz * MathF.Pow(toHz / fromHz, x);
            filter.Process(noise.Next(), hz, 2.2f);
            float env = MathF.Min(1f, t / attack) * (1f - x) * (1f - x);
            b[i] = filter.Band * env;
        }
        return Finish(b, 0.6f);
    }

    /// <summary>A heavy thud with a crunch and a dull ring: hitting an obstacle.</summary>
    public static float[] Hit()
    {
        var b = new float[Synth.Samples(0.6f)];
        var noise = new Noise(7);
        var crunch = new Svf();
        double body = 0, ring = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float hz = 55f + 90f * MathF.Exp(-t / 0.05f);
            crunch.Process(noise.Next(), 1800f - 1200f * MathF.Min(1f, t * 8f), 0.8f);
            float thud = Synth.Sine(body) * Synth.Perc(t, 0.002f, 0.14f);
            float grit = crunch.Low * Synth.Perc(t, 0.001f, 0.05f) * 0.8f;
            float clang = Synth.Sine(ring) * Synth.Perc(t, 0.002f, 0.12f) * 0.15f;
            b[i] = Synth.Drive(thud + grit + clang, 2f);
            body += hz / Synth.SampleRate;
            ring += 311f / Synth.SampleRate;
        }
        return Finish(b, 0.85f);
    }

    /// <summary>A falling minor line over a low boom: the last life is gone.</summary>
    public static float[] Death()
    {
        var song = new Song(150f, 1.5f);
        float[] fall = { 69, 65, 62, 57 };
        for (int i = 0; i < fall.Length; i++)
        {
            song.Note(Instruments.Lead, i * 0.75f, i == fall.Length - 1 ? 2.5f : 0.7f, fall[i], 0.8f);
        }
        Instruments.Kick(song.Buffer, song.At(2.25f), 0.9f);
        song.Note(Instruments.Pad, 2.25f, 2.5f, 38, 0.8f);
        return song.RenderOnce(0.35f, k_Peak, 0.8f);
    }

    /// <summary>A quick major flourish with sparkle: the runner wins.</summary>
    public static float[] Victory()
    {
        var song = new Song(180f, 1f);
        float[] up = { 74, 78, 81, 86 };
        for (int i = 0; i < up.Length; i++)
        {
            song.Note(Instruments.Bell, i * 0.5f, 0.4f, up[i], 0.9f);
        }
        song.Chord(Instruments.Bell, 2f, 1.5f, 1f, 86, 90, 93);
        return song.RenderOnce(0.3f, 0.75f, 0.8f);
    }

    /// <summary>A soft scuff of earth: a muffled noise burst over a low thump.</summary>
    public static float[] DirtStep(int variant, bool landing)
    {
        float seconds = landing ? 0.28f : 0.14f;
        var b = new float[Synth.Samples(seconds)];
        var noise = new Noise(211u + (uint)variant * 17u + (landing ? 5u : 0u));
        var filter = new Svf();
        double phase = 0;
        float grit = 700f + 180f * variant;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            filter.Process(noise.Next(), grit, 0.7f);
            float scuff = filter.Low * Synth.Perc(t, 0.004f, landing ? 0.07f : 0.03f);
            float thump = Synth.Sine(phase) * Synth.Perc(t, 0.002f, landing ? 0.07f : 0.025f) * (landing ? 0.9f : 0.5f);
            b[i] = scuff + thump;
            phase += (landing ? 70f : 95f + variant * 6f) / Synth.SampleRate;
        }
        return Finish(b, landing ? 0.75f : 0.5f);
    }

    /// <summary>A hollow knock on planks: a few wooden modes ringing briefly, with a click on top.</summary>
    public static float[] WoodStep(int variant, bool landing)
    {
        float seconds = landing ? 0.35f : 0.18f;
        var b = new float[Synth.Samples(seconds)];
        var noise = new Noise(401u + (uint)variant * 13u);
        float tune = 1f + 0.06f * variant;
        float[] modes = { 180f * tune, 410f * tune, 760f * tune, 1230f * tune };
        float[] decays = { 0.05f, 0.035f, 0.02f, 0.012f };
        var phases = new double[modes.Length];
        var click = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float s = 0f;
            for (int m = 0; m < modes.Length; m++)
            {
                s += Synth.Sine(phases[m]) * Synth.Perc(t, 0.001f, decays[m] * (landing ? 1.8f : 1f)) / (m + 1);
                phases[m] += modes[m] / Synth.SampleRate;
            }
            click.Process(noise.Next(), 3000f, 0.8f);
            b[i] = s + click.Band * Synth.Perc(t, 0.0005f, 0.006f) * 0.6f;
        }
        return Finish(b, landing ? 0.75f : 0.5f);
    }

    /// <summary>Pickup chimes: each item kind has its own interval and timbre.</summary>
    public static float[] Pickup(int kind)
    {
        var song = new Song(240f, 0.5f);
        switch (kind)
        {
            case 1: // a coin-bright double chirp
                song.Note(Instruments.Bell, 0, 0.2f, 83, 0.9f);
                song.Note(Instruments.Bell, 0.5f, 0.6f, 88, 1f);
                break;
            case 2: // papers: a marimba pair with a fifth
                song.Note(Instruments.Marimba, 0, 0.3f, 79, 0.9f);
                song.Note(Instruments.Marimba, 0.5f, 0.5f, 86, 1f);
                break;
            case 3: // a punched ticket: a pluck triad
                song.Note(Instruments.Pluck, 0, 0.3f, 76, 0.9f);
                song.Note(Instruments.Pluck, 0.33f, 0.3f, 79, 0.9f);
                song.Note(Instruments.Pluck, 0.66f, 0.6f, 84, 1f);
                break;
            default: // a book: a warm chord swelling
                song.Chord(Instruments.Bell, 0, 1f, 1f, 74, 78, 81);
                song.Chord(Instruments.Pad, 0, 1f, 0.6f, 62, 66, 69);
                break;
        }
        return song.RenderOnce(0.2f, 0.7f, 0.5f);
    }

    /// <summary>The protection pickup: a rising shimmer of bells.</summary>
    public static float[] ProtectionPickup()
    {
        var song = new Song(480f, 1f);
        float[] rise = { 74, 78, 81, 86, 90, 93 };
        for (int i = 0; i < rise.Length; i++)
        {
            song.Note(Instruments.Bell, i * 0.5f, 0.5f, rise[i], 0.6f + i * 0.07f);
        }
        return song.RenderOnce(0.35f, 0.7f, 0.8f);
    }

    /// <summary>The invincibility loop: a tremolo shimmer on a D major sixth chord, seamless at its ends.</summary>
    public static float[] ProtectionLoop()
    {
        var song = new Song(120f, 1f);
        float[] notes = { 74, 78, 81, 83, 86, 83, 81, 78 };
        for (int i = 0; i < notes.Length; i++)
        {
            song.Note(Instruments.Bell, i * 0.5f, 0.4f, notes[i], 0.55f);
        }
        song.Chord(Instruments.Pad, 0, 4f, 0.4f, 62, 66, 69);
        float[] loop = song.RenderLoop(0.4f, 0.75f);
        for (int i = 0; i < loop.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            loop[i] *= 0.8f + 0.2f * MathF.Sin(t * 2f * MathF.PI * 8f);
        }
        return loop;
    }

    /// <summary>The countdown's tick: a short wood block on A5.</summary>
    public static float[] CountdownTick() => Blip(880f, 0.16f, 0.035f, 0.6f);

    /// <summary>The go: an octave higher, longer, with a fifth.</summary>
    public static float[] CountdownReady()
    {
        var b = new float[Synth.Samples(0.6f)];
        double p = 0, q = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            float env = Synth.Perc(t, 0.003f, 0.18f);
            b[i] = (Synth.Square(p, 1760.0 / Synth.SampleRate, 0.5f) * 0.25f + Synth.Sine(p) * 0.5f + Synth.Sine(q) * 0.35f) * env;
            p += 1760.0 / Synth.SampleRate;
            q += 2637.0 / Synth.SampleRate;
        }
        return Finish(b, 0.7f);
    }

    /// <summary>A crisp, quiet click for buttons.</summary>
    public static float[] ButtonClick() => Blip(1900f, 0.05f, 0.008f, 0.5f);

    private static float[] Blip(float hz, float seconds, float decay, float peak)
    {
        var b = new float[Synth.Samples(seconds)];
        var noise = new Noise((uint)hz);
        var filter = new Svf();
        double p = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            filter.Process(noise.Next(), hz * 2f, 1f);
            b[i] = Synth.Sine(p) * Synth.Perc(t, 0.0008f, decay) + filter.Band * Synth.Perc(t, 0.0003f, 0.003f) * 0.5f;
            p += hz / Synth.SampleRate;
        }
        return Finish(b, peak);
    }

    /// <summary>Multiplier k: k quick bell notes climbing the pentatonic, higher for each step.</summary>
    public static float[] Multiplier(int k)
    {
        var song = new Song(600f, 1f);
        float[] ladder = { 74, 77, 79, 81, 84, 86, 89, 91, 93 };
        for (int i = 0; i < k; i++)
        {
            song.Note(Instruments.Bell, i, i == k - 1 ? 1.5f : 0.8f, ladder[k - 1 + i], 0.7f + 0.06f * i);
        }
        return song.RenderOnce(0.25f, 0.65f, 0.6f);
    }
}
