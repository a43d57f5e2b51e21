namespace BrakmoorRun.Platform;

/// <summary>Where the mixer's samples go: the window's audio device, a WAV file, or nowhere.</summary>
public interface IAudioOutput : IDisposable
{
    int SampleRate { get; }
}
