using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Geometry;

/// <summary>
/// Builds low-poly meshes with flat-shaded faces and vertex colours: boxes, wedges, cylinders, cones,
/// spheres and quads, each placed by an optional pose. Faces are wound clockwise seen from outside
/// (the engine's left-handed convention).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<int> m_Indices = new();
    private readonly List<MeshPiece> m_Pieces = new();
    private int m_PieceDepth;

    // Height a face must not rise above to count as under the ground (rounding in placed corners).
    private const float k_UnderGround = 1e-4f;

    public int VertexCount => m_Vertices.Count;

    /// <summary>
    /// The mesh's y = 0 is the ground, and every camera looks at it from above: faces that point
    /// straight down from the ground's height or under it (the bottoms of boxes and trunks standing
    /// on it) face away from every view and are left out.
    /// </summary>
    public bool StandsOnGround { get; set; }

    /// <summary>A far copy: round things (cylinders, cones, spheres) get fewer sides.</summary>
    public bool Coarse { get; set; }

    private int Sides(int sides, int least) => Coarse ? Math.Max(least, sides * 2 / 3) : sides;

    /// <summary>One flat triangle; vertices a, b, c clockwise seen from the side the normal faces.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        if (StandsOnGround && n.Y < -0.999f && a.Y <= k_UnderGround && b.Y <= k_UnderGround && c.Y <= k_UnderGround)
        {
            return this;
        }
        int i = m_Vertices.Count;
        m_Vertices.Add(a);
        m_Vertices.Add(b);
        m_Vertices.Add(c);
        m_Normals.Add(n);
        m_Normals.Add(n);
        m_Normals.Add(n);
        m_Colors.Add(color);
        m_Colors.Add(color);
        m_Colors.Add(color);
        m_Indices.Add(i);
        m_Indices.Add(i + 1);
        m_Indices.Add(i + 2);
        return this;
    }

    /// <summary>A flat quad a-b-c-d, clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred at <paramref name="center"/>, turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Color? top = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Color side = color;
        Color up = top ?? color;
        // +Y (top), -Y, +Z (front), -Z, +X, -X; each clockwise seen from outside.
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), up);
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), side * 0.7f);
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), side * 0.9f);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), side * 0.9f);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), side * 0.8f);
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), side * 0.8f);
        return this;
    }

    /// <summary>A ramp: full height at the back (-z), zero at the front (+z).</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, -1), color);
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color * 0.7f);
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color * 0.9f);
        Triangle(P(1, -1, -1), P(1, 1, -1), P(1, -1, 1), color * 0.8f);
        Triangle(P(-1, -1, 1), P(-1, 1, -1), P(-1, -1, -1), color * 0.8f);
        return this;
    }

    /// <summary>A vertical prism with <paramref name="sides"/> faces (a low-poly cylinder), base at <paramref name="bottom"/>.</summary>
    public MeshBuilder Cylinder(Vector3 bottom, float radius, float height, int sides, Color color, Quaternion? rotation = null, float topRadius = -1f)
    {
        Quaternion q = rotation ?? Quaternion.Identity;
        sides = Sides(sides, 3);
        float rt = topRadius < 0 ? radius : topRadius;
        Vector3 P(float r, float a, float y) => bottom + Vector3.Transform(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), q);
        Vector3 top = bottom + Vector3.Transform(new Vector3(0, height, 0), q);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides;
            float a1 = MathF.Tau * (i + 1) / sides;
            Color shade = color * (0.8f + 0.2f * MathF.Cos(a0 - 0.6f));
            if (rt > 0)
            {
                Quad(P(radius, a0, 0), P(rt, a0, height), P(rt, a1, height), P(radius, a1, 0), shade);
                Triangle(top, P(rt, a1, height), P(rt, a0, height), color);
            }
            else
            {
                Triangle(P(radius, a0, 0), top, P(radius, a1, 0), shade);
            }
            Triangle(bottom, P(radius, a0, 0), P(radius, a1, 0), color * 0.6f);
        }
        return this;
    }

    /// <summary>A cone (a cylinder with a pointed top).</summary>
    public MeshBuilder Cone(Vector3 bottom, float radius, float height, int sides, Color color, Quaternion? rotation = null) =>
        Cylinder(bottom, radius, height, sides, color, rotation, 0f);

    /// <summary>A low-poly sphere (latitude-longitude).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int segments = 8, int rings = 5)
    {
        segments = Sides(segments, 4);
        rings = Coarse ? Math.Max(3, rings - 1) : rings;
        Vector3 P(int ring, int seg)
        {
            float phi = MathF.PI * ring / rings;
            float theta = MathF.Tau * seg / segments;
            return center + new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)) * radius;
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                Vector3 a = P(r, s);
                Vector3 b = P(r, s + 1);
                Vector3 c = P(r + 1, s + 1);
                Vector3 d = P(r + 1, s);
                Color shade = color * (0.75f + 0.25f * (1f - (float)r / rings));
                if (r > 0)
                {
                    Triangle(a, b, d, shade);
                }
                if (r < rings - 1)
                {
                    Triangle(b, c, d, shade);
                }
            }
        }
        return this;
    }

    /// <summary>Appends another mesh moved by a pose (merging static pieces saves draw calls).</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform)
    {
        int offset = m_Vertices.Count;
        var normalMatrix = transform;
        normalMatrix.Translation = Vector3.Zero;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            m_Vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            Vector3 n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            m_Normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            m_Colors.Add(mesh.Colors[i]);
        }
        foreach (int index in mesh.Indices)
        {
            m_Indices.Add(index + offset);
        }
        return this;
    }

    public Mesh Build(string name) => new(name, m_Vertices.ToArray(), m_Normals.ToArray(), m_Colors.ToArray(), m_Indices.ToArray());

    /// <summary>Where a piece began: what <see cref="BeginPiece"/> hands to <see cref="EndPiece"/>.</summary>
    public readonly record struct PieceMark(int FirstVertex, int FirstIndex);

    /// <summary>
    /// Starts a piece of scenery (a tree, a fence, a hut): what is added until <see cref="EndPiece"/>
    /// is one thing that <see cref="Build(string, Func{Vector3, Vector3, bool}, List{MeshPiece})"/> can
    /// take apart. A piece begun inside another belongs to the outer one.
    /// </summary>
    public PieceMark BeginPiece()
    {
        m_PieceDepth++;
        return new PieceMark(m_Vertices.Count, m_Indices.Count);
    }

    public void EndPiece(string name, PieceMark mark)
    {
        m_PieceDepth--;
        if (m_PieceDepth == 0 && m_Vertices.Count > mark.FirstVertex)
        {
            m_Pieces.Add(new MeshPiece(name, mark.FirstVertex, m_Vertices.Count - mark.FirstVertex, mark.FirstIndex, m_Indices.Count - mark.FirstIndex));
        }
    }

    /// <summary>
    /// Builds the mesh without the pieces for which <paramref name="apart"/> holds (given the piece's
    /// bounds), and adds each of those to <paramref name="apartPieces"/> with a mesh of its own.
    /// </summary>
    public Mesh Build(string name, Func<Vector3, Vector3, bool> apart, List<MeshPiece> apartPieces)
    {
        var taken = new bool[m_Vertices.Count];
        foreach (MeshPiece piece in m_Pieces)
        {
            Bounds(piece, out Vector3 min, out Vector3 max);
            if (!apart(min, max))
            {
                continue;
            }
            piece.Mesh = Slice(piece.Name, piece.FirstVertex, piece.VertexCount, piece.FirstIndex, piece.IndexCount);
            apartPieces.Add(piece);
            Array.Fill(taken, true, piece.FirstVertex, piece.VertexCount);
        }
        if (apartPieces.Count == 0)
        {
            return Build(name);
        }
        var remap = new int[m_Vertices.Count];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        for (int v = 0; v < m_Vertices.Count; v++)
        {
            remap[v] = vertices.Count;
            if (!taken[v])
            {
                vertices.Add(m_Vertices[v]);
                normals.Add(m_Normals[v]);
                colors.Add(m_Colors[v]);
            }
        }
        var indices = new List<int>();
        foreach (int index in m_Indices)
        {
            if (!taken[index])
            {
                indices.Add(remap[index]);
            }
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());
    }

    private void Bounds(MeshPiece piece, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int v = piece.FirstVertex; v < piece.FirstVertex + piece.VertexCount; v++)
        {
            min = Vector3.Min(min, m_Vertices[v]);
            max = Vector3.Max(max, m_Vertices[v]);
        }
    }

    private Mesh Slice(string name, int firstVertex, int vertexCount, int firstIndex, int indexCount)
    {
        var indices = new int[indexCount];
        for (int i = 0; i < indexCount; i++)
        {
            indices[i] = m_Indices[firstIndex + i] - firstVertex;
        }
        return new Mesh(name,
            m_Vertices.GetRange(firstVertex, vertexCount).ToArray(),
            m_Normals.GetRange(firstVertex, vertexCount).ToArray(),
            m_Colors.GetRange(firstVertex, vertexCount).ToArray(),
            indices);
    }
}
