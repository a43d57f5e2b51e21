namespace BrakmoorRun.Platform;

/// <summary>Where the mixer's samples go: the window's audio device, a WAV file, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Sample frames per second the output expects.</summary>
    int SampleRate { get; }

    /// <summary>
    /// Takes the next mixed block: interleaved stereo floats in −1..1. Called on the main thread; the
    /// span is only valid during the call.
    /// </summary>
    void Write(ReadOnlySpan<float> interleavedStereo);
}
