using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Cuts a large mesh into chunks along one direction, so that the view test can drop the chunks out
/// of sight instead of drawing the whole mesh for the sake of one corner. Each triangle goes whole
/// to the chunk its centre falls in; none is cut or lost.
/// </summary>
public static class MeshChunks
{
    /// <summary>
    /// The chunks of <paramref name="mesh"/> <paramref name="length"/> units long along
    /// <paramref name="axis"/>, nearest the axis's low end first; empty ones are left out.
    /// </summary>
    public static Mesh[] Split(Mesh mesh, Vector3 axis, float length)
    {
        if (length <= 0f || mesh.Indices.Length == 0)
        {
            return new[] { mesh };
        }
        axis = Vector3.Normalize(axis);
        float low = float.MaxValue;
        float high = float.MinValue;
        foreach (Vector3 v in mesh.Vertices)
        {
            float d = Vector3.Dot(v, axis);
            low = MathF.Min(low, d);
            high = MathF.Max(high, d);
        }
        int count = Math.Max(1, (int)MathF.Ceiling((high - low) / length));
        if (count == 1)
        {
            return new[] { mesh };
        }
        var triangles = new List<int>[count];
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 centre = (mesh.Vertices[mesh.Indices[t]] + mesh.Vertices[mesh.Indices[t + 1]] + mesh.Vertices[mesh.Indices[t + 2]]) / 3f;
            int chunk = Math.Clamp((int)((Vector3.Dot(centre, axis) - low) / length), 0, count - 1);
            (triangles[chunk] ??= new List<int>()).Add(t);
        }
        var chunks = new List<Mesh>(count);
        for (int c = 0; c < count; c++)
        {
            if (triangles[c] != null)
            {
                chunks.Add(Take(mesh, triangles[c], mesh.Name + "#" + chunks.Count));
            }
        }
        return chunks.ToArray();
    }

    private static Mesh Take(Mesh mesh, List<int> triangles, string name)
    {
        var remap = new Dictionary<int, int>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new int[triangles.Count * 3];
        int n = 0;
        foreach (int t in triangles)
        {
            for (int k = 0; k < 3; k++)
            {
                int source = mesh.Indices[t + k];
                if (!remap.TryGetValue(source, out int index))
                {
                    index = vertices.Count;
                    remap[source] = index;
                    vertices.Add(mesh.Vertices[source]);
                    normals.Add(mesh.Normals[source]);
                    colors.Add(mesh.Colors[source]);
                }
                indices[n++] = index;
            }
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices);
    }
}
