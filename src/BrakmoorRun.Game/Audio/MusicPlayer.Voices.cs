using System.Collections;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

public sealed partial class MusicPlayer
{
    /// <summary>
    /// Plays a clip as a voice named after it, fading in at <paramref name="volume"/> per second.
    /// Returns none, changing nothing, while a voice of that clip exists.
    /// </summary>
    public SceneObject? Play(AudioClip clip, bool loop, float volume, float fadeIn)
    {
        if (clip == null || FindVoice(clip.Name) != null)
        {
            return null;
        }
        SceneObject voice = World.Spawn(VoiceTemplate, Node);
        voice.Name = clip.Name;
        AudioSource source = voice.GetComponent<AudioSource>()!;
        source.clip = clip;
        source.loop = loop;
        source.volume = 0f;
        source.mute = isSoundMuted;
        source.outputAudioMixerGroup = Mixer.Music;
        source.Play();
        MusicVoice fades = voice.GetComponent<MusicVoice>()!;
        if (!loop)
        {
            fades.RemoveAfter(clip.Length);
        }
        fades.FadeIn(volume, fadeIn);
        return voice;
    }

    // Voices come from a pool filled while the scene loads: a clip started mid-run (the protection
    // item's loop, the winning theme) allocates nothing.
    private const int k_VoiceCopies = 8;

    private SceneObject? m_VoiceTemplate;

    private SceneObject VoiceTemplate
    {
        get
        {
            if (m_VoiceTemplate == null)
            {
                m_VoiceTemplate = new SceneObject("Voice");
                m_VoiceTemplate.AddComponent<AudioSource>().playOnAwake = false;
                m_VoiceTemplate.AddComponent<MusicVoice>();
                World.Prewarm(m_VoiceTemplate, k_VoiceCopies);
            }
            return m_VoiceTemplate;
        }
    }

    /// <summary>Fades out and removes the voice of that clip name, if any, as <see cref="FadeOut(SceneObject, float)"/>.</summary>
    public void FadeOut(string name, float fadeOutTime)
    {
        SceneObject? voice = FindVoice(name);
        if (voice != null)
        {
            FadeOut(voice, fadeOutTime);
        }
    }

    /// <summary>
    /// Fades the voice out over <paramref name="fadeOutTime"/> and removes it, as
    /// <see cref="StopAndDestroy(SceneObject, float)"/> started on the player, without allocating.
    /// </summary>
    public void FadeOut(SceneObject voice, float fadeOutTime)
    {
        if (IsGone(voice))
        {
            return;
        }
        MusicVoice? fades = voice.GetComponent<MusicVoice>();
        if (fades != null)
        {
            fades.FadeOut(fadeOutTime);
        }
        else
        {
            StartTask(StopAndDestroy(voice, fadeOutTime));
        }
    }

    /// <summary>A timed task for the caller to start: fades out and removes the voice of that clip, if any.</summary>
    public IEnumerator StopAndDestroy(string name, float fadeOut)
    {
        SceneObject? voice = FindVoice(name);
        if (voice == null)
        {
            yield break;
        }
        // The fade runs on the player, so it outlives the caller.
        TimedTask fade = StartTask(StopAndDestroy(voice, fadeOut));
        if (!fade.IsDone)
        {
            yield return fade;
        }
    }

    /// <summary>A timed task: fades the voice from its current volume at that volume per second, then removes it.</summary>
    public IEnumerator StopAndDestroy(SceneObject sourceParent, float fadeOutTime)
    {
        if (IsGone(sourceParent))
        {
            yield break;
        }
        AudioSource? source = sourceParent.GetComponent<AudioSource>();
        if (source == null)
        {
            World.Destroy(sourceParent);
            yield break;
        }
        float initialVolume = source.volume;
        float elapsed = 0f;
        while (elapsed < fadeOutTime)
        {
            elapsed += World.Clock.DeltaTime;
            if (IsGone(sourceParent))
            {
                yield break;
            }
            source.volume = (fadeOutTime - elapsed) * initialVolume;
            yield return Wait.EndOfFrame;
        }
        if (IsGone(sourceParent))
        {
            yield break;
        }
        source.volume = 0f;
        source.Stop();
        source.DestroyComponent();
        World.Destroy(sourceParent);
    }

    /// <summary>Silences and removes every clip voice in this frame.</summary>
    public void StopAll()
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            StartTask(StopAndDestroy(Node.GetChild(i).SceneObject, 0f));
        }
    }

    public void MuteMusic(bool b)
    {
        isSoundMuted = b;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            AudioSource? source = Node.GetChild(i).SceneObject.GetComponent<AudioSource>();
            if (source != null)
            {
                source.mute = b;
            }
        }
    }

    public IEnumerator DestroyAfterPlay(SceneObject gObj, float clipLength)
    {
        yield return Wait.Seconds(clipLength);
        StartTask(StopAndDestroy(gObj, 0f));
    }

    /// <summary>Ramps the volume at <paramref name="volume"/> per second for <paramref name="time"/> seconds, then sets it.</summary>
    public IEnumerator FadeInSound(AudioSource source, float volume, float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += World.Clock.DeltaTime;
            if (IsGone(source))
            {
                yield break;
            }
            source.volume = elapsed * volume;
            yield return Wait.EndOfFrame;
        }
        if (!IsGone(source))
        {
            source.volume = volume;
        }
    }

    /// <summary>
    /// The live voice of that clip. A voice already on its way out (removed at the end of this frame)
    /// no longer counts, so a clip stopped and replayed in the same frame plays again.
    /// </summary>
    private SceneObject? FindVoice(string name)
    {
        for (int i = 0; i < Node.ChildCount; i++)
        {
            SceneObject child = Node.GetChild(i).SceneObject;
            if (child.Name == name && !IsGone(child))
            {
                return child;
            }
        }
        return null;
    }

    private static bool IsGone(SceneObject obj) => obj.IsDestroyed || obj.IsDestroyPending;

    private static bool IsGone(AudioSource source) => source.IsDestroyed || IsGone(source.SceneObject);
}
