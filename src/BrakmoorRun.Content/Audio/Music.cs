namespace BrakmoorRun.Content.Audio;

/// <summary>
/// The game's music, written in D minor. The run's stems share one tempo and rest on a D pedal with
/// D-minor-pentatonic figures, so they sit under every theme whatever point it has reached; the themes
/// carry the chord changes.
/// </summary>
internal static class Music
{
    public const float RunBpm = 128f;
    private const int k_RunBars = 8;

    // Levels, set against the stems, which play at the player's 0.1 from clips peaking near 1: the
    // run's theme leaves room for the layers to be heard rising; menus and jingles sit over the drone.
    private const float k_ThemePeak = 0.12f;
    private const float k_MenuPeak = 0.16f;
    private const float k_JinglePeak = 0.22f;

    // MIDI note numbers.
    private const int k_D2 = 38, k_A2 = 45, k_D3 = 50, k_A3 = 57, k_D4 = 62, k_F4 = 65, k_A4 = 69;

    private static readonly float[] s_Pentatonic = { 62, 65, 67, 69, 72, 74, 77, 79, 81 };

    /// <summary>Stem 1: a low, slowly breathing drone on D and A. Heard from the start, in the menus too.</summary>
    public static float[] StemDrone()
    {
        var song = new Song(RunBpm, k_RunBars);
        for (int bar = 0; bar < k_RunBars; bar += 2)
        {
            song.Chord(Instruments.Pad, bar * 4, 8f, 0.9f, k_D3, k_A3, k_D4);
            song.Note(Instruments.Pad, bar * 4, 8f, k_D2, 0.5f);
        }
        return song.RenderLoop(0.35f, 0.9f);
    }

    /// <summary>Stem 2: four-on-the-floor kick, off-beat hats and an octave-jumping bass on D.</summary>
    public static float[] StemBeat()
    {
        var song = new Song(RunBpm, k_RunBars);
        float[] bassLine = { k_D2, k_D2, k_D3, k_D2, k_D2, k_D3, k_D2, k_A2 };
        for (int beat = 0; beat < k_RunBars * 4; beat++)
        {
            Instruments.Kick(song.Buffer, song.At(beat), 1f);
            Instruments.Hat(song.Buffer, song.At(beat + 0.5f), 0.7f, 0.03f);
            if (beat % 2 == 1)
            {
                Instruments.Clap(song.Buffer, song.At(beat), 0.55f);
            }
            for (int half = 0; half < 2; half++)
            {
                float note = bassLine[(beat * 2 + half) % bassLine.Length];
                song.Note(Instruments.Bass, beat + half * 0.5f + 0.02f, 0.42f, note, half == 0 ? 0.55f : 0.8f);
            }
        }
        return song.RenderLoop(0.08f, 0.95f);
    }

    /// <summary>Stem 3: sixteenth-note plucked arpeggio over the D minor pentatonic.</summary>
    public static float[] StemArpeggio()
    {
        var song = new Song(RunBpm, k_RunBars);
        int[] shape = { 0, 2, 4, 5, 3, 1, 4, 2 };
        for (int step = 0; step < k_RunBars * 16; step++)
        {
            int bar = step / 16;
            int lift = bar % 4 == 3 ? 2 : bar % 2;
            float note = s_Pentatonic[Math.Min(s_Pentatonic.Length - 1, shape[step % shape.Length] + lift)];
            float accent = step % 4 == 0 ? 0.9f : 0.55f;
            song.Note(Instruments.Pluck, step * 0.25f, 0.22f, note, accent);
        }
        return song.RenderLoop(0.3f, 0.9f);
    }

    /// <summary>Stem 4: a soaring lead call over sixteenth shakers, the top layer at full speed.</summary>
    public static float[] StemLead()
    {
        var song = new Song(RunBpm, k_RunBars);
        (float Beat, float Length, float Note)[] phrase =
        {
            (0, 1.5f, 81), (1.5f, 0.5f, 79), (2, 2, 77), (4, 1, 74), (5, 1, 77), (6, 2, 79),
            (8, 1.5f, 81), (9.5f, 0.5f, 84), (10, 2, 81), (12, 3.5f, 79),
        };
        for (int half = 0; half < 2; half++)
        {
            foreach ((float beat, float length, float note) in phrase)
            {
                song.Note(Instruments.Lead, half * 16 + beat, length * 0.95f, note, 0.75f);
            }
        }
        for (int step = 0; step < k_RunBars * 16; step++)
        {
            Instruments.Shaker(song.Buffer, song.At(step * 0.25f), step % 2 == 0 ? 0.8f : 0.45f);
        }
        return song.RenderLoop(0.4f, 0.9f);
    }

