using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// On the runner's "Death" state: the camera rig plays its own "Death", and a runner who fell in
/// the air (the run stops where the last hit happened, mid-jump too) comes down to the ground.
/// </summary>
public sealed class FollowTheFall : AnimationStateHook
{
    /// <summary>Units per second at which a body left in the air drops to the ground.</summary>
    public const float DropSpeed = 4f;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        CharacterInputController? runner = animator.SceneObject.GetComponentInParent<CharacterInputController>();
        if (runner == null)
        {
            return;
        }
        runner.cameraAnimator?.Play(RunnerAnimationNames.CameraDeath);
        SceneNode? body = runner.characterCollider?.Node;
        if (body != null && body.LocalPosition.Y > 0f)
        {
            runner.StartTask(Drop(runner, body));
        }
    }

    private static IEnumerator Drop(CharacterInputController runner, SceneNode body)
    {
        while (body.LocalPosition.Y > 0f)
        {
            Vector3 p = body.LocalPosition;
            body.LocalPosition = p with { Y = MathF.Max(0f, p.Y - DropSpeed * runner.World.Clock.DeltaTime) };
            yield return null;
        }
    }
}
