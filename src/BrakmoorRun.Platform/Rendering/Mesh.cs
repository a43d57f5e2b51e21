using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A triangle mesh with per-vertex colours, built by content code. Shared by every renderer that
/// draws it; the host uploads it once and keeps its handle in <see cref="HostData"/>.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
        {
            throw new ArgumentException("Every vertex needs a normal and a colour.");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in threes.");
        }
        foreach (int index in indices)
        {
            // Caught here, where the content is built, rather than as a crash in the host's upload.
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException("Mesh \"" + name + "\" has index " + index + " past its " + vertices.Length + " vertices.");
            }
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Vector3 min = vertices.Length > 0 ? vertices[0] : Vector3.Zero;
        Vector3 max = min;
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color[] Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The host's uploaded copy (GPU buffers); opaque to everything else.</summary>
    public object? HostData { get; set; }
}
