namespace BrakmoorRun.Platform;

/// <summary>Where one layer of one animator stands: its state and time, a cross-fade, a requested play.</summary>
internal sealed class AnimatorLayerRuntime
{
    public AnimatorLayerRuntime(AnimatorControllerLayer layer, RigBinding rig)
    {
        this.layer = layer;
        pose = rig.CreateBuffer();
        fromPose = rig.CreateBuffer();
        weight = layer.DefaultWeight;
    }

    public readonly AnimatorControllerLayer layer;
    public readonly PoseBuffer pose;
    public readonly PoseBuffer fromPose;

    public AnimatorState? current;
    public float time;
    public float previousTime;

    /// <summary>The next stretch of playback includes its start (events at the entry time fire).</summary>
    public bool justEntered;

    /// <summary>The default state has not had its enter hooks yet.</summary>
    public bool enterHooksPending;

    public AnimatorState? from;
    public float fromTime;
    public float fadeElapsed;
    public float fadeDuration;

    public AnimatorState? pending;
    public float pendingTime;

    public float weight;

    public bool InTransition => from != null;
}
