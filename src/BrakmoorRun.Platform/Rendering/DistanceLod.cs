using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Swaps a renderer's mesh for a coarser one while it stands deep in the fog, where the detail no
/// longer shows, and back as it comes nearer. Leaves the renderer alone while it draws a mesh that is
/// neither of the two (another component has given it one of its own).
/// </summary>
public sealed class DistanceLod : Component
{
    /// <summary>How far into the fog, from its start (0) to its end (1), the coarse mesh takes over.</summary>
    public const float FarInFog = 0.5f;

    public MeshRenderer? renderer;
    public Mesh? near;
    public Mesh? far;

    protected override void OnActivate() => World.Rendering.RegisterLod(this);

    protected override void OnDeactivate() => World.Rendering.UnregisterLod(this);

    /// <summary>The distance from <paramref name="eye"/> past which the coarse mesh is drawn.</summary>
    public static float FarFrom(RenderSettings settings) =>
        settings.FogEnd > settings.FogStart ? settings.FogStart + (settings.FogEnd - settings.FogStart) * FarInFog : float.MaxValue;

    // Called just before each frame is drawn, with the frame's eye and FarFrom squared.
    internal void Choose(Vector3 eye, float farFromSquared)
    {
        if (renderer == null || near == null || far == null || (renderer.mesh != near && renderer.mesh != far))
        {
            return;
        }
        Vector3 centre = Vector3.Transform((near.BoundsMin + near.BoundsMax) * 0.5f, renderer.Node.LocalToWorld);
        // Measured to the bounds' nearest point roughly: a long segment's near end must stay detailed.
        float reach = (near.BoundsMax - near.BoundsMin).Length() * 0.5f;
        float distance = MathF.Max(0f, Vector3.Distance(centre, eye) - reach);
        renderer.mesh = distance * distance > farFromSquared ? far : near;
    }
}
