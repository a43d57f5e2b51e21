using System.Numerics;
using BrakmoorRun.Platform;
using static BrakmoorRun.Content.Characters.ClipSketch;
using static BrakmoorRun.Content.Characters.RunnerAnimationNames;

namespace BrakmoorRun.Content.Characters;

/// <summary>
/// The run camera rig's controller. It moves the animator's own node, a pivot at the runner with the
/// camera hanging behind and above it; the pivot should be a child of whatever carries it along the
/// track, since the clips set its local pose. "Follow" holds the rest pose; "RotateCamera" looks at
/// the praying runner from the front and swings behind it during the get-ready; "LeavingTheHouseCam"
/// comes down from high above the door; "Victory" swings round to the runner's face, lifted over the
/// finish arch, and settles with the runner low in the view; "Death" lifts
/// the camera over a runner who has fallen on its back towards it, so it looks down on the body
/// from outside, above what stands in the lanes behind it (items hang there at chest height).
/// </summary>
public static class CameraRigControllers
{
    public static AnimatorController Create()
    {
        var c = new AnimatorController("CameraRig");
        AnimatorControllerLayer layer = c.AddLayer("Base Layer");
        AnimatorState follow = layer.AddState(CameraFollow, null);
        AnimatorState rotate = layer.AddState(RotateCamera, BuildRotate());
        AnimatorState leaving = layer.AddState(LeavingTheHouseCam, BuildLeaving());
        layer.AddState(CameraVictory, BuildVictory());
        layer.AddState(CameraDeath, BuildDeath());
        layer.DefaultState = follow;
        rotate.AddTransition(follow).AfterExitTime(1f);
        leaving.AddTransition(follow).AfterExitTime(1f);
        return c;
    }

    /// <summary>Front view through the prayer (2.6 s of 5.6 s), then round to the back.</summary>
    private static AnimationClip BuildRotate() => new ClipSketch("RotateCamera", 5.6f, loop: false, steps: 40)
        .Turn("", t => new Vector3(0, 180f * (1f - Ramp(t, 0.46f, 0.95f)), 0))
        .Shift("", t => new Vector3(0, -0.5f * (1f - Ramp(t, 0.46f, 0.95f)), 0))
        .Clip;

    private static AnimationClip BuildLeaving() => new ClipSketch("LeavingTheHouseCam", 5.4f, loop: false, steps: 40)
        .Turn("", t => new Vector3(0, 35f * (1f - Ramp(t, 0.15f, 1f)), 0))
        .Shift("", t => new Vector3(0, 2.5f, -3f) * (1f - Ramp(t, 0.15f, 1f)))
        .Clip;

    /// <summary>Up and a little back while the runner falls (its first 0.8 s), still aiming down the road.</summary>
    private static AnimationClip BuildDeath() => new ClipSketch("CameraDeath", 1.2f, loop: false, steps: 24)
        .Shift(CameraNode, t => DeathCameraRise * Ramp(t, 0f, 0.7f))
        .Clip;

    /// <summary>The camera and the point it looks at, children of the rig's node.</summary>
    public const string CameraNode = "CamPlayer";
    public const string LookTargetNode = "LookTarget";

    /// <summary>
    /// How far "Death" moves the camera from where it rests: high over the lanes, and back far enough
    /// that a runner lying in a side lane with its arms spread stays inside a tall window.
    /// </summary>
    public static readonly Vector3 DeathCameraRise = new(0, 2.2f, -0.4f);

    /// <summary>
    /// Round to the runner's face, lifted high on the way. The runner stops just past the finish arch,
    /// so a level turn swept the camera along the posts' line with a post in front of it, filling the
    /// view; from high up the posts are seen from above, far below the camera.
    /// </summary>
    private static AnimationClip BuildVictory() => new ClipSketch("CameraVictory", 2.5f, loop: false, steps: 40)
        .Turn("", t => new Vector3(0, 180f * Ramp(t, 0.1f, 0.8f), 0))
        .Shift("", t => new Vector3(0, -0.4f * Ramp(t, 0f, 0.8f), 0))
        .Shift(CameraNode, t => VictoryCraneRise * (Ramp(t, 0f, 0.3f) - Ramp(t, 0.5f, 0.8f)) + VictoryPullBack * Ramp(t, 0.5f, 0.8f))
        .Shift(LookTargetNode, t => VictoryLookLift * Ramp(t, 0.5f, 0.8f))
        .Clip;

    /// <summary>How high the victory swing lifts the camera: well over the finish posts.</summary>
    public static readonly Vector3 VictoryCraneRise = new(0, 4f, 0);

    /// <summary>
    /// Where the victory view settles: back a little and looking up, so the cheering runner, arms
    /// raised, stands whole in the window's lower half, under the win popup that hangs from the top.
    /// </summary>
    public static readonly Vector3 VictoryPullBack = new(0, 0, -1.2f);

    public static readonly Vector3 VictoryLookLift = new(0, 2.2f, 0);
}
