using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The exact view volume (the four sides, the near plane and a far distance) tested against a
/// renderer's bounding box as placed in the world. Sharper than <see cref="ViewCone"/>, which lets
/// through whatever lies in the cone's rim beyond the window's corners: whole roadsides beside the
/// view and segments behind the eye that reach round it.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 m_Eye;
    private readonly Vector3 m_Forward;
    private readonly Vector3 m_Left;
    private readonly Vector3 m_Right;
    private readonly Vector3 m_Top;
    private readonly Vector3 m_Bottom;
    private readonly float m_Near;
    private readonly float m_Far;

    /// <param name="up">The view's up; squared to <paramref name="forward"/> as the projection does.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        m_Eye = eye;
        m_Forward = forward.LengthSquared() > 0 ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 right = Vector3.Cross(up, m_Forward);
        right = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : Vector3.UnitX;
        Vector3 trueUp = Vector3.Cross(m_Forward, right);
        float halfTanY = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 170f) * MathF.PI / 360f);
        float halfTanX = halfTanY * aspect;
        // Each side's inward normal: a point is inside while its distance across stays within the half-width ahead of it.
        m_Right = halfTanX * m_Forward - right;
        m_Left = halfTanX * m_Forward + right;
        m_Top = halfTanY * m_Forward - trueUp;
        m_Bottom = halfTanY * m_Forward + trueUp;
        m_Near = near;
        m_Far = far;
    }

    public bool Sees(MeshRenderer renderer)
    {
        Platform.Mesh mesh = renderer.mesh!;
        Matrix4x4 m = renderer.Node.LocalToWorld;
        Vector3 half = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        Vector3 center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        // The box's half edges in the world (row vectors: each row is a local axis).
        var ax = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var ay = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var az = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        return Sees(center, ax, ay, az);
    }

    /// <summary>A box by its centre and three half edges (any orientation, mirrored too).</summary>
    public bool Sees(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Vector3 d = center - m_Eye;
        float along = Vector3.Dot(d, m_Forward);
        float reach = Reach(m_Forward, ax, ay, az);
        if (along + reach < m_Near || along - reach > m_Far)
        {
            return false;
        }
        return Inside(m_Right, d, ax, ay, az) && Inside(m_Left, d, ax, ay, az)
            && Inside(m_Top, d, ax, ay, az) && Inside(m_Bottom, d, ax, ay, az);
    }

    private static bool Inside(Vector3 normal, Vector3 d, Vector3 ax, Vector3 ay, Vector3 az) =>
        Vector3.Dot(normal, d) + Reach(normal, ax, ay, az) >= 0f;

    // How far the box reaches along a direction from its centre.
    private static float Reach(Vector3 n, Vector3 ax, Vector3 ay, Vector3 az) =>
        MathF.Abs(Vector3.Dot(n, ax)) + MathF.Abs(Vector3.Dot(n, ay)) + MathF.Abs(Vector3.Dot(n, az));
}
