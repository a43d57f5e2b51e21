/*
 * Checks the animator controllers for runners, the camera rig, tutorial prompts and the selection
 * display against the names and timings their users depend on. Some tests only inspect a
 * controller for parameters, states and node names. The others spawn a display model in a
 * TestWorld, set animator parameters, step time and look at the current state. State hooks write
 * to a journal with clock times, and a component counts animation events, so order and duration
 * can be asserted as well as the final state.
 */
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Animation;

/// <summary>The runner's, camera rig's and display models' controllers hold the names the game uses and behave as it expects.</summary>
public sealed class RunnerControllerContentTests
{
    /// <summary>
    /// Each row is run against both the plain and the travel controller, so a parameter listed here
    /// must exist in both with the same type.
    /// </summary>
    public static TheoryData<string, AnimatorParameterType> RunnerParameters => new()
    {
        { "Dead", AnimatorParameterType.Bool },
        { "Starting", AnimatorParameterType.Bool },
        { "Moving", AnimatorParameterType.Bool },
        { "Jumping", AnimatorParameterType.Bool },
        { "Sliding", AnimatorParameterType.Bool },
        { "JumpSpeed", AnimatorParameterType.Float },
        { "Hit", AnimatorParameterType.Trigger },
    };

    [Theory]
    [MemberData(nameof(RunnerParameters))]
    public void Both_runner_controllers_have_the_parameter_of_its_kind(string name, AnimatorParameterType type)
    {
        foreach (AnimatorController c in new[] { RunnerControllers.CreatePlain(), RunnerControllers.CreateTravel() })
        {
            AnimatorControllerParameter? p = c.FindParameter(name);
            Assert.NotNull(p);
            Assert.Equal(type, p.Type);
        }
    }

    /// <summary>
    /// The two flags say whether each controller holds the state. A false one asserts absence:
    /// LeavingTheHouse must not exist in the plain controller.
    /// </summary>
    [Theory]
    [InlineData("Praying", true, true)]
    [InlineData("LeavingTheHouse", false, true)]
    [InlineData("ChangeLane", true, true)]
    [InlineData("RunToStop", true, true)]
    [InlineData("Victory", true, true)]
    public void Runner_states_sit_on_layer_zero(string state, bool plain, bool travel)
    {
        int hash = Animator.StringToHash(state);
        Assert.Equal(plain, RunnerControllers.CreatePlain().HasState(0, hash));
        Assert.Equal(travel, RunnerControllers.CreateTravel().HasState(0, hash));
    }

    [Theory]
    [InlineData("RotateCamera")]
    [InlineData("LeavingTheHouseCam")]
    [InlineData("Victory")]
    public void The_camera_rig_has_the_state(string state) =>
        Assert.True(CameraRigControllers.Create().HasState(0, Animator.StringToHash(state)));

    /// <summary>
    /// The last two values are the direction of travel: TutorialLeft with -1, 0 expects X to change
    /// by -Travel and Y to stay put.
    /// </summary>
    [Theory]
    [InlineData("TutorialLeft", -1, 0)]
    [InlineData("TutorialRight", 1, 0)]
    [InlineData("TutorialUp", 0, 1)]
    [InlineData("TutorialDown", 0, -1)]
    public void Each_tutorial_prompt_swipes_the_hand_its_way(string state, int dx, int dy)
    {
        using var w = new TestWorld();
        SceneObject overlay = w.World.CreateObject("Tutorial");
        // The hand must carry this name under the overlay, because the prompt's motion addresses
        // the node it moves by name.
        SceneNode hand = w.World.CreateObject(TutorialPromptControllers.HandNode, overlay.Node).Node;
        var animator = overlay.AddComponent<Animator>();
        animator.controller = TutorialPromptControllers.Create();
        animator.Play(state);
        w.StepSeconds(0.1f);
        // The start is taken after 0.1 seconds, once the animator has posed the hand, so the
        // result is the movement within the clip and not the jump from the node's initial
        // position.
        System.Numerics.Vector3 start = hand.LocalPosition;
        w.StepSeconds(0.7f);
        System.Numerics.Vector3 moved = hand.LocalPosition - start;
        // Precision 0 compares after rounding to whole units, so a remainder under half a unit
        // does not fail the test.
        Assert.Equal(dx * TutorialPromptControllers.Travel, moved.X, 0);
        Assert.Equal(dy * TutorialPromptControllers.Travel, moved.Y, 0);
    }

