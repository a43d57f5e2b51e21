using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The far ground: a flat disc of unit radius, facing up, in rings that close in towards the middle.
/// Light and fog are worked out per vertex, so the rings keep the fog's fall-off smooth. Rings wholly
/// past the fog's end are left out: they would only paint the fog colour the frame is cleared to, in
/// thin slivers along the horizon that cost the rasteriser more than their pixels suggest.
/// </summary>
internal static class HorizonGround
{
    private const int k_Sides = 48;

    // Fractions of the radius; the fog's range falls between the inner ones.
    private static readonly float[] s_Rings = { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f, 0.3f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.8f, 0.9f, 1f };

    /// <param name="reach">Where the fog has hidden everything, as a fraction of the radius.</param>
    public static Mesh Build(float reach = 1f)
    {
        // Every ring up to the first one at or past the reach: the band that ends there still fades out.
        int rings = 1;
        while (rings < s_Rings.Length && s_Rings[rings - 1] < reach)
        {
            rings++;
        }
        var vertices = new List<Vector3>();
        for (int k = 0; k < rings; k++)
        {
            float r = s_Rings[k];
            for (int i = 0; i < k_Sides; i++)
            {
                float a = MathF.Tau * i / k_Sides;
                vertices.Add(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r));
            }
        }
        var indices = new List<int>();
        for (int ring = 0; ring + 1 < rings; ring++)
        {
            int inner = ring * k_Sides;
            int outer = inner + k_Sides;
            for (int i = 0; i < k_Sides; i++)
            {
                int j = (i + 1) % k_Sides;
                // Clockwise seen from above.
                indices.AddRange(new[] { inner + i, outer + i, outer + j });
                indices.AddRange(new[] { inner + i, outer + j, inner + j });
            }
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Count];
        Array.Fill(colors, Color.White);
        return new Mesh("HorizonGround", vertices.ToArray(), normals, colors, indices.ToArray());
    }
}
