using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

/// <summary>Plays its clip once, overlapping, each time designer data invokes <see cref="Step"/>.</summary>
public sealed class FootSteps : Component
{
    public AudioClip? sound;

#pragma warning disable IDE1006 // the designer data addresses this member by its given name
    /// <summary>The first audio source on this object, looked up at each use.</summary>
    public AudioSource? source => GetComponent<AudioSource>();
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        AudioSource? s = source;
        if (s != null)
        {
            s.playOnAwake = false;
        }
    }

    public void Step() => source?.PlayOneShot(sound, 1f);
}
