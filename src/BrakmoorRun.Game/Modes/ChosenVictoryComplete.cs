using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>On entering the last state of a selection pose: clears "Chosen" so the display model returns to idle.</summary>
public class ChosenVictoryComplete : AnimationStateHook
{
    private static readonly int s_ChosenHash = Animator.StringToHash("Chosen");

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetBool(s_ChosenHash, false);
}
