using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>On entering its state: sets an int parameter to a random variant, 0 to <see cref="count"/> − 1.</summary>
public class RandomAnimation : AnimationStateHook
{
    public string parameter = "";
    public int count;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        int value = count > 0 ? animator.World.Random.Range(0, count) : 0;
        animator.SetInteger(parameter, value);
    }
}