    [Fact]
    public void Every_motion_moves_nodes_the_character_rig_has()
    {
        SceneObject rig = CharacterRig.Build(CharacterCatalog.Plain[0], "Rig");
        foreach (AnimatorController c in new[] { RunnerControllers.CreateTravel(), SelectionControllers.Create() })
        {
            c.Freeze();
            foreach (string node in c.NodeNames)
            {
                // An empty name fails before the search. FindDeep looks below the rig's root only,
                // so a motion that names the root itself fails too.
                Assert.True(node.Length > 0 && FindDeep(rig.Node, node) != null, c.Name + " moves a node \"" + node + "\" the rig lacks");
            }
        }
        // The rig must have exactly one renderer for each entry in RigNodes.All, so adding a node
        // means giving it a renderer and staying within the limit of 12.
        Assert.Equal(RigNodes.All.Length, rig.GetComponentsInChildrenList<CharacterRenderer>().Count);
        Assert.True(RigNodes.All.Length <= 12);
    }

    [Fact]
    public void The_plain_intro_prays_gets_ready_for_the_countdown_and_then_runs()
    {
        using var w = new TestWorld();
        var journal = new List<(string Call, float Time)>();
        // Both hooks write to one journal, which makes their relative order visible: the intro
        // must be left before running is entered.
        var hooks = new RunnerHooks { IntroEnd = new TimedHook(journal, w, "countdown"), RunningEntered = new TimedHook(journal, w, "track") };
        Animator animator = Spawn(w, RunnerControllers.CreatePlain(hooks));
        animator.Play("Praying");
        w.StepSeconds(7f);
        Assert.Equal(new[] { "exit countdown", "enter track" }, journal.Select(j => j.Call));
        // The world is new, so its clock reads as time since the intro began. One decimal of
        // precision absorbs the rounding to whole frames.
        Assert.Equal(RunnerClips.Praying.Length, journal[0].Time, 1);
        // The get-ready lasts the countdown's three seconds.
        Assert.Equal(3f, journal[1].Time - journal[0].Time, 1);
    }

