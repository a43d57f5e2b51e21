using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>A box in world space: centre, three unit axes and the half extents along them.</summary>
public readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents)
    {
        Center = center;
        AxisX = axisX;
        AxisY = axisY;
        AxisZ = axisZ;
        HalfExtents = halfExtents;
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfExtents { get; }

    public static OrientedBox FromVolume(TriggerVolume volume) => FromNode(volume.Node, volume.center, volume.size);

    public static OrientedBox FromCollider(BoxCollider collider) => FromNode(collider.Node, collider.center, collider.size);

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>, both in the node's local units.</summary>
    public static OrientedBox FromNode(SceneNode node, Vector3 center, Vector3 size)
    {
        // The world matrix's rows are the node's axes scaled by its world scale (mirroring included).
        Matrix4x4 m = node.LocalToWorld;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float sx = x.Length();
        float sy = y.Length();
        float sz = z.Length();
        return new OrientedBox(
            Vector3.Transform(center, m),
            sx > 0 ? x / sx : Vector3.UnitX,
            sy > 0 ? y / sy : Vector3.UnitY,
            sz > 0 ? z / sz : Vector3.UnitZ,
            new Vector3(MathF.Abs(size.X) * sx, MathF.Abs(size.Y) * sy, MathF.Abs(size.Z) * sz) * 0.5f);
    }

    /// <summary>Half of the box's extent along each world axis (its axis-aligned bounds).</summary>
    public Vector3 WorldHalfExtents =>
        Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 d = point - Center;
        float x = Math.Clamp(Vector3.Dot(d, AxisX), -HalfExtents.X, HalfExtents.X);
        float y = Math.Clamp(Vector3.Dot(d, AxisY), -HalfExtents.Y, HalfExtents.Y);
        float z = Math.Clamp(Vector3.Dot(d, AxisZ), -HalfExtents.Z, HalfExtents.Z);
        return Center + AxisX * x + AxisY * y + AxisZ * z;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes: the three face axes of each and their nine cross
    /// products. Touching faces count as overlapping.
    /// </summary>
    public static bool Overlaps(in OrientedBox a, in OrientedBox b)
    {
        const float k_Epsilon = 1e-6f;
        Vector3 ea = a.HalfExtents;
        Vector3 eb = b.HalfExtents;
        // Rotation of b in a's frame, and its absolute value (with an epsilon for near-parallel edges).
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float a00 = MathF.Abs(r00) + k_Epsilon, a01 = MathF.Abs(r01) + k_Epsilon, a02 = MathF.Abs(r02) + k_Epsilon;
        float a10 = MathF.Abs(r10) + k_Epsilon, a11 = MathF.Abs(r11) + k_Epsilon, a12 = MathF.Abs(r12) + k_Epsilon;
        float a20 = MathF.Abs(r20) + k_Epsilon, a21 = MathF.Abs(r21) + k_Epsilon, a22 = MathF.Abs(r22) + k_Epsilon;
        Vector3 d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // a's face axes.
        if (MathF.Abs(t0) > ea.X + eb.X * a00 + eb.Y * a01 + eb.Z * a02) { return false; }
        if (MathF.Abs(t1) > ea.Y + eb.X * a10 + eb.Y * a11 + eb.Z * a12) { return false; }
        if (MathF.Abs(t2) > ea.Z + eb.X * a20 + eb.Y * a21 + eb.Z * a22) { return false; }
        // b's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * a00 + ea.Y * a10 + ea.Z * a20 + eb.X) { return false; }
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * a01 + ea.Y * a11 + ea.Z * a21 + eb.Y) { return false; }
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * a02 + ea.Y * a12 + ea.Z * a22 + eb.Z) { return false; }
        // Edge cross products.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea.Y * a20 + ea.Z * a10 + eb.Y * a02 + eb.Z * a01) { return false; }
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea.Y * a21 + ea.Z * a11 + eb.X * a02 + eb.Z * a00) { return false; }
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea.Y * a22 + ea.Z * a12 + eb.X * a01 + eb.Y * a00) { return false; }
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea.X * a20 + ea.Z * a00 + eb.Y * a12 + eb.Z * a11) { return false; }
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea.X * a21 + ea.Z * a01 + eb.X * a12 + eb.Z * a10) { return false; }
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea.X * a22 + ea.Z * a02 + eb.X * a11 + eb.Y * a10) { return false; }
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea.X * a10 + ea.Y * a00 + eb.Y * a22 + eb.Z * a21) { return false; }
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea.X * a11 + ea.Y * a01 + eb.X * a22 + eb.Z * a20) { return false; }
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea.X * a12 + ea.Y * a02 + eb.X * a21 + eb.Y * a20) { return false; }
        return true;
    }

    /// <summary>Where a ray first meets the box (slab test in the box's frame); false when it misses or starts past it.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.Zero;
        Vector3 d = origin - Center;
        float tMin = 0f;
        float tMax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 u = axis == 0 ? AxisX : axis == 1 ? AxisY : AxisZ;
            float e = axis == 0 ? HalfExtents.X : axis == 1 ? HalfExtents.Y : HalfExtents.Z;
            float o = Vector3.Dot(d, u);
            float v = Vector3.Dot(direction, u);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -e || o > e)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-e - o) / v;
            float t2 = (e - o) / v;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                hitAxis = axis;
                hitSign = sign;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        distance = tMin;
        if (hitAxis >= 0)
        {
            Vector3 u = hitAxis == 0 ? AxisX : hitAxis == 1 ? AxisY : AxisZ;
            normal = u * hitSign;
        }
        else
        {
            // The ray starts inside: it hits at once, facing back along the ray.
            normal = -direction;
        }
        return true;
    }
}
