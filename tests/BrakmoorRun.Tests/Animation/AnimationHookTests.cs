/*
 * Checks when state hooks are called, in what order, and what they may do from inside a callback.
 * Most tests build the two-state Chain controller, whose JournalHooks write enter and exit lines
 * into one shared list, then compare that list after each step. The private hooks at the end set a
 * parameter, play a state or throw on entry, to test callbacks that act on the animator or fail.
 */
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using static BrakmoorRun.Tests.Animation.AnimationFixture;

namespace BrakmoorRun.Tests.Animation;

public sealed class AnimationHookTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so the
    /// journal starts empty.
    /// </summary>
    private readonly List<string> m_Journal = new();

    /// <summary>
    /// Builds A, the default state as the first one added, and B, joined by a transition on the
    /// "Go" trigger. The two hooks are attached by different routes, one on the state itself and
    /// one through the controller by layer index and state name, so both routes are tested.
    /// </summary>
    private AnimatorController Chain(float fade)
    {
        var c = new AnimatorController("Chain");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState a = layer.AddState("A", Hold("a", 0));
        AnimatorState b = layer.AddState("B", Hold("b", 30));
        a.AddTransition(b).WhenTrue("Go").WithDuration(fade);
        a.AddHook(new JournalHook(m_Journal, "A"));
        c.AddHook(0, "B", new JournalHook(m_Journal, "B"));
        return c;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void The_default_state_is_entered_first_and_a_transition_leaves_before_it_enters(float fade)
    {
        using var w = new TestWorld();
        Animator animator = Spawn(w, Chain(fade), out _);
        w.Step();
        Assert.Equal(new[] { "enter A" }, m_Journal);
        animator.SetTrigger("Go");
        w.Step();
        Assert.Equal(new[] { "enter A", "exit A", "enter B" }, m_Journal);
        // Thirty frames outlast the 0.3 s fade. The journal must not grow, because A's exit was
        // already reported when the fade began, not when it ended.
        w.Step(30);
        Assert.Equal(3, m_Journal.Count);
    }

    [Fact]
    public void Play_calls_exit_and_enter_at_the_next_update_even_for_the_same_state()
    {
        using var w = new TestWorld();
        Animator animator = Spawn(w, Chain(0), out _);
        w.Step();
        animator.Play("B");
        // Play only records a request. The journal still holds just "enter A" until the next step.
        Assert.Single(m_Journal);
        w.Step();
        // B is already current here, yet replaying it must give a full exit and enter pair.
        animator.Play("B");
        w.Step();
        Assert.Equal(new[] { "enter A", "exit A", "enter B", "exit B", "enter B" }, m_Journal);
    }

    [Fact]
    public void Attaching_to_a_missing_state_logs_an_error()
    {
        using var w = new TestWorld();
        AnimatorController c = Chain(0);
        // An unknown state name and a layer index out of range both return false and log one error
        // each, rather than throw.
        Assert.False(c.AddHook(0, "Nowhere", new JournalHook(m_Journal, "X")));
        Assert.False(c.AddHook(3, "A", new JournalHook(m_Journal, "X")));
        Assert.Equal(2, w.Logs.Messages(LogLevel.Error).Count());
    }

    /// <summary>
    /// Entering Pick sets Variant to 2, which opens the transition to Two. Entering Two plays One,
    /// so the rig ends in One at 10 degrees. The transition on Variant 1 is never met, so One can
    /// only be reached through the Play call in the hook.
    /// </summary>
    [Fact]
    public void A_hook_gets_its_animator_and_may_set_parameters_and_play_from_its_callback()
    {
        using var w = new TestWorld();
        var c = new AnimatorController("Hooked");
        c.AddParameter("Variant", AnimatorParameterType.Int);
        AnimatorControllerLayer layer = c.AddLayer("Base");
        AnimatorState pick = layer.AddState("Pick", null);
        AnimatorState one = layer.AddState("One", Hold("one", 10));
        AnimatorState two = layer.AddState("Two", Hold("two", 20));
        pick.AddTransition(one).When("Variant", AnimatorConditionMode.Equals, 1);
        pick.AddTransition(two).When("Variant", AnimatorConditionMode.Equals, 2);
        pick.AddHook(new SetOnEnter("Variant", 2));
        two.AddHook(new PlayOnEnter("One"));
        Animator animator = Spawn(w, c, out SceneNode arm);
        w.Step(3);
        Assert.Equal("One", StateName(animator, c));
        Assert.Equal(10f, ArmAngle(arm), 1);
    }

    [Fact]
    public void A_throwing_hook_is_reported_and_the_animator_keeps_going()
    {
        using var w = new TestWorld();
        AnimatorController c = Chain(0);
        // B now has two hooks, the journal's and this one that throws.
        c.AddHook(0, "B", new Throwing());
        Animator animator = Spawn(w, c, out SceneNode arm);
        // The counter is static and outlives a test, so only its increase is compared.
        int before = World.ExceptionCount;
        animator.SetTrigger("Go");
        w.Step(2);
        Assert.Equal(before + 1, World.ExceptionCount);
        // B's pose of 30 degrees shows that the transition finished in spite of the exception.
        Assert.Equal(30f, ArmAngle(arm), 1);
    }

    private sealed class SetOnEnter(string parameter, int value) : AnimationStateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetInteger(parameter, value);
    }

    private sealed class PlayOnEnter(string state) : AnimationStateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.Play(state);
    }

    private sealed class Throwing : AnimationStateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => throw new InvalidOperationException("boom");
    }
}
