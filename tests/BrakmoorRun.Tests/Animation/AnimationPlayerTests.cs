/*
 * Checks AnimationPlayer, which plays clips directly, without a controller or states. Obstacle
 * builds a barrier with a default clip, a named extra clip and a Counter that receives the clip's
 * event. The tests start clips by hand or automatically, step the world and read the arm's angle.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using static BrakmoorRun.Tests.Animation.AnimationFixture;

namespace BrakmoorRun.Tests.Animation;

public sealed class AnimationPlayerTests
{
    private sealed class Counter : Component
    {
        public int knocks;

        public void Knock() => knocks++;
    }

    /// <summary>
    /// The "fall" clip lasts 0.5 s and its event time is a fraction of the length, so 1 means the
    /// very end of the clip.
    /// </summary>
    private static AnimationPlayer Obstacle(TestWorld w, out SceneNode arm, out Counter counter)
    {
        SceneObject root = w.World.CreateObject("Barrier");
        arm = w.World.CreateObject("Arm", root.Node).Node;
        var player = root.AddComponent<AnimationPlayer>();
        player.clip = Swing("fall", 0.5f).AddEvent(1f, "Knock");
        player.clips = new[] { Hold("wobble", 15) };
        counter = root.AddComponent<Counter>();
        return player;
    }

    [Fact]
    public void The_default_clip_plays_once_and_holds_its_last_pose()
    {
        using var w = new TestWorld();
        AnimationPlayer player = Obstacle(w, out SceneNode arm, out Counter counter);
        // Nothing may move before Play, since playAutomatically isn't set.
        w.Step(5);
        Assert.Equal(0f, ArmAngle(arm), 1);
        Assert.True(player.Play());
        // Half of the 0.5 s clip, so half of the 90 degrees.
        w.Step(1, 0.25f);
        Assert.Equal(45f, ArmAngle(arm), 1);
        Assert.True(player.IsPlaying);
        // Runs 0.5 s past the end, so a repeated event or a pose that falls back would show.
        w.Step(3, 0.25f);
        Assert.False(player.IsPlaying);
        Assert.Equal(90f, ArmAngle(arm), 1);
        Assert.Equal(1, counter.knocks);
    }

    [Fact]
    public void Clips_play_by_name_and_an_unknown_name_or_no_default_does_nothing()
    {
        using var w = new TestWorld();
        AnimationPlayer player = Obstacle(w, out SceneNode arm, out _);
        Assert.True(player.Play("wobble"));
        w.Step();
        Assert.Equal(15f, ArmAngle(arm), 1);
        Assert.False(player.Play("missing"));
        player.clip = null;
        Assert.False(player.Play());
        // Of the two refused calls, exactly one logs a warning, though both return false.
        Assert.Single(w.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Play_automatically_starts_on_the_first_frame()
    {
        using var w = new TestWorld();
        // The template is built outside the world, so playback can only begin with the clone.
        var template = new SceneObject("Door");
        new SceneObject("Arm").Node.SetParent(template.Node, false);
        var p = template.AddComponent<AnimationPlayer>();
        p.clip = Swing("open", 1f);
        p.playAutomatically = true;
        SceneObject door = w.World.Clone(template);
        // The first frame already counts as playing time: 0.5 s of a 1 s clip gives 45 degrees.
        w.Step(1, 0.5f);
        Assert.True(door.GetComponent<AnimationPlayer>()!.IsPlaying);
        Assert.Equal(45f, ArmAngle(door.Node.Find("Arm")!), 1);
    }
}
