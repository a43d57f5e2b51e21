using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>The nearest volume a ray met: where, how far along the ray, and the face's normal.</summary>
public readonly record struct RaycastHit(TriggerVolume Volume, Vector3 Point, float Distance, Vector3 Normal);
