namespace BrakmoorRun.Platform;

/// <summary>One clip sounding from one source: the mixer's unit of work. Pooled, never allocated while mixing.</summary>
internal sealed class AudioVoice
{
    public AudioSource? source;
    public AudioClip? clip;

    /// <summary>Position in clip frames, fractional while the pitch or the rates differ.</summary>
    public double position;
    public float volumeScale;
    public bool oneShot;

    /// <summary>The gain the last block ended at; the next block ramps from it, so changes do not click.</summary>
    public float lastGain;
    public bool started;

    public void Clear()
    {
        source = null;
        clip = null;
        position = 0;
        volumeScale = 1f;
        oneShot = false;
        lastGain = 0f;
        started = false;
    }
}
