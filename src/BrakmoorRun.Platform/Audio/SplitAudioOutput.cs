namespace BrakmoorRun.Platform;

/// <summary>Hands every block to two outputs of the same rate (the window's device and a WAV recording).</summary>
public sealed class SplitAudioOutput : IAudioOutput
{
    private readonly IAudioOutput m_First;
    private readonly IAudioOutput m_Second;

    public SplitAudioOutput(IAudioOutput first, IAudioOutput second)
    {
        if (first.SampleRate != second.SampleRate)
        {
            throw new ArgumentException("Both outputs must run at one sample rate.", nameof(second));
        }
        m_First = first;
        m_Second = second;
    }

    public int SampleRate => m_First.SampleRate;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        m_First.Write(interleavedStereo);
        m_Second.Write(interleavedStereo);
    }

    public void Dispose()
    {
        m_First.Dispose();
        m_Second.Dispose();
    }
}