    /// <summary>The plain run's theme: chords and a melody over Dm–Bb–F–C, no drums (the stems bring those).</summary>
    public static float[] MainLoop() => Theme(RunBpm, new[] { 62f, 58f, 65f, 60f }, MainMelody(), Instruments.Lead, k_ThemePeak);

    /// <summary>The travel run's theme: Dm–C–Bb–A minor, a marimba melody.</summary>
    public static float[] TravelLoop() => Theme(RunBpm, new[] { 62f, 60f, 58f, 57f }, TravelMelody(), Instruments.Marimba, k_ThemePeak);

    private static (float, float, float)[] MainMelody() => new (float, float, float)[]
    {
        (0, 2, 69), (2, 1, 74), (3, 1, 72), (4, 3, 69), (7, 1, 65),
        (8, 2, 70), (10, 1, 69), (11, 1, 67), (12, 4, 65),
        (16, 2, 72), (18, 1, 69), (19, 1, 72), (20, 3, 77), (23, 1, 76),
        (24, 2, 74), (26, 2, 72), (28, 4, 67),
    };

    private static (float, float, float)[] TravelMelody() => new (float, float, float)[]
    {
        (0, 1, 74), (1, 1, 77), (2, 1, 81), (3, 1, 77), (4, 2, 76), (6, 2, 72),
        (8, 1, 74), (9, 1, 70), (10, 1, 74), (11, 1, 77), (12, 4, 76),
        (16, 1, 72), (17, 1, 74), (18, 2, 77), (20, 2, 79), (22, 2, 81),
        (24, 2, 76), (26, 2, 73), (28, 4, 69),
    };

    /// <summary>Two bars per chord over eight bars: pad chords, a bass on the roots, the melody twice as loud.</summary>
    private static float[] Theme(float bpm, float[] roots, (float Beat, float Length, float Note)[] melody, Instrument lead, float peak)
    {
        var song = new Song(bpm, 8);
        for (int c = 0; c < 4; c++)
        {
            float root = roots[c];
            bool minor = c == 0 || (root == 57f);
            float third = root + (minor ? 3 : 4);
            song.Chord(Instruments.Pad, c * 8, 8f, 0.8f, root - 12, third, root + 7);
            for (int beat = 0; beat < 8; beat += 2)
            {
                song.Note(Instruments.Bass, c * 8 + beat, 1.8f, root - 24, 0.5f);
            }
        }
        foreach ((float beat, float length, float note) in melody)
        {
            song.Note(lead, beat, length * 0.9f, note, 0.9f);
        }
        return song.RenderLoop(0.45f, peak);
    }

    /// <summary>The menus' loop: a gentle plucked figure at 96 BPM over Dm–Gm–Bb–A minor, with brushes.</summary>
    public static float[] LobbyLoop()
    {
        var song = new Song(96f, 8);
        float[][] chords = { new float[] { 50, 57, 62, 65 }, new float[] { 55, 62, 67, 70 }, new float[] { 46, 58, 62, 65 }, new float[] { 45, 57, 64, 69 } };
        for (int c = 0; c < 4; c++)
        {
            float[] chord = chords[c];
            song.Chord(Instruments.Pad, c * 8, 8f, 0.45f, chord[1], chord[2], chord[3]);
            song.Note(Instruments.Bass, c * 8, 3.5f, chord[0] - 12, 0.45f);
            song.Note(Instruments.Bass, c * 8 + 4, 3.5f, chord[0] - 12, 0.4f);
            for (int step = 0; step < 16; step++)
            {
                int[] order = { 0, 1, 2, 3, 2, 1, 3, 2 };
                song.Note(Instruments.Pluck, c * 8 + step * 0.5f, 0.45f, chord[order[step % 8]] + 12, step % 4 == 0 ? 0.8f : 0.5f);
            }
            for (int beat = 0; beat < 8; beat++)
            {
                Instruments.Shaker(song.Buffer, song.At(c * 8 + beat + 0.5f), 0.5f);
                if (beat % 4 == 0)
                {
                    Instruments.Kick(song.Buffer, song.At(c * 8 + beat), 0.5f);
                }
            }
        }
        return song.RenderLoop(0.5f, k_MenuPeak);
    }

