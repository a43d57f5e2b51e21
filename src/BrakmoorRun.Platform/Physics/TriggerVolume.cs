using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A box trigger volume on its object's layer. <see cref="size"/> and <see cref="center"/> are in the
/// object's local units (its world scale applies, a mirrored scale included). The volume takes part in
/// overlaps while it is enabled and its object active; turning it off while it overlaps another one
/// delivers the exit at the next physics step.
/// </summary>
public class TriggerVolume : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center = Vector3.Zero;

    internal int physicsIndex = -1;
    internal int physicsId;

    /// <summary>The layer of the volume's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The volume as an oriented box in world space, from the current pose.</summary>
    public OrientedBox WorldBox => OrientedBox.FromVolume(this);

    protected sealed override void OnActivate() => World.Physics.Register(this);

    protected sealed override void OnDeactivate() => World.Physics.Unregister(this);
}
