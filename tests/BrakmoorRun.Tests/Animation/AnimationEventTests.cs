/*
 * Checks that animation events fire at the right moments and reach their listeners. Each test
 * spawns a rig whose controller loops or plays one clip with events, steps the world by frames or
 * seconds, then counts what the Listener on the animator's object recorded. Event times are
 * fractions of the clip, and as the clips here last one second they also read as seconds.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using static BrakmoorRun.Tests.Animation.AnimationFixture;

namespace BrakmoorRun.Tests.Animation;

public sealed class AnimationEventTests
{
    /// <summary>Hears events both ways: by name and through the receiver interface.</summary>
    private sealed class Listener : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// Filled through the interface, which hears events whatever their function name.
        /// </summary>
        public readonly List<string> heard = new();
        /// <summary>
        /// Filled only by events whose function name matches a method below.
        /// </summary>
        public readonly List<string> named = new();

        public void OnAnimationEvent(AnimationEvent animationEvent) => heard.Add(animationEvent.FunctionName);

        public void Footstep() => named.Add("Footstep");

        /// <summary>
        /// The strength is logged so a test can see that the event's IntParameter arrived.
        /// </summary>
        public void Land(int strength) => named.Add("Land " + strength);
    }

    /// <summary>
    /// Puts the listener on the same object as the animator, before the first frame, so events at
    /// the very start are heard too.
    /// </summary>
    private static (Animator Animator, Listener Listener) Spawn(TestWorld w, AnimationClip clip)
    {
        var c = new AnimatorController("Events");
        c.AddLayer("Base").AddState("Run", clip);
        Animator animator = AnimationFixture.Spawn(w, c, out _);
        return (animator, animator.SceneObject.AddComponent<Listener>());
    }

    private static AnimationClip Steps(bool loop) =>
        Swing("steps", 1f, loop).AddEvent(0.25f, "Footstep").AddEvent(0.75f, "Footstep");

    /// <summary>
    /// The counts fit frames of 1/60 s: 14 frames end at 0.233, before the first event at 0.25, and
    /// 16 end at 0.267, just after it. In 120 frames the looping clip passes four events, the other
    /// only its two.
    /// </summary>
    [Theory]
    [InlineData(true, 60, 2)]
    [InlineData(true, 120, 4)]
    [InlineData(true, 14, 0)]
    [InlineData(true, 16, 1)]
    [InlineData(false, 120, 2)]
    public void Events_fire_once_each_time_playback_passes_them(bool loop, int frames, int expected)
    {
        using var w = new TestWorld();
        (_, Listener listener) = Spawn(w, Steps(loop));
        w.Step(frames);
        Assert.Equal(expected, listener.named.Count);
        Assert.Equal(expected, listener.heard.Count);
    }

    /// <summary>
    /// One frame may cover several loops. A frame of 2.3 s passes 0.25, 0.75, 1.25, 1.75 and 2.25,
    /// hence five.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 1)]
    [InlineData(1.1f, 2)]
    [InlineData(2.3f, 5)]
    public void A_long_frame_still_fires_every_event_it_skips(float seconds, int expected)
    {
        using var w = new TestWorld();
        (_, Listener listener) = Spawn(w, Steps(loop: true));
        w.Step(1, seconds);
        Assert.Equal(expected, listener.named.Count);
    }

    [Fact]
    public void An_event_at_the_start_fires_on_entry_and_at_every_loop()
    {
        using var w = new TestWorld();
        (Animator animator, Listener listener) = Spawn(w, Swing("kick", 1f, loop: true).AddEvent(0f, "Footstep"));
        w.Step(1, 0.1f);
        Assert.Single(listener.named);
        // Goes from 0.1 to 1.1 and so passes the loop point once.
        w.Step(1, 1f);
        Assert.Equal(2, listener.named.Count);
        // Replaying the current state enters it again, so the event at 0 fires a third time.
        animator.Play("Run");
        w.Step(1, 0.1f);
        Assert.Equal(3, listener.named.Count);
    }

    [Fact]
    public void Event_arguments_reach_named_operations_and_a_missing_receiver_warns_once()
    {
        using var w = new TestWorld();
        AnimationClip clip = Swing("jump", 1f, loop: true)
            .AddEvent(new AnimationEvent(0.5f, "Land") { IntParameter = 3 })
            .AddEvent(0.9f, "Nobody");
        (_, Listener listener) = Spawn(w, clip);
        // Covers two loops and a bit: "Land" at 0.5 and 1.5, "Nobody" at 0.9 and 1.9. That makes
        // two named calls but four through the interface.
        w.StepSeconds(2.1f);
        Assert.Equal(new[] { "Land 3", "Land 3" }, listener.named);
        // The receiver interface hears "Nobody" too; a plain object without one warns once.
        Assert.Equal(4, listener.heard.Count);

        var c = new AnimatorController("Quiet");
        c.AddLayer("Base").AddState("S", Swing("s", 1f, true).AddEvent(0.5f, "Nobody"));
        AnimationFixture.Spawn(w, c, out _);
        // "Nobody" passes three times on the rig without a listener, at 0.5, 1.5 and 2.5, yet only
        // one warning may appear. The first rig is still running in this world and must add none.
        w.StepSeconds(3f);
        Assert.Single(w.Logs.Messages(LogLevel.Warning), m => m.Contains("\"Nobody\""));
    }

    [Fact]
    public void A_disabled_listener_hears_nothing()
    {
        using var w = new TestWorld();
        (_, Listener listener) = Spawn(w, Steps(loop: true));
        // Without this, one second of the clip would bring two events.
        listener.Enabled = false;
        w.StepSeconds(1f);
        Assert.Empty(listener.named);
        Assert.Empty(listener.heard);
    }
}
