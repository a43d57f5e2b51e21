using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>On leaving its state (the end of a run's intro): starts the countdown of the run in progress.</summary>
public class StartCountdown : AnimationStateHook
{
    public const string PlainRunObject = "GameVeskRun";
    public const string TravelRunObject = "GameVeskTravel";

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        World world = animator.World;
        // Either run state, plain or travel, counts down the same way.
        bool found = CountDownIn(world, PlainRunObject);
        found |= CountDownIn(world, TravelRunObject);
        if (!found)
        {
            Log.Error("You are possibly running an animation in a non defined GameState like object");
        }
    }

    private static bool CountDownIn(World world, string name)
    {
        IRunState? state = world.Find(name)?.GetComponent<IRunState>();
        state?.StartCountdown();
        return state != null;
    }
}
