namespace BrakmoorRun.Content.Audio;

/// <summary>
/// One piece of music being written: a tempo, a length in bars and a buffer that notes are added to
/// by beat. Rendering adds the room and, for loops, folds the tail round so the loop point is seamless.
/// </summary>
internal sealed class Song
{
    private const float k_TailSeconds = 2f;

    public Song(float bpm, float bars)
    {
        Bpm = bpm;
        Bars = bars;
        Length = Synth.Samples(bars * 4f * SecondsPerBeat);
        Buffer = new float[Length + Synth.Samples(k_TailSeconds)];
    }

    public float Bpm { get; }

    public float Bars { get; }

    public float SecondsPerBeat => 60f / Bpm;

    /// <summary>Loop length in samples.</summary>
    public int Length { get; }

    public float[] Buffer { get; }

    public int At(float beat) => Synth.Samples(beat * SecondsPerBeat);

    public void Note(Instrument instrument, float beat, float beats, float midi, float velocity = 0.8f) =>
        instrument(Buffer, At(beat), Synth.MidiToHz(midi), beats * SecondsPerBeat, velocity);

    public void Chord(Instrument instrument, float beat, float beats, float velocity, params float[] midi)
    {
        foreach (float m in midi)
        {
            Note(instrument, beat, beats, m, velocity / MathF.Sqrt(midi.Length));
        }
    }

    /// <summary>Adds another part's buffer at a gain.</summary>
    public void Mix(Song part, float gain)
    {
        int n = Math.Min(Buffer.Length, part.Buffer.Length);
        for (int i = 0; i < n; i++)
        {
            Buffer[i] += part.Buffer[i] * gain;
        }
    }

    public float[] RenderLoop(float reverb, float peak)
    {
        float[] wet = reverb > 0f ? Reverb.Apply(Buffer, reverb) : Buffer;
        float[] loop = Synth.FoldLoop(wet, Length);
        Synth.Normalise(loop, peak);
        return loop;
    }

    public float[] RenderOnce(float reverb, float peak, float tailSeconds = 1.2f)
    {
        float[] wet = reverb > 0f ? Reverb.Apply(Buffer, reverb, tailSeconds: tailSeconds) : Buffer;
        int n = Math.Min(wet.Length, Length + Synth.Samples(tailSeconds));
        var once = new float[n];
        Array.Copy(wet, once, n);
        Synth.Normalise(once, peak);
        // Let the tail die out instead of being cut.
        int fade = Synth.Samples(MathF.Min(0.5f, tailSeconds));
        for (int i = 0; i < fade; i++)
        {
            once[n - 1 - i] *= (float)i / fade;
        }
        return once;
    }
}
