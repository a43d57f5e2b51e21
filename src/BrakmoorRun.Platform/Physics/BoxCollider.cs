using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A solid box on its object's layer that only ray casts meet: scenery that
/// stands in the way. It never takes part in trigger overlaps, so it costs a physics step nothing.
/// <see cref="size"/> and <see cref="center"/> are in the object's local units.
/// </summary>
public class BoxCollider : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center = Vector3.Zero;

    internal int physicsIndex = -1;

    public OrientedBox WorldBox => OrientedBox.FromCollider(this);

    protected sealed override void OnActivate() => World.Physics.Register(this);

    protected sealed override void OnDeactivate() => World.Physics.Unregister(this);
}
