/*
 * Exercises the music player in a stepped test world, where each step advances the clock by a
 * known frame, so expected volumes can be worked out by counting frames. The constructor clears
 * the player data and builds the world, StartPlayer brings up a player, and each test then plays,
 * mutes or stops voices, steps, and reads the audio sources. Stems are sources on the player's own
 * object, driven by a speed ratio, while voices are child objects with tasks that fade and remove
 * them. The two storage tests follow mixer volumes through save.bin instead.
 */
using System.Collections;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

public sealed class MusicPlayerTests : IDisposable
{
    private readonly TestWorld m_World;

    public MusicPlayerTests()
    {
        // PlayerData is reached through a static instance and so outlives a world. It is cleared
        // before the world is built and again after it is disposed, so that no test starts with
        // volumes read by another.
        AudioFixtures.ForgetPlayerData();
        m_World = new TestWorld();
    }

    public void Dispose()
    {
        m_World.Dispose();
        AudioFixtures.ForgetPlayerData();
    }

    /// <summary>A started player whose stems have passed their opening wait.</summary>
    private MusicPlayer StartPlayer(bool pastStemStart = true)
    {
        MusicPlayer player = AudioFixtures.CreatePlayer(m_World);
        // Five frames of 1/60 s make about 0.083 s, past the 0.05 s wait after which the first
        // stem opens. A single step leaves the player started with its stems still silent.
        m_World.Step(pastStemStart ? 5 : 1);
        return player;
    }

    private static float Volume(SceneObject voice) => voice.GetComponent<AudioSource>()!.volume;

    [Fact]
    public void Creation_claims_the_instance_asks_for_60_fps_lifts_the_audio_pause_and_survives_loads()
    {
        // Paused beforehand, so that the unpaused state checked below can only come from the
        // player's start.
        m_World.World.Audio.Paused = true;
        MusicPlayer player = StartPlayer();

        Assert.Same(player, MusicPlayer.Instance);
        Assert.Equal(60, m_World.Clock.TargetFrameRate);
        Assert.False(m_World.World.Audio.Paused);
        Assert.True(player.SceneObject.KeptAcrossLoads);
    }

    [Fact]
    public void Stems_start_together_silent_and_the_ones_from_zero_open_after_five_hundredths()
    {
        MusicPlayer player = StartPlayer(pastStemStart: false);
        Assert.All(player.stems, s => Assert.True(s.source!.IsPlaying));
        Assert.All(player.stems, s => Assert.Same(s.clip, s.source!.clip));
        Assert.All(player.stems, s => Assert.Equal(0f, s.source!.volume));

        // One frame beyond the wait, because the opening takes effect on the first frame that
        // finds the 0.05 s elapsed.
        m_World.StepUntil(() => m_World.Clock.Time >= 0.05f + TestWorld.Frame);

        // Only the stem whose threshold is zero opens, straight to its full level of 0.1. The
        // others run on at volume zero.
        Assert.Equal(new[] { 0.1f, 0f, 0f, 0f }, player.stems.Select(s => s.source!.volume));
        // The stems were started in one frame and stay in step.
        Assert.Single(player.stems.Select(s => s.source!.Time).Distinct());
    }

    /// <summary>
    /// Reaching the threshold exactly counts as audible, and 0.4999 against 0.5 does not. The row
    /// at -0.2 silences even the stem with threshold zero, which was already open, so it also
    /// covers fading out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.4999f, 0.5f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(-0.2f, 0f, false)]
    [InlineData(1f, 0.75f, true)]
    public void A_stem_settles_audible_exactly_when_the_ratio_reaches_its_threshold(float ratio, float threshold, bool audible)
    {
        MusicPlayer player = StartPlayer();
        // Single throws unless exactly one stem has this threshold, so the rows depend on the
        // fixture's thresholds being distinct. Comparing floats with == works because 0, 0.5 and
        // 0.75 are exact in binary.
        MusicPlayer.Stem stem = player.stems.Single(s => s.startingSpeedRatio == threshold);
        SpeedRamp ramp = m_World.Create<SpeedRamp>("Track");
        ramp.ratio = ratio;

        // A full swing of 0.1 at half a unit per second takes 0.2 s, so after 0.5 s the stem has
        // settled and can be compared exactly.
        m_World.StepSeconds(0.5f);

        Assert.Equal(audible ? player.maxVolume : 0f, stem.source!.volume);
    }

