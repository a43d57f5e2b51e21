using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The sky: a dome of unit radius around the eye, its vertices shaded from the horizon colour (the
/// fog's, where the far ground fades out) up to the zenith colour, most of the change low over the
/// horizon as in a real sky. Drawn after the world, so only the pixels the world leaves open are
/// filled; a full-window gradient would shade every pixel each frame. It starts at the horizon: below
/// it the sky would be the horizon colour the frame is cleared to, under the ground anyway.
/// </summary>
internal static class SkyDome
{
    private const int k_Sides = 32;

    // Elevations in degrees; dense near the horizon, where the colour changes most.
    private static readonly float[] s_Rings = { 0f, 2f, 4f, 7f, 10f, 14f, 19f, 25f, 33f, 43f, 55f, 70f, 90f };

    public static Mesh Build(Color zenith, Color horizon)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        foreach (float degrees in s_Rings)
        {
            float e = degrees * MathF.PI / 180f;
            float up = MathF.Max(0f, MathF.Sin(e));
            float t = 1f - MathF.Pow(1f - up, 3f);
            Color c = Color.Lerp(horizon, zenith, t);
            for (int i = 0; i < k_Sides; i++)
            {
                float a = MathF.Tau * i / k_Sides;
                vertices.Add(new Vector3(MathF.Sin(a) * MathF.Cos(e), MathF.Sin(e), MathF.Cos(a) * MathF.Cos(e)));
                colors.Add(c.WithAlpha(1f));
            }
        }
        var indices = new List<int>();
        for (int ring = 0; ring + 1 < s_Rings.Length; ring++)
        {
            int low = ring * k_Sides;
            int high = low + k_Sides;
            for (int i = 0; i < k_Sides; i++)
            {
                int j = (i + 1) % k_Sides;
                indices.AddRange(new[] { low + i, high + i, high + j });
                indices.AddRange(new[] { low + i, high + j, low + j });
            }
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("SkyDome", vertices.ToArray(), normals, colors.ToArray(), indices.ToArray());
    }
}
