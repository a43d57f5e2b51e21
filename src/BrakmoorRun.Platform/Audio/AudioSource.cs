namespace BrakmoorRun.Platform;

/// <summary>
/// Plays clips into the mixer: one main voice (<see cref="Play"/>) and any number of overlapping
/// one-shots. Volume, pitch, mute and the output group are read by the mixer on every block, so
/// changes apply to sounds already playing. Deactivating the object stops every voice, or with
/// <see cref="oneShotsOutliveDeactivation"/> only the main clip.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    public bool loop;
    /// <summary>0..1; the mixer treats values outside as the nearest bound.</summary>
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;

    /// <summary>
    /// One-shots play to their end when the object is deactivated (a button's click, when the click
    /// hides the screen the button is on).
    /// </summary>
    public bool oneShotsOutliveDeactivation;

    /// <summary>The bus the source feeds; none feeds the master bus directly.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    internal AudioVoice? mainVoice;
    internal int voiceCount;

    /// <summary>True while any voice of this source sounds (the main clip or a one-shot).</summary>
    public bool IsPlaying => voiceCount > 0;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float Time
    {
        get => mainVoice == null ? 0f : (float)(mainVoice.position / mainVoice.clip!.Frequency);
        set
        {
            if (mainVoice != null)
            {
                mainVoice.position = Math.Clamp(value, 0f, mainVoice.clip!.Length) * mainVoice.clip.Frequency;
            }
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing the main voice (one-shots go on).</summary>
    public void Play()
    {
        if (clip == null || !CanSound())
        {
            return;
        }
        AudioSystem audio = World.Audio;
        if (mainVoice != null)
        {
            audio.Release(mainVoice);
        }
        mainVoice = audio.StartVoice(this, clip, 1f, oneShot: false);
    }

    /// <summary>Plays a clip once on top of whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !CanSound())
        {
            return;
        }
        World.Audio.StartVoice(this, oneShot, volumeScale, oneShot: true);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (voiceCount > 0 && SceneObject.World != null)
        {
            SceneObject.World.Audio.StopVoices(this);
        }
        mainVoice = null;
    }

    private bool CanSound()
    {
        if (IsDestroyed || SceneObject.World == null)
        {
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Cannot play a disabled audio source on \"{0}\"", SceneObject.Name);
            return false;
        }
        return true;
    }

    protected override void OnActivate()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected override void OnDeactivate()
    {
        if (!oneShotsOutliveDeactivation)
        {
            Stop();
        }
        else if (mainVoice != null && SceneObject.World != null)
        {
            SceneObject.World.Audio.Release(mainVoice);
        }
    }

    protected override void OnDestroy() => Stop();
}
