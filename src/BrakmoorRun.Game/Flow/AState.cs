using System.Collections;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>
/// A game state: one screen or run mode on its own scene object. The manager calls
/// <see cref="Enter"/> when it becomes the top, <see cref="Tick"/> each frame while on top and
/// <see cref="Exit"/> before another is entered; each state shows and hides its own object.
/// </summary>
public abstract class AState : Component
{
    public GameManager? manager;
    public AudioClip? introTheme;
    public AudioClip? musicTheme;
    public bool fadein;
    public bool fadeout;

    public abstract void Enter(AState? from);

    public abstract void Exit(AState to);

    public abstract void Tick();

    public abstract string GetName();

    /// <summary>
    /// As a task of <see cref="MusicPlay"/> started now: with the music player there, played at
    /// once without a task (a run's end allocates nothing); otherwise once it exists.
    /// </summary>
    public void PlayMusic(AudioClip? clip, bool loop, float volume, float fadeIn)
    {
        MusicPlayer? player = MusicPlayer.Instance;
        if (player == null)
        {
            StartTask(MusicPlay(clip, loop, volume, fadeIn));
        }
        else if (clip != null)
        {
            player.Play(clip, loop, volume, fadeIn);
        }
    }

    /// <summary>As a task of <see cref="MusicStop"/> started now, without a task when the music player is there.</summary>
    public void StopMusic(string name, float fadeOut)
    {
        MusicPlayer? player = MusicPlayer.Instance;
        if (player == null)
        {
            StartTask(MusicStop(name, fadeOut));
        }
        else
        {
            player.FadeOut(name, fadeOut);
        }
    }

    /// <summary>Plays a music clip once the music player exists (start it as a task of this state).</summary>
    public IEnumerator MusicPlay(AudioClip? clip, bool loop, float volume, float fadeIn)
    {
        while (MusicPlayer.Instance == null)
        {
            yield return Wait.EndOfFrame;
        }
        if (clip != null)
        {
            MusicPlayer.Instance.Play(clip, loop, volume, fadeIn);
        }
    }

    /// <summary>Fades out and removes the named clip voice once the music player exists.</summary>
    public IEnumerator MusicStop(string name, float fadeOut)
    {
        while (MusicPlayer.Instance == null)
        {
            yield return Wait.EndOfFrame;
        }
        // The fade is handed to the music player in the stop task's first step.
        StartTask(MusicPlayer.Instance.StopAndDestroy(name, fadeOut));
    }
}
