using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.RunnerAnimationNames;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// Builds the runner's controller. The intro ("Praying", or "LeavingTheHouse" while "Starting"
/// holds) leads to "GetReady", which lasts the three seconds of the countdown and then enters
/// "Run"; hit reactions return to "Run" too, so the hook on entering "Run" starts the track both at
/// the start of a run and after a hit. Jump, slide and lane change play at "JumpSpeed" moves per
/// second and return to "Run" by themselves.
/// </summary>
public static class RunnerControllers
{
    private const float k_Blend = 0.12f;

    /// <summary>The plain run's runner: the intro is "Praying".</summary>
    public static AnimatorController CreatePlain(RunnerHooks? hooks = null) => Create("RunnerPlain", leavesHouse: false, hooks);

    /// <summary>The travel run's runner: the intro walks out of the house ("LeavingTheHouse").</summary>
    public static AnimatorController CreateTravel(RunnerHooks? hooks = null) => Create("RunnerTravel", leavesHouse: true, hooks);

    private static AnimatorController Create(string name, bool leavesHouse, RunnerHooks? hooks)
    {
        var c = new AnimatorController(name);
        c.AddParameter(Dead, AnimatorParameterType.Bool)
            .AddParameter(Starting, AnimatorParameterType.Bool)
            .AddParameter(Moving, AnimatorParameterType.Bool)
            .AddParameter(Jumping, AnimatorParameterType.Bool)
            .AddParameter(Sliding, AnimatorParameterType.Bool)
            .AddParameter(JumpSpeed, AnimatorParameterType.Float, 1f)
            .AddParameter(Hit, AnimatorParameterType.Trigger);
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");

        AnimatorState idle = layer.AddState(Idle, RunnerClips.Idle);
        AnimatorState praying = layer.AddState(Praying, RunnerClips.Praying);
        AnimatorState? leaving = leavesHouse ? layer.AddState(LeavingTheHouse, RunnerClips.LeavingTheHouse) : null;
        AnimatorState ready = layer.AddState(GetReady, RunnerClips.GetReady);
        AnimatorState run = layer.AddState(Run, RunnerClips.Run);
        AnimatorState lane = layer.AddState(ChangeLane, RunnerClips.ChangeLane).WithSpeedParameter(JumpSpeed);
        AnimatorState jump = layer.AddState(JumpState, RunnerClips.Jump).WithSpeedParameter(JumpSpeed);
        AnimatorState slide = layer.AddState(SlideState, RunnerClips.Slide).WithSpeedParameter(JumpSpeed);
        AnimatorState hit = layer.AddState(HitState, RunnerClips.Hit);
        AnimatorState death = layer.AddState(Death, RunnerClips.Death);
        layer.AddState(RunToStop, RunnerClips.RunToStop);
        layer.AddState(Victory, RunnerClips.Victory);
        layer.DefaultState = idle;

        // Death before the hit: the last hit fires "Hit" and the run then sets "Dead".
        layer.AddAnyStateTransition(death).WhenTrue(Dead).WithDuration(0.15f);
        layer.AddAnyStateTransition(hit).WhenTrue(Hit).WhenFalse(Dead).WithDuration(0.05f);

        praying.AddTransition(ready).AfterExitTime(1f).WithDuration(0.2f);
        leaving?.AddTransition(ready).WhenFalse(Starting).WithDuration(0.25f);
        ready.AddTransition(run).AfterExitTime(1f).WithDuration(0.15f);
        idle.AddTransition(run).WhenTrue(Moving).WithDuration(0.15f);
        run.AddTransition(jump).WhenTrue(Jumping).WithDuration(0.05f);
        run.AddTransition(slide).WhenTrue(Sliding).WithDuration(0.05f);
        run.AddTransition(idle).WhenFalse(Moving).WithDuration(0.25f);
        lane.AddTransition(jump).WhenTrue(Jumping).WithDuration(0.05f);
        lane.AddTransition(slide).WhenTrue(Sliding).WithDuration(0.05f);
        lane.AddTransition(run).AfterExitTime(1f).WithDuration(0.1f);
        jump.AddTransition(slide).WhenTrue(Sliding).WithDuration(0.05f);
        jump.AddTransition(run).WhenFalse(Jumping).WithDuration(0.1f);
        slide.AddTransition(jump).WhenTrue(Jumping).WithDuration(0.05f);
        slide.AddTransition(run).WhenFalse(Sliding).WithDuration(0.12f);
        hit.AddTransition(run).AfterExitTime(1f).WhenFalse(Dead).WithDuration(0.15f);

        death.AddHook(new FollowTheFall());
        if (hooks?.IntroEnd != null)
        {
            (leaving ?? praying).AddHook(hooks.IntroEnd);
        }
        if (hooks?.RunningEntered != null)
        {
            run.AddHook(hooks.RunningEntered);
        }
        return c;
    }

    /// <summary>The state that carries the intro-end hook on this controller.</summary>
    public static string IntroEndState(AnimatorController runner) =>
        runner.FindState(0, LeavingTheHouse) != null ? LeavingTheHouse : Praying;
}
