using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>Turns its element by a fixed angle every frame (so its speed follows the frame rate).</summary>
public sealed class LoadingIndicator : Component
{
    public float degreesPerFrame = -3f;

    protected override void OnUpdate() => Node.Rotate(Vector3.UnitZ, degreesPerFrame);
}
