/*
 * Checks when an Animator leaves one state for another: parameter conditions, triggers, exit
 * times, any-state transitions, cross fades and the validation of bad transitions. Each playback
 * test builds a small controller whose states hold or swing the arm at distinct angles, sets
 * parameters, steps the world and reads the current state's name, and in some cases the angle. In
 * each layer the first state added is the one playback starts in.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using static BrakmoorRun.Tests.Animation.AnimationFixture;

namespace BrakmoorRun.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// One condition on the parameter "P" is all that lets A go to B. The states hold 0 and 45
    /// degrees, so the arm's angle confirms what the state name says.
    /// </summary>
    private static AnimatorController TwoStates(AnimatorParameterType type, AnimatorConditionMode mode, float threshold)
    {
        var c = new AnimatorController("Two");
        c.AddParameter("P", type);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Hold("a", 0));
        AnimatorState b = layer.AddState("B", Hold("b", 45));
        a.AddTransition(b).When("P", mode, threshold);
        return c;
    }

    /// <summary>
    /// The columns are parameter type, condition mode, threshold, value set and whether B is
    /// reached. Bools and triggers use 0 and 1 as the value. Rows where the value equals the
    /// threshold pin Greater and Less as strict comparisons.
    /// </summary>
    public static TheoryData<AnimatorParameterType, AnimatorConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.If, 0, 0, false },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 0, true },
        { AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0, 1, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2, 2, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2, 3, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2, 3, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 2, false },
        { AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2, 3, true },
        { AnimatorParameterType.Int, AnimatorConditionMode.Less, 2, 1, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.5f, false },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 1, true },
        { AnimatorParameterType.Trigger, AnimatorConditionMode.If, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Condition_kinds_decide_the_transition(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool expected)
    {
        using var w = new TestWorld();
        AnimatorController c = TwoStates(type, mode, threshold);
        Animator animator = Spawn(w, c, out SceneNode arm);
        switch (type)
        {
            case AnimatorParameterType.Bool:
                animator.SetBool("P", value != 0);
                break;
            case AnimatorParameterType.Int:
                animator.SetInteger("P", (int)value);
                break;
            case AnimatorParameterType.Float:
                animator.SetFloat("P", value);
                break;
            default:
                // A trigger has no false value to set, so 0 means it is left alone.
                if (value != 0)
                {
                    animator.SetTrigger("P");
                }
                break;
        }
        w.Step(2);
        Assert.Equal(expected ? "B" : "A", StateName(animator, c));
        // The transition has no duration set, so B's full 45 degrees are expected with no blend
        // left after two steps.
        Assert.Equal(expected ? 45f : 0f, ArmAngle(arm), 2);
    }

    /// <summary>
    /// The two states lead to each other on the same trigger. If the trigger outlived the first
    /// transition, the animator would bounce back to A during the five steps.
    /// </summary>
    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_that_takes_it()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Ping");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Hold("a", 0));
        AnimatorState b = layer.AddState("B", Hold("b", 10));
        a.AddTransition(b).WhenTrue("Go");
        b.AddTransition(a).WhenTrue("Go");
        Animator animator = Spawn(w, c, out _);

        animator.SetTrigger("Go");
        w.Step(5);
        Assert.Equal("B", StateName(animator, c));
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Go")));

        // A trigger nobody takes waits; a reset withdraws it.
        animator.SetTrigger("Go");
        // B does have a transition that would take this trigger, so staying in B shows that the
        // reset came in time.
        animator.ResetTrigger("Go");
        w.Step(3);
        Assert.Equal("B", StateName(animator, c));
    }

    /// <summary>
    /// The transition needs both "Hit" and "Ready". While "Ready" is false the trigger must not be
    /// used up by the failed check, so that setting "Ready" three frames later is enough.
    /// </summary>
    [Fact]
    public void A_trigger_set_while_no_transition_can_take_it_waits_for_one()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Wait");
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        c.AddParameter("Ready", AnimatorParameterType.Bool);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Hold("a", 0));
        AnimatorState b = layer.AddState("B", Hold("b", 10));
        a.AddTransition(b).WhenTrue("Hit").WhenTrue("Ready");
        Animator animator = Spawn(w, c, out _);

        animator.SetTrigger("Hit");
        w.Step(3);
        Assert.Equal("A", StateName(animator, c));
        animator.SetBool("Ready", true);
        // The trigger isn't set again before this step.
        w.Step();
        Assert.Equal("B", StateName(animator, c));
    }

    /// <summary>
    /// The frame counts lie one on either side of the exit time at 1/60 s a frame. For an exit time
    /// of 1, 59 frames reach 0.983 and 61 reach 1.017; for 0.5, 29 frames reach 0.483 and 31 reach
    /// 0.517. The cases cover both a looping clip and one that ends.
    /// </summary>
    [Theory]
    [InlineData(1.0f, false, 59, "A")]
    [InlineData(1.0f, false, 61, "B")]
    [InlineData(0.5f, true, 29, "A")]
    [InlineData(0.5f, true, 31, "B")]
    public void Exit_time_transitions_wait_for_playback(float exitTime, bool loop, int frames, string expected)
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Exit");
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Swing("a", 1f, loop));
        AnimatorState b = layer.AddState("B", Hold("b", 10));
        a.AddTransition(b).AfterExitTime(exitTime);
        Animator animator = Spawn(w, c, out _);
        w.Step(frames);
        Assert.Equal(expected, StateName(animator, c));
    }

    [Fact]
    public void An_exit_time_below_one_with_a_condition_is_met_in_a_later_loop_or_across_a_long_frame()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Loop");
        c.AddParameter("Go", AnimatorParameterType.Bool);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Swing("a", 1f, loop: true));
        AnimatorState b = layer.AddState("B", Hold("b", 10));
        a.AddTransition(b).AfterExitTime(0.8f).WhenTrue("Go");
        Animator animator = Spawn(w, c, out _);
        w.Step(1, 0.3f);
        animator.SetBool("Go", true);
        // Playback reaches 0.6 with "Go" set. The condition holds but 0.8 hasn't been passed, so A
        // stays.
        w.Step(1, 0.3f);
        Assert.Equal("A", StateName(animator, c));
        // From 0.6 to 1.5: the frame passes 0.8 even though 0.5 of the next loop is before it.
        w.Step(1, 0.9f);
        Assert.Equal("B", StateName(animator, c));
    }

    /// <summary>
    /// Both bools are set before the first step, so the ordinary transition to Jump and the
    /// any-state one to Death are open together. "Dead" stays true for all ten frames, and a Death
    /// state that could re-enter itself would write more than one line to the journal.
    /// </summary>
    [Fact]
    public void Any_state_transitions_come_first_and_do_not_re_enter_their_own_state()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var c = new AnimatorController("Any");
        c.AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddParameter("Jump", AnimatorParameterType.Bool);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState run = layer.AddState("Run", Hold("run", 0));
        AnimatorState jump = layer.AddState("Jump", Hold("jump", 20));
        AnimatorState death = layer.AddState("Death", Hold("death", 90));
        run.AddTransition(jump).WhenTrue("Jump");
        layer.AddAnyStateTransition(death).WhenTrue("Dead");
        death.AddHook(new JournalHook(journal, "Death"));
        Animator animator = Spawn(w, c, out _);

        animator.SetBool("Jump", true);
        animator.SetBool("Dead", true);
        w.Step(10);
        Assert.Equal("Death", StateName(animator, c));
        Assert.Equal(new[] { "enter Death" }, journal);
    }

    [Fact]
    public void A_cross_fade_blends_the_two_poses_over_its_duration()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Fade");
        c.AddParameter("Go", AnimatorParameterType.Bool);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Hold("a", 0));
        AnimatorState b = layer.AddState("B", Hold("b", 80));
        a.AddTransition(b).WhenTrue("Go").WithDuration(0.5f);
        Animator animator = Spawn(w, c, out SceneNode arm);
        w.Step();
        animator.SetBool("Go", true);
        // A very short step starts the fade. From then on B is reported as the current state,
        // although the pose is still almost wholly A's.
        w.Step(1, 0.01f);
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("B", StateName(animator, c));
        // About half of the 0.5 s fade is over, so the arm is near 40 of 80 degrees. The range is
        // wide so that the test doesn't depend on the exact blend curve or on whether the starting
        // frame counts.
        w.Step(1, 0.25f);
        Assert.InRange(ArmAngle(arm), 30f, 50f);
        // The time since the fade began is now above 0.5 s, so only B's pose remains.
        w.Step(1, 0.3f);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(80f, ArmAngle(arm), 1);
    }

    /// <summary>
    /// Freeze validates the controller without an animator or a world. The first controller tests a
    /// parameter that was never added; the second has a transition with neither a condition nor an
    /// exit time, so nothing says when to take it.
    /// </summary>
    [Fact]
    public void A_transition_on_an_unknown_parameter_or_without_any_test_is_refused_when_the_controller_is_fixed()
    {
        var c = new AnimatorController("Bad");
        AnimatorControllerLayer layer = c.AddLayer("Base");
        layer.AddState("A", null).AddTransition(layer.AddState("B", null)).WhenTrue("Missing");
        Assert.Throws<InvalidOperationException>(c.Freeze);

        var d = new AnimatorController("Bare");
        AnimatorControllerLayer l2 = d.AddLayer("Base");
        l2.AddState("A", null).AddTransition(l2.AddState("B", null));
        Assert.Throws<InvalidOperationException>(d.Freeze);
    }
}
