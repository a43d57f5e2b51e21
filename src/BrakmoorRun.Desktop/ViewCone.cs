using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// A cheap visibility test: a renderer's bounding sphere against a cone around the view direction
/// that holds the whole view, cut off at a far distance (the fog's end).
/// </summary>
public readonly struct ViewCone
{
    private readonly Vector3 m_Eye;
    private readonly Vector3 m_Forward;
    private readonly float m_Far;
    private readonly float m_Sin;
    private readonly float m_Cos;

    public ViewCone(Vector3 eye, Vector3 forward, float verticalFovDegrees, float aspect, float far)
    {
        m_Eye = eye;
        m_Forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        m_Far = far;
        float halfTan = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 170f) * MathF.PI / 360f);
        // Half-angle of the cone through the view's corners.
        float half = MathF.Atan(halfTan * MathF.Sqrt(1f + aspect * aspect));
        m_Sin = MathF.Sin(half);
        m_Cos = MathF.Cos(half);
    }

    public bool Sees(MeshRenderer renderer)
    {
        Platform.Mesh mesh = renderer.mesh!;
        Matrix4x4 m = renderer.Node.LocalToWorld;
        Vector3 localCenter = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        float scale = MathF.Sqrt(MathF.Max(
            new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        float radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
        return Sees(Vector3.Transform(localCenter, m), radius);
    }

    public bool Sees(Vector3 center, float radius)
    {
        Vector3 d = center - m_Eye;
        float along = Vector3.Dot(d, m_Forward);
        float distSq = d.LengthSquared();
        if (distSq > (m_Far + radius) * (m_Far + radius))
        {
            return false;
        }
        if (distSq <= radius * radius)
        {
            return true;
        }
        float across = MathF.Sqrt(MathF.Max(0f, distSq - along * along));
        // Signed distance from the sphere's centre to the cone's surface.
        return across * m_Cos - along * m_Sin <= radius;
    }
}
