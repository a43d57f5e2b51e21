using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// On entering its state (the runner's running state): starts the track at its minimum speed,
/// unless the run is over: a runner who crossed the finish or lost the last life mid-move still
/// passes through running on the way to the end pose, and the finished track must stay put.
/// </summary>
public class RestartRunning : AnimationStateHook
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        TrackManager? track = TrackManager.Instance;
        CharacterInputController? runner = track?.characterController;
        if (runner != null && (runner.isVictory || runner.CurrentLife <= 0))
        {
            return;
        }
        track?.StartMove(true);
    }
}
