using Raylib_cs;
using PMesh = BrakmoorRun.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Copies a mesh to the GPU. Triangles are unrolled (the library's 16-bit indices would cap merged
/// meshes at 65,536 vertices, and flat-shaded faces share no vertices anyway) and each one's
/// winding is reversed to match the z mirror. The CPU copies are freed once uploaded.
/// </summary>
internal static unsafe class MeshUpload
{
    public static RMesh Upload(PMesh source)
    {
        int count = source.Indices.Length;
        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
        };
        if (count == 0)
        {
            return mesh;
        }
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        Unroll(source, new Span<float>(mesh.Vertices, count * 3), new Span<float>(mesh.Normals, count * 3), new Span<byte>(mesh.Colors, count * 4));
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    /// <summary>
    /// Writes one vertex per index, in engine space, with every triangle's second and third corner
    /// swapped, so that after the z mirror each face is counter-clockwise seen from outside.
    /// </summary>
    public static void Unroll(PMesh source, Span<float> positions, Span<float> normals, Span<byte> colors)
    {
        int[] indices = source.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            Put(source, indices[t], t, positions, normals, colors);
            Put(source, indices[t + 2], t + 1, positions, normals, colors);
            Put(source, indices[t + 1], t + 2, positions, normals, colors);
        }
    }

    private static void Put(PMesh source, int index, int slot, Span<float> positions, Span<float> normals, Span<byte> colors)
    {
        var p = source.Vertices[index];
        var n = source.Normals[index];
        Platform.Color c = source.Colors[index];
        positions[slot * 3] = p.X;
        positions[slot * 3 + 1] = p.Y;
        positions[slot * 3 + 2] = p.Z;
        normals[slot * 3] = n.X;
        normals[slot * 3 + 1] = n.Y;
        normals[slot * 3 + 2] = n.Z;
        colors[slot * 4] = ToByte(c.R);
        colors[slot * 4 + 1] = ToByte(c.G);
        colors[slot * 4 + 2] = ToByte(c.B);
        colors[slot * 4 + 3] = ToByte(c.A);
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
