using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// The nearest thing a ray met, a trigger volume or a solid collider: where, how far along the ray,
/// and the face's normal.
/// </summary>
public readonly record struct RaycastHit(Component Volume, Vector3 Point, float Distance, Vector3 Normal);
