using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Flat bands that follow a segment's centre line: ground, road, edges, water.</summary>
internal static class MeshStrips
{
    /// <summary>Steps short enough to follow a bend or a slope.</summary>
    public const float FineStep = 2.5f;

    /// <summary>
    /// A band from lateral <paramref name="x0"/> to <paramref name="x1"/> (x0 &lt; x1) at height
    /// <paramref name="y"/>, between path distances <paramref name="s0"/> and <paramref name="s1"/>;
    /// <paramref name="sag"/>, if given, lowers it by an amount that depends on the path distance.
    /// </summary>
    public static void Band(MeshBuilder mesh, TrackPath path, float s0, float s1, float x0, float x1, float y, Color color, float step = FineStep, Func<float, float>? sag = null)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
        for (int i = 0; i < steps; i++)
        {
            float a = s0 + (s1 - s0) * i / steps;
            float b = s0 + (s1 - s0) * (i + 1) / steps;
            float ya = y - (sag?.Invoke(a) ?? 0f);
            float yb = y - (sag?.Invoke(b) ?? 0f);
            mesh.Quad(path.Offset(a, x0, ya), path.Offset(b, x0, yb), path.Offset(b, x1, yb), path.Offset(a, x1, ya), color);
        }
    }

    /// <summary>A low kerb: a box strip standing on the band edge, following the line.</summary>
    public static void Kerb(MeshBuilder mesh, TrackPath path, float s0, float s1, float x, float width, float height, Color color, float step = FineStep)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling((s1 - s0) / step));
        for (int i = 0; i < steps; i++)
        {
            float a = s0 + (s1 - s0) * i / steps;
            float b = s0 + (s1 - s0) * (i + 1) / steps;
            float mid = (a + b) * 0.5f;
            Vector3 centre = path.Offset(mid, x, height * 0.5f);
            mesh.Box(centre, new Vector3(width, height, (b - a) + 0.05f), color, path.Rotation(mid), color * 1.1f);
        }
    }

    /// <summary>Wooden planks across the road, one every <paramref name="spacing"/> units.</summary>
    public static void Planks(MeshBuilder mesh, TrackPath path, float s0, float s1, float halfWidth, float y, Color light, Color dark, float spacing = 0.6f)
    {
        int n = (int)((s1 - s0) / spacing);
        for (int i = 0; i < n; i++)
        {
            float s = s0 + spacing * (i + 0.5f);
            mesh.Box(path.Offset(s, 0, y - 0.06f), new Vector3(halfWidth * 2f, 0.12f, spacing * 0.86f), i % 3 == 0 ? dark : light, path.Rotation(s));
        }
    }
}