    /// <summary>The travel selection's loop: a bouncy marimba in F major at 112 BPM.</summary>
    public static float[] CharSelectionLoop()
    {
        var song = new Song(112f, 8);
        float[][] chords = { new float[] { 41, 65, 69, 72 }, new float[] { 48, 64, 67, 72 }, new float[] { 50, 62, 65, 69 }, new float[] { 46, 62, 65, 70 } };
        for (int c = 0; c < 4; c++)
        {
            float[] chord = chords[c];
            for (int beat = 0; beat < 8; beat++)
            {
                song.Note(Instruments.Bass, c * 8 + beat, 0.4f, chord[0] - (beat % 2 == 0 ? 12 : 0), 0.55f);
                Instruments.Hat(song.Buffer, song.At(c * 8 + beat + 0.5f), 0.5f, 0.03f);
                if (beat % 2 == 1)
                {
                    Instruments.Snare(song.Buffer, song.At(c * 8 + beat), 0.35f);
                }
            }
            int[] pattern = { 1, 2, 3, 2, 3, 1, 2, 3 };
            for (int step = 0; step < 16; step++)
            {
                song.Note(Instruments.Marimba, c * 8 + step * 0.5f, 0.4f, chord[pattern[step % 8]] + (step % 8 >= 6 ? 12 : 0), step % 2 == 0 ? 0.8f : 0.55f);
            }
        }
        return song.RenderLoop(0.3f, k_MenuPeak);
    }

    /// <summary>The travel run's intro: a rising brass call over a timpani-like roll, then a held D minor chord.</summary>
    public static float[] TravelIntro()
    {
        var song = new Song(RunBpm, 2);
        float[] call = { 62, 65, 69, 74 };
        for (int i = 0; i < call.Length; i++)
        {
            song.Chord(Instruments.Brass, i * 1f, 0.9f, 0.9f, call[i], call[i] - 12);
            Instruments.Kick(song.Buffer, song.At(i), 0.6f);
        }
        song.Chord(Instruments.Brass, 4, 3.5f, 1f, k_D4, k_F4, k_A4, 74);
        song.Note(Instruments.Bass, 4, 3.5f, k_D2, 0.7f);
        Instruments.Hat(song.Buffer, song.At(4), 0.8f, 0.25f);
        return song.RenderOnce(0.4f, k_JinglePeak);
    }

    /// <summary>Victory jingle: a bright major fanfare, ending on a held chord with bells.</summary>
    public static float[] WinningTheme(bool travel)
    {
        var song = new Song(140f, 2.5f);
        float root = travel ? 65 : 62;
        float[] run = { 0, 4, 7, 12 };
        for (int i = 0; i < run.Length; i++)
        {
            song.Note(Instruments.Brass, i * 0.5f, 0.45f, root + run[i], 0.9f);
            song.Note(Instruments.Bell, i * 0.5f, 0.3f, root + 12 + run[i], 0.5f);
        }
        song.Chord(Instruments.Brass, 2, 1f, 0.9f, root + 5, root + 9, root + 12);
        song.Chord(Instruments.Brass, 3, 4f, 1f, root, root + 4, root + 7, root + 12);
        song.Note(Instruments.Bell, 3, 2f, root + 24, 0.5f);
        song.Note(Instruments.Bass, 3, 4f, root - 24, 0.7f);
        Instruments.Kick(song.Buffer, song.At(3), 0.8f);
        Instruments.Hat(song.Buffer, song.At(3), 0.9f, 0.35f);
        return song.RenderOnce(0.45f, k_JinglePeak, 1.5f);
    }

    /// <summary>Game-over phrase: a calm descending line that resolves, played once the ranking is listed.</summary>
    public static float[] GameOverTheme()
    {
        var song = new Song(90f, 2);
        (float Beat, float Length, float Note)[] line = { (0, 1, 74), (1, 1, 72), (2, 1, 70), (3, 1, 69), (4, 3.5f, 65) };
        foreach ((float beat, float length, float note) in line)
        {
            song.Note(Instruments.Bell, beat, length, note, 0.7f);
        }
        song.Chord(Instruments.Pad, 0, 4f, 0.5f, 58, 62, 65);
        song.Chord(Instruments.Pad, 4, 3.5f, 0.5f, 57, 62, 65);
        return song.RenderOnce(0.5f, k_JinglePeak, 1.5f);
    }
}
