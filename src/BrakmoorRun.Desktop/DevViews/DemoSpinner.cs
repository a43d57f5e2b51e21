using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop.DevViews;

/// <summary>Turns its object about y (shows the light and the culling from every side).</summary>
public sealed class DemoSpinner : Component
{
    public float degreesPerSecond = 60f;

    protected override void OnUpdate()
    {
        Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * MathF.PI / 180f * World.Clock.DeltaTime));
    }
}