    [Fact]
    public void The_travel_intro_walks_while_starting_holds()
    {
        using var w = new TestWorld();
        var journal = new List<(string Call, float Time)>();
        Animator animator = Spawn(w, RunnerControllers.CreateTravel(new RunnerHooks { IntroEnd = new TimedHook(journal, w, "countdown") }));
        animator.Play("LeavingTheHouse");
        // Set before the first step, so the walk never sees a frame in which Starting is false.
        animator.SetBool("Starting", true);
        w.StepSeconds(5f);
        // Five seconds without an exit show that the flag holds the walk.
        Assert.Empty(journal);
        animator.SetBool("Starting", false);
        // A single frame must be enough both to leave the walk and to arrive in the get-ready
        // state.
        w.Step();
        Assert.Single(journal);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RunnerAnimationNames.GetReady));
    }

    [Fact]
    public void A_hit_returns_to_the_running_state_and_death_overrides_the_reaction()
    {
        using var w = new TestWorld();
        var journal = new List<(string Call, float Time)>();
        Animator animator = Spawn(w, RunnerControllers.CreatePlain(new RunnerHooks { RunningEntered = new TimedHook(journal, w, "track") }));
        animator.SetBool("Moving", true);
        w.StepSeconds(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // Getting into Run already logged an entry; without clearing, the count after the hit
        // would be one too high.
        journal.Clear();

        animator.SetTrigger("Hit");
        w.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RunnerAnimationNames.HitState));
        w.StepSeconds(1.2f);
        // Coming back from the reaction enters the running state again, so its hook fires exactly
        // once more.
        Assert.Equal(new[] { "enter track" }, journal.Select(j => j.Call));

        animator.SetTrigger("Hit");
        w.Step();
        // Dead is raised one frame into the second reaction, so death has to interrupt it and not
        // wait for Run.
        animator.SetBool("Dead", true);
        w.StepSeconds(3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RunnerAnimationNames.Death));
        // Still the one entry from the first hit: a reaction cut off by death must not pass
        // through the running state.
        Assert.Single(journal);
    }

    [Theory]
    [InlineData("Jumping", "Jump", 1f)]
    [InlineData("Jumping", "Jump", 2.5f)]
    [InlineData("Sliding", "Slide", 1f)]
    public void Jump_and_slide_span_one_move_at_the_move_rate_and_the_jump_lands_once(string parameter, string state, float rate)
    {
        using var w = new TestWorld();
        Animator animator = Spawn(w, RunnerControllers.CreatePlain());
        var ears = animator.SceneObject.AddComponent<EventEars>();
        animator.SetBool("Moving", true);
        w.StepSeconds(0.5f);
        animator.SetFloat("JumpSpeed", rate);
        animator.SetBool(parameter, true);
        w.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        // At rate 1 a move lasts one second, so 0.9 / rate leads to a normalized time near 0.9
        // whatever the rate. At 2.5 that is 0.36 seconds.
        w.StepSeconds(0.9f / rate);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.85f, 0.95f);
        // Brings the total to about 1.02 moves, just past the end, before the flag is cleared. The
        // landing must have fired by then, and only once.
        w.StepSeconds(0.12f / rate);
        animator.SetBool(parameter, false);
        w.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // A slide shares the timing but must not raise the landing event.
        Assert.Equal(state == "Jump" ? 1 : 0, ears.lands);
    }

    [Fact]
    public void The_run_cycle_steps_twice_a_loop_and_a_lane_change_returns_to_it()
    {
        using var w = new TestWorld();
        Animator animator = Spawn(w, RunnerControllers.CreatePlain());
        var ears = animator.SceneObject.AddComponent<EventEars>();
        animator.SetBool("Moving", true);
        w.Step(2);
        // Two frames bring the animator into Run; steps counted on the way there are dropped.
        ears.steps = 0;
        w.StepSeconds(RunnerClips.Run.Length * 3f);
        // Three loops of two steps give six. One more or less is allowed, since the window need
        // not start exactly on a loop boundary.
        Assert.InRange(ears.steps, 5, 7);

        animator.SetFloat("JumpSpeed", 2f);
        animator.Play("ChangeLane");
        // The lane change is started with Play and no flag is set afterwards, so it must find its
        // own way back to Run within this time.
        w.StepSeconds(0.7f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void The_display_pose_ends_in_the_state_whose_hook_clears_chosen()
    {
        using var w = new TestWorld();
        var journal = new List<(string Call, float Time)>();
        Animator animator = Spawn(w, SelectionControllers.Create(new SelectionHooks { ChosenComplete = new ClearChosen(journal, w) }));
        animator.SetBool("Chosen", true);
        w.StepSeconds(2f);
        Assert.Single(journal);
        // The flag was set once and nothing in the test resets it, so only the hook can have
        // cleared it.
        Assert.False(animator.GetBool("Chosen"));
        w.StepSeconds(1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(RunnerAnimationNames.SelectIdle));
    }

    /// <summary>
    /// Puts the same display model under whichever controller is being tested and returns its
    /// animator. The model is in the world already, so the next step animates it.
    /// </summary>
    private static Animator Spawn(TestWorld w, AnimatorController controller)
    {
        SceneObject model = w.World.Add(CharacterModels.BuildDisplay(CharacterCatalog.Travel[1], controller));
        return model.GetComponent<Animator>()!;
    }

    /// <summary>
    /// Depth-first search that returns the first match below the given node, or null. The node
    /// itself is not compared.
    /// </summary>
    private static SceneNode? FindDeep(SceneNode node, string name)
    {
        foreach (SceneNode child in node.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
            SceneNode? found = FindDeep(child, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Logs the one callback a game hook acts on: leaving for the countdown, entering for the track.</summary>
    private sealed class TimedHook(List<(string, float)> journal, TestWorld w, string name) : AnimationStateHook
    {
        /// <summary>
        /// The name picks the callback as well as the label: "countdown" logs exits, every other
        /// name logs entries.
        /// </summary>
        private readonly bool m_OnExit = name == "countdown";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (!m_OnExit)
            {
                journal.Add(("enter " + name, w.Clock.Time));
            }
        }

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            if (m_OnExit)
            {
                journal.Add(("exit " + name, w.Clock.Time));
            }
        }
    }

    /// <summary>
    /// Records the entry and then clears the flag from inside the callback, so one entry in the
    /// journal also shows that the state was not entered repeatedly.
    /// </summary>
    private sealed class ClearChosen(List<(string, float)> journal, TestWorld w) : AnimationStateHook
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            journal.Add(("enter", w.Clock.Time));
            animator.SetBool("Chosen", false);
        }
    }

    /// <summary>
    /// Nothing here calls these methods directly. Animation events reach them by name on the
    /// animator's object, so renaming one would leave its counter at zero.
    /// </summary>
    private sealed class EventEars : Component
    {
        public int steps;
        public int lands;

        public void Footstep() => steps++;

        public void JumpLand() => lands++;
    }
}

internal static class SceneObjectListExtensions
{
    /// <summary>
    /// Collects into a fresh list and includes inactive children, so parts that are switched off
    /// still count.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
