using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>A box trigger volume on its object's layer.</summary>
public class TriggerVolume : Component
{
    public Vector3 size = Vector3.One;
    public Vector3 center = Vector3.Zero;
}
