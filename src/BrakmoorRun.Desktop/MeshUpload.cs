using System.Numerics;
using Raylib_cs;
using PMesh = BrakmoorRun.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Copies a mesh to the GPU, each triangle's winding reversed to match the z mirror. Corners that
/// agree in position, normal and colour become one indexed vertex (the two triangles of a flat quad
/// share two), so the vertex stage, which costs the software rasteriser's submitting thread most of
/// its time, runs once per corner; a mesh with more distinct corners than the library's 16-bit
/// indices reach is unrolled, one vertex per index. The CPU vertex copies are freed once uploaded.
/// </summary>
internal static unsafe class MeshUpload
{
    // Reused from one upload to the next, and sized ahead for the scenery's larger meshes, so a mesh
    // first drawn during a run allocates nothing.
    private static readonly Welded s_Welded = new(4096);

    public static RMesh Upload(PMesh source)
    {
        Welded welded = Weld(source, s_Welded);
        if (welded.Positions.Count > ushort.MaxValue + 1)
        {
            return UploadUnrolled(source);
        }
        int count = welded.Positions.Count;
        var mesh = new RMesh
        {
            VertexCount = count,
            TriangleCount = welded.Indices.Count / 3,
        };
        if (count == 0)
        {
            return mesh;
        }
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(welded.Indices.Count * sizeof(ushort)));
        for (int v = 0; v < count; v++)
        {
            Vector3 p = welded.Positions[v];
            Vector3 n = welded.Normals[v];
            uint c = welded.Colors[v];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            *(uint*)(mesh.Colors + v * 4) = c;
        }
        for (int i = 0; i < welded.Indices.Count; i++)
        {
            mesh.Indices[i] = (ushort)welded.Indices[i];
        }
        // The indices stay: the library draws a mesh indexed only while it holds them, and frees them with it.
        return UploadAndRelease(mesh);
    }

    /// <summary>Distinct corners in engine space, colours packed as RGBA bytes, and the triangles over them.</summary>
    public sealed class Welded
    {
        public Welded(int corners = 0)
        {
            Positions = new List<Vector3>(corners);
            Normals = new List<Vector3>(corners);
            Colors = new List<uint>(corners);
            Indices = new List<int>(corners * 3);
            Seen = new Dictionary<(Vector3, Vector3, uint), int>(corners);
        }

        public List<Vector3> Positions { get; }
        public List<Vector3> Normals { get; }
        public List<uint> Colors { get; }
        public List<int> Indices { get; }
        internal Dictionary<(Vector3, Vector3, uint), int> Seen { get; }
    }

    /// <summary>
    /// Fills <paramref name="into"/> with one vertex per distinct corner of <paramref name="source"/>;
    /// every triangle's second and third corner swapped for the z mirror.
    /// </summary>
    public static Welded Weld(PMesh source, Welded into)
    {
        into.Positions.Clear();
        into.Normals.Clear();
        into.Colors.Clear();
        into.Indices.Clear();
        into.Seen.Clear();
        int[] indices = source.Indices;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            into.Indices.Add(Find(source, indices[t], into));
            into.Indices.Add(Find(source, indices[t + 2], into));
            into.Indices.Add(Find(source, indices[t + 1], into));
        }
        return into;
    }

    private static int Find(PMesh source, int index, Welded welded)
    {
        Platform.Color c = source.Colors[index];
        uint color = (uint)(ToByte(c.R) | ToByte(c.G) << 8 | ToByte(c.B) << 16 | ToByte(c.A) << 24);
        var key = (source.Vertices[index], source.Normals[index], color);
        if (!welded.Seen.TryGetValue(key, out int at))
        {
            at = welded.Positions.Count;
            welded.Seen.Add(key, at);
            welded.Positions.Add(key.Item1);
            welded.Normals.Add(key.Item2);
            welded.Colors.Add(color);
        }
        return at;
    }

    private static RMesh UploadUnrolled(PMesh source)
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
        return UploadAndRelease(mesh);
    }

    /// <summary>Sends the corners to the graphics device and frees their copies in main memory.</summary>
    private static RMesh UploadAndRelease(RMesh mesh)
    {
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
