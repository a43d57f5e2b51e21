using System.Collections;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

/// <summary>
/// The fades of one clip voice of the music player. Voices come from a pool and their fades are
/// routine objects made with each voice, so playing and stopping a clip mid-run allocates nothing.
/// The fades are the voice's own tasks: they last exactly as long as the voice.
/// </summary>
public sealed class MusicVoice : Component
{
    private readonly FadeInRoutine m_FadeIn;
    private readonly FadeOutRoutine m_FadeOut;
    private readonly RemoveAfterRoutine m_RemoveAfter;
    private bool m_FadingIn;
    private bool m_FadingOut;

    public MusicVoice()
    {
        m_FadeIn = new FadeInRoutine(this);
        m_FadeOut = new FadeOutRoutine(this);
        m_RemoveAfter = new RemoveAfterRoutine(this);
    }

    private AudioSource? Source => GetComponent<AudioSource>();

    private bool IsGone => SceneObject.IsDestroyed || SceneObject.IsDestroyPending;

    /// <summary>Ramps the volume at <paramref name="volume"/> per second for <paramref name="time"/> seconds, then sets it.</summary>
    public void FadeIn(float volume, float time)
    {
        m_FadeIn.Restart(volume, time);
        if (!m_FadingIn)
        {
            m_FadingIn = true;
            RunTask(m_FadeIn);
        }
    }

    /// <summary>
    /// Fades from the current volume at that volume per second, then removes the voice. A fade
    /// already under way starts again from where the volume stands.
    /// </summary>
    public void FadeOut(float time)
    {
        m_FadeOut.Restart(time);
        if (!m_FadingOut)
        {
            m_FadingOut = true;
            RunTask(m_FadeOut);
        }
    }

    /// <summary>Removes the voice once <paramref name="seconds"/> have passed (a clip played once).</summary>
    public void RemoveAfter(float seconds) => RunTask(m_RemoveAfter.Restart(seconds));

    private sealed class FadeInRoutine : IEnumerator
    {
        private readonly MusicVoice m_Voice;
        private float m_Volume;
        private float m_Time;
        private float m_Elapsed;

        public FadeInRoutine(MusicVoice voice) => m_Voice = voice;

        public object Current => Wait.EndOfFrame;

        public void Restart(float volume, float time)
        {
            m_Volume = volume;
            m_Time = time;
            m_Elapsed = 0f;
        }

        public bool MoveNext()
        {
            bool more = Step();
            m_Voice.m_FadingIn = more;
            return more;
        }

        private bool Step()
        {
            AudioSource? source = m_Voice.Source;
            if (m_Elapsed < m_Time)
            {
                m_Elapsed += m_Voice.World.Clock.DeltaTime;
                if (m_Voice.IsGone || source == null)
                {
                    return false;
                }
                source.volume = m_Elapsed * m_Volume;
                return true;
            }
            if (!m_Voice.IsGone && source != null)
            {
                source.volume = m_Volume;
            }
            return false;
        }

        public void Reset() => Restart(m_Volume, m_Time);
    }

    private sealed class FadeOutRoutine : IEnumerator
    {
        private readonly MusicVoice m_Voice;
        private float m_Time;
        private float m_Elapsed;
        private float m_Initial;
        private bool m_Begun;

        public FadeOutRoutine(MusicVoice voice) => m_Voice = voice;

        public object Current => Wait.EndOfFrame;

        public void Restart(float time)
        {
            m_Time = time;
            m_Begun = false;
        }

        public bool MoveNext()
        {
            bool more = Step();
            m_Voice.m_FadingOut = more;
            return more;
        }

        private bool Step()
        {
            AudioSource? source = m_Voice.Source;
            if (!m_Begun)
            {
                m_Begun = true;
                if (m_Voice.IsGone)
                {
                    return false;
                }
                if (source == null)
                {
                    m_Voice.World.Destroy(m_Voice.SceneObject);
                    return false;
                }
                m_Initial = source.volume;
                m_Elapsed = 0f;
            }
            if (m_Elapsed < m_Time)
            {
                m_Elapsed += m_Voice.World.Clock.DeltaTime;
                if (m_Voice.IsGone || source == null)
                {
                    return false;
                }
                source.volume = (m_Time - m_Elapsed) * m_Initial;
                return true;
            }
            if (m_Voice.IsGone || source == null)
            {
                return false;
            }
            source.volume = 0f;
            source.Stop();
            // The source stays on the voice, so the voice goes back to its pool whole.
            m_Voice.World.Destroy(m_Voice.SceneObject);
            return false;
        }

        public void Reset() => Restart(m_Time);
    }

    private sealed class RemoveAfterRoutine : IEnumerator
    {
        private readonly MusicVoice m_Voice;
        private float m_Seconds;
        private bool m_Waited;
        private object? m_Current;

        public RemoveAfterRoutine(MusicVoice voice) => m_Voice = voice;

        public object? Current => m_Current;

        public RemoveAfterRoutine Restart(float seconds)
        {
            m_Seconds = seconds;
            m_Waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!m_Waited)
            {
                m_Waited = true;
                m_Current = Wait.Seconds(m_Seconds);
                return true;
            }
            m_Current = null;
            m_Voice.FadeOut(0f);
            return false;
        }

        public void Reset() => Restart(m_Seconds);
    }
}