    [Fact]
    public void Stem_volume_moves_half_a_unit_per_second_of_physics_steps_in_both_directions()
    {
        MusicPlayer player = StartPlayer();
        AudioSource half = player.stems[2].source!;
        float step = m_World.Clock.FixedDeltaTime;

        // Called outside a physics step, the method measures time by the frame: from silence, one
        // call adds 0.5 × 1/60, about 0.0083.
        player.UpdateVolumes(0.6f);
        Assert.Equal(0.5f * m_World.Clock.DeltaTime, half.volume, 6);

        // Inside physics steps the elapsed time is the fixed step.
        SpeedRamp ramp = m_World.Create<SpeedRamp>("Track");
        ramp.ratio = 0.6f;
        // Takes back what the direct call added, so that the ramp below starts from silence.
        half.volume = 0f;
        var volumes = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            // A frame as long as the fixed step gives one physics step per frame, so each list
            // entry is one volume change.
            m_World.Step(1, step);
            volumes.Add(half.volume);
        }
        // The fixed step is 0.02 s, so each one adds 0.5 × 0.02 = 0.01. The fifth reaches 0.05 and
        // the tenth 0.1, where the volume is held at the maximum.
        Assert.Equal(0.01f, volumes[0], 5);
        Assert.Equal(0.05f, volumes[4], 5);
        Assert.Equal(0.1f, volumes[9], 5);
        Assert.All(volumes.Skip(10), v => Assert.Equal(player.maxVolume, v));

