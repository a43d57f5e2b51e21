/*
 * Checks how an Animator plays states: starting them by name or hash, speed, freezing, stopping,
 * parameters, cloning and layers. Most tests spawn the Runner controller on the fixture's rig,
 * request a state, step the world by a chosen time and read back the normalized time or the arm's
 * angle. As "Swing" turns the arm 90 degrees in one second, angle and time can be converted
 * directly. A step of zero seconds applies a request without moving time on.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using static BrakmoorRun.Tests.Animation.AnimationFixture;

namespace BrakmoorRun.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    /// <summary>
    /// "Idle" is added first and is therefore the default state. "Scaled" multiplies its speed by
    /// the "Speed" parameter, whose default of 1 leaves it unchanged.
    /// </summary>
    private static AnimatorController Runner()
    {
        var c = new AnimatorController("Runner");
        c.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        layer.AddState("Idle", Hold("idle", 0));
        layer.AddState("Swing", Swing("swing", 1f, loop: false, degrees: 90));
        layer.AddState("Scaled", Swing("scaled", 1f, loop: true)).WithSpeedParameter("Speed");
        return c;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_by_name_or_hash_goes_to_the_state_at_the_given_time(bool byHash)
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out SceneNode arm);
        w.Step();
        if (byHash)
        {
            animator.Play(Animator.StringToHash("Swing"), 0, 0.5f);
        }
        else
        {
            // The name form is called with layer -1 and the hash form with layer 0; both must land
            // in the same state.
            animator.Play("Swing", -1, 0.5f);
        }
        // With no time passing, the arm shows exactly the requested start: 0.5 of 90 degrees is
        // 45.
        w.Step(1, 0f);
        Assert.Equal("Swing", StateName(animator, c));
        Assert.Equal(45f, ArmAngle(arm), 1);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_changes_nothing()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out _);
        animator.Play("Nowhere");
        w.Step();
        Assert.Equal("Idle", StateName(animator, c));
        Assert.Contains(w.Logs.Messages(LogLevel.Warning), l => l.Contains("no state \"Nowhere\""));
    }

    /// <summary>
    /// Each state is found on its own layer only. Layers past the end or negative give false, not
    /// an exception.
    /// </summary>
    [Fact]
    public void HasState_looks_on_the_given_layer_only()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        c.AddLayer("Upper").AddState("Wave", null);
        Animator animator = Spawn(w, c, out _);
        int swing = Animator.StringToHash("Swing");
        int wave = Animator.StringToHash("Wave");
        Assert.True(animator.HasState(0, swing));
        Assert.False(animator.HasState(1, swing));
        Assert.True(animator.HasState(1, wave));
        Assert.False(animator.HasState(2, wave));
        Assert.False(animator.HasState(-1, swing));
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_resumes_where_it_stood()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out SceneNode arm);
        animator.Play("Swing");
        w.Step(1, 0.25f);
        animator.Enabled = false;
        // These 2.5 s would carry the clip to its end if the animator still ran. Time must stay at
        // 0.25, which is 22.5 degrees.
        w.Step(10, 0.25f);
        Assert.Equal(22.5f, ArmAngle(arm), 1);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        animator.Enabled = true;
        // Continues from 0.25 to 0.5, so the time spent disabled isn't caught up.
        w.Step(1, 0.25f);
        Assert.Equal(45f, ArmAngle(arm), 1);
    }

    /// <summary>
    /// The expected time is 0.25 s times both speeds, so a parameter of 3 gives 0.75. An infinite
    /// speed must leave the time at 0 rather than spoil it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 3f, 0.75f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(float.PositiveInfinity, 1f, 0f)]
    public void Playback_speed_and_the_state_speed_parameter_multiply(float animatorSpeed, float parameter, float expectedTime)
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out _);
        animator.speed = animatorSpeed;
        animator.SetFloat("Speed", parameter);
        animator.Play("Scaled");
        w.Step(1, 0.25f);
        Assert.Equal(expectedTime, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Game_time_drives_playback_and_a_time_scale_of_zero_holds_it()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out _);
        animator.Play("Swing");
        // Steps of 0.1 s still run, but scaled game time stands still, so the time is compared
        // with exactly 0.
        w.Clock.TimeScale = 0f;
        w.Step(10, 0.1f);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
    }

    [Fact]
    public void Stop_holds_the_pose_until_the_next_play()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out SceneNode arm);
        animator.Play("Swing");
        w.Step(1, 0.5f);
        animator.Stop();
        // Another 0.5 s would finish the swing if Stop didn't hold it at 45 degrees.
        w.Step(5, 0.1f);
        Assert.Equal(45f, ArmAngle(arm), 1);
        // Play ends the stop and begins at the time it is given, not at the held one: 0.1 of 90 is
        // 9 degrees.
        animator.Play("Swing", 0, 0.1f);
        w.Step(1, 0f);
        Assert.Equal(9f, ArmAngle(arm), 1);
    }

    /// <summary>
    /// The three warnings come from setting "Missing", setting the float "Speed" as a bool, and
    /// reading "Missing". The wrong-kind write must leave "Speed" at 1, and reading it as a float
    /// is valid and adds no warning.
    /// </summary>
    [Fact]
    public void Parameters_unknown_or_of_another_kind_warn_and_read_as_zero()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        Animator animator = Spawn(w, c, out _);
        animator.SetBool("Missing", true);
        animator.SetBool("Speed", true);
        Assert.False(animator.GetBool("Missing"));
        Assert.Equal(1f, animator.GetFloat("Speed"));
        Assert.Equal(3, w.Logs.Messages(LogLevel.Warning).Count(l => l.Contains("Missing") || l.Contains("is a Float")));
    }

    [Fact]
    public void Clips_move_nodes_relative_to_their_rest_pose_and_a_clone_plays_on_its_own()
    {
        using var w = new TestWorld();
        AnimatorController c = Runner();
        var template = new SceneObject("Rig");
        var arm = new SceneObject("Arm");
        arm.Node.SetParent(template.Node, false);
        // The clip's rotation is applied on top of this rest pose: 10 plus half of 90 gives 55.
        arm.Node.LocalRotation = EngineMath.Euler(10, 0, 0);
        template.AddComponent<Animator>().controller = c;

        SceneObject a = w.World.Clone(template);
        SceneObject b = w.World.Clone(template);
        // Only the first clone is played. The second shares the controller but must stay in "Idle"
        // at its rest angle of 10.
        a.GetComponent<Animator>()!.Play("Swing", 0, 0.5f);
        w.Step(1, 0f);
        Assert.Equal(55f, ArmAngle(a.Node.Find("Arm")!), 1);
        Assert.Equal(10f, ArmAngle(b.Node.Find("Arm")!), 1);
    }

    /// <summary>
    /// The upper layer's 60 degrees are blended over the base layer's 0 by weight, so 0.5 gives 30.
    /// The leg is moved only by the base layer and must stay at 20 for every weight.
    /// </summary>
    [Theory]
    [InlineData(1f, 60f)]
    [InlineData(0.5f, 30f)]
    [InlineData(0f, 0f)]
    public void An_upper_layer_overrides_only_the_nodes_it_moves_by_its_weight(float weight, float expectedArm)
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Layers");
        c.AddLayer("Base").AddState("Both", new AnimationClip("both", 1f, true)
            .Rotate("Arm", (0f, System.Numerics.Vector3.Zero))
            .Rotate("Leg", (0f, new System.Numerics.Vector3(20, 0, 0))));
        c.AddLayer("Wave").AddState("Arm", Hold("arm", 60));
        Animator animator = Spawn(w, c, out SceneNode arm);
        SceneNode leg = w.World.CreateObject("Leg", animator.Node).Node;
        // The leg was created after Spawn had already set the animator up, so the animator binds
        // its nodes again before the clips run.
        animator.Rebind();
        animator.SetLayerWeight(1, weight);
        w.Step();
        Assert.Equal(expectedArm, ArmAngle(arm), 1);
        Assert.Equal(20f, ArmAngle(leg), 1);
    }
}
