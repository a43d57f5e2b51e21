/*
 * Checks the game's clip library and the music player built from it. One warmed-up library is
 * shared by the tests, which look up clips by name and examine their samples for level, length and
 * loop seams. The last test builds the player into a TestWorld and checks how its stems are
 * arranged.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

public sealed class GameAudioContentTests
{
    /// <summary>
    /// Shared by every test case, so tests must only read from it.
    /// </summary>
    private static readonly GameAudioLibrary s_Library = CreateLibrary();

    private static GameAudioLibrary CreateLibrary()
    {
        var library = new GameAudioLibrary();
        // Blocks until the warm-up is done. It runs in a static initializer, so a failure here
        // fails every test that uses the library.
        library.WarmUp().Wait();
        return library;
    }

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        // Only names are needed, so they come from a library that has not been warmed up.
        foreach (string name in new GameAudioLibrary().Names)
        {
            data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_is_named_as_asked_audible_finite_and_unclipped(string name)
    {
        AudioClip clip = s_Library.Get(name);

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.03f, 30f);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            // Checked before the peak, since a NaN would turn the maximum into NaN and hide which
            // fault it was.
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The lower bound keeps a clip audible, the upper one leaves headroom below full scale at
        // 1.
        Assert.InRange(peak, 0.1f, 0.95f);
    }

    [Fact]
    public void The_names_other_code_addresses_and_the_variant_sets_are_all_there()
    {
        // Written out as literals on purpose of the check: renaming a clip together with its
        // constant would still fail here.
        string[] named = { "lobby_loop", "music_main_loop", "music_charselection_loop" };
        Assert.All(named, n => Assert.True(s_Library.Contains(n)));
        Assert.Equal(5, ClipNames.Multipliers.Length);
        Assert.Equal(4, ClipNames.Pickups.Length);
        Assert.All(ClipNames.Multipliers.Concat(ClipNames.Pickups).Concat(ClipNames.Jumps).Concat(ClipNames.DirtFootsteps)
            .Concat(ClipNames.WoodFootsteps).Concat(ClipNames.DirtLandings).Concat(ClipNames.WoodLandings), n => Assert.True(s_Library.Contains(n)));
    }

    [Fact]
    public void An_unknown_name_warns_and_yields_silence_rather_than_failing()
    {
        using LogCapture logs = Log.Capture();

        AudioClip clip = s_Library.Get("no_such_clip");

        // The substitute clip carries the requested name, and the warning names it too, so a
        // missing clip can be traced.
        Assert.Equal("no_such_clip", clip.Name);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
        Assert.Contains(logs.Messages(LogLevel.Warning), m => m.Contains("no_such_clip"));
    }

    [Fact]
    public void The_run_stems_share_one_length_and_loop_without_a_jump()
    {
        AudioClip[] stems = s_Library.Get(ClipNames.Stems);

        // Compared in sample frames, not seconds: looping stems that differ by a single frame
        // would drift apart with each pass.
        Assert.Single(stems.Select(s => s.FrameCount).Distinct());
        // Eight bars at the run's tempo.
        Assert.Equal(8 * 4 * 60f / Music.RunBpm, stems[0].Length, 3);
        // Loops that begin on a sustained sound (not on a drum or a pluck attack) join without a step.
        foreach (string loop in new[] { ClipNames.Stems[0], ClipNames.Stems[3], ClipNames.MainLoop, ClipNames.LobbyLoop, ClipNames.ProtectionLoop })
        {
            ReadOnlySpan<float> s = s_Library.Get(loop).Samples;
            // When a loop wraps, the last sample is followed by the first, so a large difference
            // between them would be heard as a click.
            Assert.InRange(MathF.Abs(s[0] - s[^1]), 0f, 0.05f);
        }
    }

    [Fact]
    public void The_built_player_carries_four_stems_on_its_own_object_in_threshold_order()
    {
        using var world = new TestWorld();
        SceneObject obj = MusicPlayerSetup.Build(world.World, s_Library);
        MusicPlayer player = obj.GetComponent<MusicPlayer>()!;

        // Compares order as well as values, so the stems must be listed by rising threshold.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, player.stems.Select(s => s.startingSpeedRatio));
        Assert.All(player.stems, s => Assert.Same(obj, s.source!.SceneObject));
        Assert.All(player.stems, s => Assert.Same(world.World.Audio.Mixer.Music, s.source!.outputAudioMixerGroup));
        // With no children, each source is shown to sit on the player's own object.
        Assert.Equal(0, obj.Node.ChildCount);
    }
}
