using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>On entering its state (the runner's running state): starts the track at its minimum speed.</summary>
public class RestartRunning : AnimationStateHook
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        TrackManager.Instance?.StartMove(true);
}