        // A new run at minimum speed fades the upper stems out at the same slope.
        ramp.ratio = 0f;
        m_World.Step(1, step);
        // One step down from 0.1 is 0.09. The stem with threshold zero stays at full level, since
        // a ratio of 0 still reaches it.
        Assert.Equal(0.09f, half.volume, 5);
        Assert.Equal(player.maxVolume, player.stems[0].source!.volume);
    }

    [Fact]
    public void Playing_a_clip_twice_returns_none_and_leaves_the_voice_until_it_is_gone()
    {
        MusicPlayer player = StartPlayer();
        AudioClip clip = AudioFixtures.Constant("lobby_loop", 1f);

        SceneObject? first = player.Play(clip, true, 0.8f, 0f);
        m_World.Step(3);
        // The name is taken while the first voice lives, so this call returns null, and its volume
        // of 0.3 and its fade never touch that voice.
        SceneObject? second = player.Play(clip, true, 0.3f, 1f);

        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Equal("lobby_loop", first!.Name);
        Assert.Same(player.Node, first.Node.Parent);
        Assert.Single(player.Node.Children);
        Assert.Equal(0.8f, Volume(first));

        // With a zero fade the stop takes hold as soon as the task starts, before the next step.
        // The object itself goes only during that step, so old and new voice briefly exist
        // together.
        player.StartTask(player.StopAndDestroy("lobby_loop", 0f));
        // Stopped and replayed in one frame: the dying voice no longer blocks the name.
        SceneObject? again = player.Play(clip, true, 0.5f, 0f);
        m_World.Step();
        Assert.NotNull(again);
        Assert.True(first.IsDestroyed);
        Assert.Same(again, Assert.Single(player.Node.Children).SceneObject);
    }

    /// <summary>
    /// The climb depends on the target, not on the fade length: 0.8 per second gives 0.2 after 0.25
    /// s in both fading rows. A fade of 0.5 s has reached only 0.4 when it ends, and then jumps to
    /// 0.8.
    /// </summary>
    public static TheoryData<float, float, float> FadeIns => new()
    {
        // fade-in, volume expected 0.25 s after Play, volume expected 0.75 s after Play (target 0.8)
        { 0f, 0.8f, 0.8f },
        { 1f, 0.25f * 0.8f, 0.75f * 0.8f },
        { 0.5f, 0.25f * 0.8f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(FadeIns))]
    public void Fade_in_climbs_at_target_volume_per_second_then_sets_the_target(float fadeIn, float at025, float at075)
    {
        MusicPlayer player = StartPlayer();
        float dt = TestWorld.Frame;
        SceneObject voice = player.Play(AudioFixtures.Constant("theme", 5f), true, 0.8f, fadeIn)!;
        // The first step runs inside Play.
        Assert.Equal(fadeIn == 0f ? 0.8f : dt * 0.8f, Volume(voice), 5);

        var trace = new List<float>();
        // Ninety frames are 1.5 s, longer than the longest fade of 1 s, so the last entry shows
        // the settled volume.
        for (int i = 0; i < 90; i++)
        {
            m_World.Step();
            trace.Add(Volume(voice));
        }
        // Play counts one frame and each end of frame another: trace[k] holds k + 2 frames of elapsed time × target.
        Assert.Equal(at025, trace[15 - 2], 3);
        Assert.Equal(at075, trace[45 - 2], 3);
        // Compared exactly, because the end of the fade assigns the target instead of adding up to
        // it.
        Assert.Equal(0.8f, trace[^1]);
        if (fadeIn == 0.5f)
        {
            // The loudest value below the target is 0.5 s × 0.8 = 0.4, which shows the jump: a
            // fade scaled to its length would come close to 0.8.
            Assert.InRange(trace.Where(v => v < 0.8f).Max(), 0.39f, 0.41f);
        }
    }

    [Fact]
    public void A_one_shot_voice_is_removed_its_length_after_play_and_a_loop_stays()
    {
        MusicPlayer player = StartPlayer();
        SceneObject once = player.Play(AudioFixtures.Constant("jingle", 0.5f), false, 1f, 0f)!;
        SceneObject loop = player.Play(AudioFixtures.Constant("theme", 0.5f), true, 1f, 0f)!;
        float playedAt = m_World.Clock.Time;

        // Just short of the clip's 0.5 s, to show that the voice is not removed early.
        m_World.StepUntil(() => m_World.Clock.Time >= playedAt + 0.45f);
        Assert.False(once.IsDestroyed);

        m_World.StepUntil(() => once.IsDestroyed, maxFrames: 10);
        // Removal is noticed only on whole frames, so up to two frames beyond the clip's length
        // are allowed.
        Assert.InRange(m_World.Clock.Time - playedAt, 0.5f, 0.5f + 2 * TestWorld.Frame);
        // Long enough for the looping clip to run through four times, so a removal after one
        // length would show.
        m_World.StepSeconds(2f);
        Assert.False(loop.IsDestroyed);
        Assert.True(loop.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Stopping_a_name_with_no_voice_does_nothing()
    {
        MusicPlayer player = StartPlayer();
        SceneObject other = player.Play(AudioFixtures.Constant("music_main_loop", 1f), true, 1f, 0f)!;
        // The error count is shared by the whole process, so it is compared with its value before
        // the call and not with zero.
        int errors = Log.ErrorCount;

        TimedTask task = player.StartTask(player.StopAndDestroy("lobby_loop", 0f));
        m_World.Step(2);

        Assert.True(task.IsDone);
        Assert.False(other.IsDestroyed);
        Assert.Equal(1f, Volume(other));
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void Stopping_by_name_fades_linearly_on_the_player_even_when_the_caller_goes_away()
    {
        MusicPlayer player = StartPlayer();
        SceneObject voice = player.Play(AudioFixtures.Constant("theme", 5f), true, 0.6f, 0f)!;
        // Here the component only serves as a caller that can start a task and be switched off.
        var caller = m_World.Create<SpeedRamp>("State");
        caller.moving = false;

        caller.StartTask(player.StopAndDestroy("theme", 1f));
        m_World.Step(29);
        // Switched off in the middle of the fade. The following step lowers the volume further
        // only if the fade runs on the player and not on this object.
        caller.SceneObject.SetActive(false);
        m_World.Step();

        // The fade counted one frame when it started and one at each of 30 ends of frame.
        Assert.Equal((1f - 31 * TestWorld.Frame) * 0.6f, Volume(voice), 4);
        // 31 of 60 frames have been counted, so about 0.48 s of fading remains, and 0.6 s covers
        // it.
        m_World.StepSeconds(0.6f);
        Assert.True(voice.IsDestroyed);
    }

    [Fact]
    public void Stop_all_removes_every_voice_in_the_same_frame_and_leaves_the_stems()
    {
        MusicPlayer player = StartPlayer();
        // One voice is still fading in and the other is a one-shot with a removal of its own
        // pending, so the stop has to deal with both kinds of running task.
        player.Play(AudioFixtures.Constant("a", 5f), true, 1f, 1f);
        player.Play(AudioFixtures.Constant("b", 5f), false, 1f, 0f);
        m_World.Step();

        player.StopAll();
        // The sources fall silent within the call, while the child objects leave the player only
        // in the next step.
        Assert.All(player.Node.Children, c => Assert.False(c.SceneObject.GetComponent<AudioSource>()!.IsPlaying));
        m_World.Step();

        Assert.Empty(player.Node.Children);
        Assert.All(player.stems, s => Assert.True(s.source!.IsPlaying));
    }

    [Fact]
    public void Muting_first_starts_new_voices_muted_and_unmuting_keeps_their_faded_volume()
    {
        MusicPlayer player = StartPlayer();
        player.MuteMusic(true);
        SceneObject voice = player.Play(AudioFixtures.Constant("theme", 5f), true, 1f, 1f)!;
        AudioSource source = voice.GetComponent<AudioSource>()!;
        Assert.True(source.mute);
        // Play counts one frame and these add 29, so half of the one-second fade has passed.
        // Reaching 0.5 shows that the fade goes on while the voice is muted.
        m_World.Step(29);

        player.MuteMusic(false);

        Assert.False(source.mute);
        Assert.Equal(0.5f, source.volume, 2);
        // The stems live on the player itself, not on a child: the setting leaves them alone.
        Assert.All(player.stems, s => Assert.False(s.source!.mute));
    }

    [Fact]
    public void First_start_stores_the_mixer_values_and_a_later_start_writes_them_back_unchanged()
    {
        // Declared outside the using block, because the first world and its data folder are gone
        // when the second world needs these bytes.
        byte[] stored;
        using (var first = new TestWorld())
        {
            string save = Path.Combine(first.Data.Path, "save.bin");
            AudioMixer mixer = first.World.Audio.Mixer;
            mixer.SetFloat("MasterVolume", -4.5f);
            mixer.SetFloat("MusicVolume", -12.25f);
            mixer.SetFloat("MasterSFXVolume", -3f);
            AudioFixtures.CreatePlayer(first);
            // The first step runs the player's start, which finds no file and writes the mixer's
            // present values to one.
            first.Step();

            byte[] bytes = File.ReadAllBytes(save);
            // The file holds the integer 1, followed by the master, music and effects volumes as
            // floats at offsets 4, 8 and 12.
            Assert.Equal(1, BitConverter.ToInt32(bytes, 0));
            Assert.Equal(new[] { -4.5f, -12.25f, -3f }, new[] { BitConverter.ToSingle(bytes, 4), BitConverter.ToSingle(bytes, 8), BitConverter.ToSingle(bytes, 12) });
            Assert.Equal(-12.25f, PlayerData.Instance.musicVolume);
            stored = bytes;
        }
        // The next start: the same file, a fresh process, a mixer with other defaults.
        AudioFixtures.ForgetPlayerData();
        // This comes after the data was cleared, so the second player has to read the file instead
        // of finding the volumes still in memory.
        using var second = new TestWorld();
        second.Data.EnsureExists();
        File.WriteAllBytes(Path.Combine(second.Data.Path, "save.bin"), stored);
        AudioMixer fresh = second.World.Audio.Mixer;
        // Differs from the stored -12.25, so the final check fails if the file is not applied to
        // the mixer.
        fresh.SetFloat("MusicVolume", -80f);
        AudioFixtures.CreatePlayer(second);
        second.Step();

        Assert.True(fresh.GetFloat("MasterVolume", out float master));
        Assert.True(fresh.GetFloat("MusicVolume", out float music));
        Assert.True(fresh.GetFloat("MasterSFXVolume", out float sfx));
        Assert.Equal((-4.5f, -12.25f, -3f), (master, music, sfx));
    }

    [Fact]
    public void A_stored_volume_out_of_range_gives_way_to_the_mixer_value_and_the_others_are_restored()
    {
        m_World.Data.EnsureExists();
        string save = Path.Combine(m_World.Data.Path, "save.bin");
        // Sixteen bytes hold the leading integer and three floats. Only the middle float, the
        // music volume, is out of range.
        var bytes = new byte[16];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), 1);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), -10f);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), 3.1e26f);
        BitConverter.TryWriteBytes(bytes.AsSpan(12), -20f);
        File.WriteAllBytes(save, bytes);
        AudioMixer mixer = m_World.World.Audio.Mixer;
        // Has to be set before the player starts, as this is the value that start takes in place
        // of the unusable one.
        mixer.SetFloat("MusicVolume", -7f);
        AudioFixtures.CreatePlayer(m_World);
        m_World.Step();

        Assert.True(mixer.GetFloat("MasterVolume", out float master));
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.True(mixer.GetFloat("MasterSFXVolume", out float sfx));
        Assert.Equal((-10f, -7f, -20f), (master, music, sfx));
        // The replacement is also written back, so the next start finds a usable music volume in
        // the file.
        Assert.Equal(-7f, BitConverter.ToSingle(File.ReadAllBytes(save), 8));
    }

    [Fact]
    public void A_second_player_removes_itself_and_leaves_the_first_as_it_was()
    {
        MusicPlayer first = StartPlayer();
        SceneObject voice = first.Play(AudioFixtures.Constant("theme", 5f), true, 0.7f, 0f)!;
        first.MuteMusic(true);
        m_World.StepSeconds(0.2f);
        // Copied into an array now, because a lazy query would read the volumes after the second
        // player has appeared and compare them with themselves.
        float[] stemVolumes = first.stems.Select(s => s.source!.volume).ToArray();
        float stemTime = first.stems[0].source!.Time;

        MusicPlayer second = AudioFixtures.CreatePlayer(m_World, "MusicPlayer (later scene)");
        m_World.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, MusicPlayer.Instance);
        Assert.Equal(stemVolumes, first.stems.Select(s => s.source!.volume));
        // Time has moved on from the noted position, so the stems kept playing and were neither
        // stopped nor restarted.
        Assert.True(first.stems[0].source!.Time > stemTime);
        Assert.False(voice.IsDestroyed);
        Assert.True(first.isSoundMuted);
        Assert.True(voice.GetComponent<AudioSource>()!.mute);
    }

    [Fact]
    public void Fades_for_a_voice_that_is_already_gone_end_without_effect()
    {
        MusicPlayer player = StartPlayer();
        // The clip lasts 0.1 s but its fade-in 1 s, so the voice is removed while its own fade is
        // still running.
        SceneObject voice = player.Play(AudioFixtures.Constant("once", 0.1f), false, 1f, 1f)!;
        m_World.StepSeconds(0.3f);
        Assert.True(voice.IsDestroyed);
        int exceptions = World.ExceptionCount;

        // The object is handed over after its removal, so the fade-out has to cope with a voice
        // that is gone from its very first step.
        IEnumerator late = player.StopAndDestroy(voice, 1f);
        player.StartTask(late);
        // Outlasts both the rest of the fade-in and the whole one-second fade-out, so each of them
        // gets to its end.
        m_World.StepSeconds(1.2f);

        Assert.Equal(exceptions, World.ExceptionCount);
    }
}
