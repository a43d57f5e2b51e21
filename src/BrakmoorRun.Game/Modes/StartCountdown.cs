using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>On leaving its state (the end of a run's intro): starts the countdown of the run in progress.</summary>
public class StartCountdown : AnimationStateHook
{
    public const string PlainRunObject = "GameVeskRun";
    public const string TravelRunObject = "GameVeskTravel";

    private static readonly string[] s_RunObjects = { PlainRunObject, TravelRunObject };

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        World world = animator.World;
        bool found = false;
        foreach (string name in s_RunObjects)
        {
            // Either run state, plain or travel, counts down the same way.
            IRunState? state = world.Find(name)?.GetComponent<IRunState>();
            if (state != null)
            {
                state.StartCountdown();
                found = true;
            }
        }
        if (!found)
        {
            Log.Error("You are possibly running an animation in a non defined GameState like object");
        }
    }
}
