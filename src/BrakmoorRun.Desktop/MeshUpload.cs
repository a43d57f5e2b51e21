using BrakmoorRun.Platform;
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
        int[] indices = source.Indices;
        int count = indices.Length;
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
        for (int t = 0; t < count; t += 3)
        {
            Put(ref mesh, source, t, indices[t]);
            Put(ref mesh, source, t + 1, indices[t + 2]);
            Put(ref mesh, source, t + 2, indices[t + 1]);
        }
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.Colors = null;
        return mesh;
    }

    private static void Put(ref RMesh mesh, PMesh source, int slot, int index)
    {
        var p = source.Vertices[index];
        var n = source.Normals[index];
        Platform.Color c = source.Colors[index];
        mesh.Vertices[slot * 3] = p.X;
        mesh.Vertices[slot * 3 + 1] = p.Y;
        mesh.Vertices[slot * 3 + 2] = p.Z;
        mesh.Normals[slot * 3] = n.X;
        mesh.Normals[slot * 3 + 1] = n.Y;
        mesh.Normals[slot * 3 + 2] = n.Z;
        mesh.Colors[slot * 4] = ToByte(c.R);
        mesh.Colors[slot * 4 + 1] = ToByte(c.G);
        mesh.Colors[slot * 4 + 2] = ToByte(c.B);
        mesh.Colors[slot * 4 + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
