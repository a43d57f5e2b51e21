/*
 * Tests the audio engine by mixing known signals and reading the numbers that come out. The
 * constructor plugs a capturing output into the world's audio system, each test starts sources and
 * steps the world, and the last captured sample is then the current level. Most clips hold a
 * constant value, so that level is simply the sum of the playing voices' gains times their values.
 * Tests that need a file or no output at all replace the capture first.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

public sealed class AudioEngineTests : IDisposable
{
    /// <summary>Keeps the left channel of everything mixed.</summary>
    private sealed class CaptureOutput : IAudioOutput
    {
        public readonly List<float> left = new();

        public int SampleRate => AudioFixtures.Rate;

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            // Samples arrive interleaved as left, right, left, right, so every second one belongs
            // to the left channel.
            for (int i = 0; i < interleavedStereo.Length; i += 2)
            {
                left.Add(interleavedStereo[i]);
            }
        }

        /// <summary>
        /// Needs at least one mixed frame; on an empty list the index throws, so step the world
        /// before reading it.
        /// </summary>
        public float Last => left[^1];

        public void Dispose()
        {
        }
    }

    private readonly TestWorld m_World = new();
    private readonly CaptureOutput m_Output = new();

    public AudioEngineTests()
    {
        // The test framework builds a new instance for each test case, so every case starts with
        // its own world and an empty capture.
        m_World.World.Audio.Output = m_Output;
    }

    public void Dispose() => m_World.Dispose();

    private AudioSource Source(string name = "Speaker")
    {
        AudioSource source = m_World.Create<AudioSource>(name);
        // Leaves the start to the test, which sets clip, loop and pitch first and then calls Play.
        source.playOnAwake = false;
        return source;
    }

    [Theory]
    [InlineData(1f / 60f, 120)]
    [InlineData(1f / 144f, 300)]
    [InlineData(0.0173f, 97)]
    [InlineData(0.25f, 9)]
    public void Each_frame_mixes_exactly_the_samples_of_its_duration(float dt, int frames)
    {
        string path = Path.Combine(m_World.Data.Path, "out.wav");
        m_World.World.Audio.Output = new WavFileAudioOutput(path);
        double total = 0;
        for (int i = 0; i < frames; i++)
        {
            m_World.Step(1, dt);
            total += dt;
            // The mixed count may trail the exact duration by up to one sample frame but never
            // lead it. At 48000 frames a second, 0.0173 seconds is 830.4, so the fraction has to
            // be carried over and not lost on every step.
            Assert.InRange(m_World.World.Audio.FramesMixed - total * AudioFixtures.Rate, -1.0, 0.0);
        }
        // Detached before reading, because ReadWavLeft requires the size in the header to match
        // the file's length, so the writer must be finished.
        m_World.World.Audio.Output = null;

        Assert.Equal(m_World.World.Audio.FramesMixed, AudioFixtures.ReadWavLeft(path).Length);
    }

    [Fact]
    public void Exposed_parameters_pass_values_through_unchanged_and_refuse_unknown_names()
    {
        AudioMixer mixer = m_World.World.Audio.Mixer;
        foreach (string name in new[] { "MasterVolume", "MusicVolume", "MasterSFXVolume" })
        {
            // An extreme value shows that the mixer stores what it is given without clamping it to
            // a decibel range.
            Assert.True(mixer.SetFloat(name, float.MinValue));
            Assert.True(mixer.GetFloat(name, out float value));
            Assert.Equal(float.MinValue, value);
        }
        Assert.False(mixer.SetFloat("Reverb", 1f));
        // Differs from a known name only in case, so the lookup must be case-sensitive.
        Assert.False(mixer.GetFloat("mastervolume", out _));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -6.0206 gives 0.5 and 6.0206 gives 2. Master scales both buses,
    /// while music and effects scale only their own. A NaN silences its own bus and leaves the
    /// other at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(-6.0206f, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, -6.0206f, 6.0206f, 0.5f, 2f)]
    [InlineData(-80f, 0f, 0f, 0f, 0f)]
    [InlineData(float.MinValue, 0f, 0f, 0f, 0f)]
    [InlineData(0f, float.NaN, 0f, 0f, 1f)]
    public void Bus_volumes_in_decibels_scale_what_is_routed_through_them(float master, float music, float sfx, float musicGain, float sfxGain)
    {
        AudioMixer mixer = m_World.World.Audio.Mixer;
        mixer.SetFloat("MasterVolume", master);
        mixer.SetFloat("MusicVolume", music);
        mixer.SetFloat("MasterSFXVolume", sfx);
        AudioSource song = Source("Song");
        song.outputAudioMixerGroup = mixer.Music;
        song.clip = AudioFixtures.Constant("dc", 1f, 0.2f);
        song.loop = true;
        song.Play();
        m_World.Step(3);
        float songLevel = m_Output.Last;
        // Stopped before the effect starts, so the second reading holds the effect alone.
        song.Stop();
        AudioSource effect = Source("Effect");
        effect.outputAudioMixerGroup = mixer.Effects;
        effect.PlayOneShot(AudioFixtures.Constant("dc", 1f, 0.2f));
        m_World.Step(3);

        Assert.Equal(0.2f * musicGain, songLevel, 4);
        Assert.Equal(0.2f * sfxGain, m_Output.Last, 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_each_ends_on_its_own()
    {
        AudioSource source = Source();
        source.clip = AudioFixtures.Constant("bed", 2f, 0.1f);
        source.loop = true;
        source.Play();
        source.PlayOneShot(AudioFixtures.Constant("short", 0.1f, 0.2f));
        // The second argument scales this shot only: 0.2 * 0.5 adds 0.1, which makes the first
        // total 0.4.
        source.PlayOneShot(AudioFixtures.Constant("long", 0.5f, 0.2f), 0.5f);
        m_World.Step();

        Assert.Equal(3, m_World.World.Audio.VoiceCount);
        Assert.Equal(0.1f + 0.2f + 0.1f, m_Output.Last, 5);
        // Past the end of the 0.1 second shot but inside the 0.5 second one; the next wait passes
        // that end as well and leaves only the looping bed.
        m_World.StepSeconds(0.2f);
        Assert.Equal(0.1f + 0.1f, m_Output.Last, 5);
        m_World.StepSeconds(0.4f);
        Assert.Equal(0.1f, m_Output.Last, 5);
        Assert.Equal(1, m_World.World.Audio.VoiceCount);
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, m_World.World.Audio.VoiceCount);
    }

    [Fact]
    public void The_global_pause_outputs_silence_and_holds_every_voice_in_place()
    {
        AudioSource source = Source();
        source.clip = AudioFixtures.Constant("dc", 1f, 0.3f);
        source.Play();
        m_World.StepSeconds(0.25f);
        float before = source.Time;

        m_World.World.Audio.Paused = true;
        m_World.StepSeconds(2f);
        // Output keeps arriving during the pause, but as zeros, while the position stands still
        // and the source still counts as playing.
        Assert.Equal(0f, m_Output.Last);
        Assert.Equal(before, source.Time);
        Assert.True(source.IsPlaying);

        m_World.World.Audio.Paused = false;
        m_World.StepSeconds(0.25f);
        Assert.Equal(0.3f, m_Output.Last, 5);
        Assert.InRange(source.Time, before + 0.2f, before + 0.3f);
    }

    /// <summary>
    /// The clip is 0.5 seconds long and plays for 0.5 / pitch, so pitch 2 ends it after 0.25
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Pitch_changes_how_fast_a_clip_plays_out(float pitch, float expectedSeconds)
    {
        AudioSource source = Source();
        source.pitch = pitch;
        source.clip = AudioFixtures.Constant("dc", 0.5f, 0.3f);
        source.Play();

        int frames = m_World.StepUntil(() => !source.IsPlaying, maxFrames: 120);

        // The end is noticed on a frame boundary, so up to two frames late is accepted but not
        // early.
        Assert.InRange(frames * TestWorld.Frame, expectedSeconds, expectedSeconds + 2 * TestWorld.Frame);
    }

    [Fact]
    public void Play_on_creation_starts_with_the_object_and_deactivation_silences_it()
    {
        SceneObject obj = m_World.World.CreateObject("Ambience");
        // Inactive while the source is added, so that play on awake waits until the clip and the
        // loop flag are set.
        obj.SetActive(false);
        AudioSource source = obj.AddComponent<AudioSource>();
        source.clip = AudioFixtures.Constant("wind", 1f, 0.25f);
        source.loop = true;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        // Longer than the one second clip, so it is still heard only because it loops.
        m_World.StepSeconds(1.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, m_Output.Last, 5);

        obj.SetActive(false);
        m_World.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, m_Output.Last);
    }

    [Fact]
    public void A_negative_volume_is_silence_not_an_inverted_signal()
    {
        AudioSource source = Source();
        source.clip = AudioFixtures.Constant("dc", 1f, 0.5f);
        // Multiplied straight through, this would give 0.5 * -0.4 = -0.2; the volume has to stop
        // at zero.
        source.volume = -0.4f;
        source.Play();
        m_World.Step(2);

        Assert.Equal(0f, m_Output.Last);
    }

    [Fact]
    public void Mixing_a_steady_scene_allocates_nothing()
    {
        // Different pitches and looping 0.7 second clips make the measured mix cover resampling
        // and wrapping.
        for (int i = 0; i < 8; i++)
        {
            AudioSource source = Source("Voice" + i);
            source.clip = AudioFixtures.Sine("tone", 0.7f, 220f + i * 30f);
            source.loop = true;
            source.pitch = 1f + i * 0.07f;
            source.Play();
        }
        // Without an output, the capture's growing list cannot show up in the measurement. The mix
        // that follows lets first-use allocations happen before counting starts.
        m_World.World.Audio.Output = null;
        m_World.World.Audio.Mix(48000);

        // A mix that allocates does so every time; the runtime's own one-off work on this thread
        // (code compiled or replaced mid-loop, on a busy machine) may land in any one round.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_World.World.Audio.Mix(48000 * 3);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
