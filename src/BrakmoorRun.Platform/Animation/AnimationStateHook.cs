namespace BrakmoorRun.Platform;

/// <summary>
/// Designer data attached to a controller state. The animator calls it while it updates, when the
/// state is entered and when it is left. One hook instance serves every animator that plays the
/// controller, so per-animator state belongs in the animator's parameters, not in the hook.
/// </summary>
public abstract class AnimationStateHook
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
