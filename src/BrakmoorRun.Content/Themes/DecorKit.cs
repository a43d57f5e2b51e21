using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Low-poly props in a theme's colours, added into a mesh being built.</summary>
internal sealed class DecorKit
{
    private readonly ThemePalette m_P;

    public DecorKit(ThemePalette palette)
    {
        m_P = palette;
    }

    public void Pine(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        m.Cylinder(at, 0.18f * scale, 0.9f * scale, 5, m_P.Trunk);
        m.Cone(at + new Vector3(0, 0.7f * scale, 0), 1.1f * scale, 1.6f * scale, 7, m_P.Foliage);
        m.Cone(at + new Vector3(0, 1.6f * scale, 0), 0.8f * scale, 1.4f * scale, 7, m_P.FoliageAlt);
        m.Cone(at + new Vector3(0, 2.4f * scale, 0), 0.5f * scale, 1.1f * scale, 6, m_P.Foliage);
    }

    public void Bush(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        m.Sphere(at + new Vector3(0, 0.4f * scale, 0), 0.55f * scale, m_P.FoliageAlt, 6, 4);
    }

    public void Palm(MeshBuilder m, Vector3 at, float scale = 1f, float lean = 8f)
    {
        Quaternion tilt = EngineMath.Euler(0, 0, lean);
        m.Cylinder(at, 0.2f * scale, 3.6f * scale, 6, m_P.Trunk, tilt, 0.14f * scale);
        Vector3 top = at + Vector3.Transform(new Vector3(0, 3.6f * scale, 0), tilt);
        for (int i = 0; i < 6; i++)
        {
            Quaternion q = EngineMath.Euler(28f, i * 60f, 0);
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, q);
            m.Box(top + dir * 0.9f * scale, new Vector3(0.5f, 0.06f, 1.9f) * scale, i % 2 == 0 ? m_P.Foliage : m_P.FoliageAlt, q);
        }
        m.Sphere(top, 0.25f * scale, m_P.WoodDark, 5, 3);
    }

    public void Cactus(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        m.Cylinder(at, 0.25f * scale, 1.8f * scale, 6, m_P.Foliage, null, 0.22f * scale);
        m.Cylinder(at + new Vector3(0.25f, 0.8f, 0) * scale, 0.13f * scale, 0.7f * scale, 5, m_P.FoliageAlt, EngineMath.Euler(0, 0, -70f));
        m.Cylinder(at + new Vector3(0.75f, 0.95f, 0) * scale, 0.12f * scale, 0.6f * scale, 5, m_P.FoliageAlt);
    }

    public void Rock(MeshBuilder m, Vector3 at, Vector3 size, float yaw = 0f)
    {
        Quaternion q = EngineMath.Euler(0, yaw, 0);
        m.Box(at + new Vector3(0, size.Y * 0.5f, 0), size, m_P.Rock, q, m_P.Rock * 1.15f);
        m.Box(at + new Vector3(size.X * 0.2f, size.Y * 0.8f, -size.Z * 0.1f), size * 0.55f, m_P.Stone, q * EngineMath.Euler(0, 35f, 10f));
    }

    public void FencePost(MeshBuilder m, Vector3 at, Quaternion q)
    {
        m.Box(at + new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.14f), m_P.WoodDark, q);
    }

    public void Hut(MeshBuilder m, Vector3 at, float yaw, Color walls, Color roof)
    {
        Quaternion q = EngineMath.Euler(0, yaw, 0);
        m.Box(at + new Vector3(0, 1.1f, 0), new Vector3(3.2f, 2.2f, 2.6f), walls, q);
        m.Wedge(at + Vector3.Transform(new Vector3(0, 2.75f, -0.7f), q), new Vector3(3.5f, 1.1f, 1.5f), roof, q * EngineMath.Euler(0, 180f, 0));
        m.Wedge(at + Vector3.Transform(new Vector3(0, 2.75f, 0.7f), q), new Vector3(3.5f, 1.1f, 1.5f), roof, q);
        m.Box(at + Vector3.Transform(new Vector3(0, 0.8f, 1.31f), q), new Vector3(0.8f, 1.6f, 0.05f), m_P.WoodDark, q);
    }

    public void Flag(MeshBuilder m, Vector3 at, Color cloth)
    {
        m.Cylinder(at, 0.07f, 3.2f, 5, m_P.WoodDark);
        m.Box(at + new Vector3(0.45f, 2.8f, 0), new Vector3(0.9f, 0.55f, 0.04f), cloth);
    }
}
