using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>
/// A text label standing in the world: its glyphs (the block letters of <see cref="PixelFont"/>)
/// are generated as a triangle list in the label's rectangle, centred on the object, x to the
/// right and y up, then handed to <see cref="ModifyMesh"/> and drawn as the mesh of the object's
/// <see cref="MeshRenderer"/>, from both sides. The mesh is generated again in the late step of a
/// frame in which the text, its size or colour, the rectangle or <see cref="SetVerticesDirty"/>
/// changed it.
/// </summary>
public class TextMesh : Component
{
    public string text = "";

    /// <summary>Height of a glyph, in label units.</summary>
    public float fontSize = 36f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>The label's rectangle (width, height) in label units; the text is aligned inside its width.</summary>
    public Vector2 size = new(160f, 40f);

    private readonly List<TextVertex> m_Vertices = new();
    private string? m_BuiltText;
    private float m_BuiltFontSize;
    private Color m_BuiltColor;
    private TextAlignment m_BuiltAlignment;
    private Vector2 m_BuiltSize;
    private bool m_Dirty = true;

    /// <summary>The mesh generated last; none before the first generation.</summary>
    public Mesh? GeneratedMesh { get; private set; }

    /// <summary>Asks for the mesh to be generated again at the end of this frame.</summary>
    public void SetVerticesDirty() => m_Dirty = true;

    /// <summary>Changes the generated vertices before they become the mesh; the base leaves them alone.</summary>
    public virtual void ModifyMesh(List<TextVertex> vertices)
    {
    }

    /// <summary>Writes the glyph quads of <see cref="text"/>, two triangles a quad, into <paramref name="into"/>.</summary>
    public void GenerateVertices(List<TextVertex> into)
    {
        into.Clear();
        string source = text ?? "";
        if (source.Length == 0 || fontSize <= 0f)
        {
            return;
        }
        float cell = fontSize / PixelFont.Rows;
        float width = (source.Length * PixelFont.Advance - 1) * cell;
        float left = alignment switch
        {
            TextAlignment.Left => -size.X * 0.5f,
            TextAlignment.Right => size.X * 0.5f - width,
            _ => -width * 0.5f,
        };
        float top = fontSize * 0.5f;
        for (int i = 0; i < source.Length; i++)
        {
            string[]? rows = PixelFont.Glyph(source[i]);
            if (rows == null)
            {
                continue;
            }
            float glyphLeft = left + i * PixelFont.Advance * cell;
            for (int row = 0; row < PixelFont.Rows; row++)
            {
                string line = rows[row];
                int column = 0;
                while (column < PixelFont.Columns)
                {
                    if (line[column] != '#')
                    {
                        column++;
                        continue;
                    }
                    int end = column;
                    while (end < PixelFont.Columns && line[end] == '#')
                    {
                        end++;
                    }
                    // Lit cells side by side make one quad: fewer triangles, still short enough to bend.
                    AddQuad(into, glyphLeft + column * cell, top - (row + 1) * cell, glyphLeft + end * cell, top - row * cell, width, left);
                    column = end;
                }
            }
        }
    }

    protected override void OnActivate() => m_Dirty = true;

    protected override void OnLateUpdate()
    {
        if (!m_Dirty && ReferenceEquals(text, m_BuiltText) && fontSize == m_BuiltFontSize && color == m_BuiltColor &&
            alignment == m_BuiltAlignment && size == m_BuiltSize)
        {
            return;
        }
        Rebuild();
    }

    /// <summary>Generates the vertices, lets <see cref="ModifyMesh"/> change them and replaces the drawn mesh.</summary>
    public void Rebuild()
    {
        m_Dirty = false;
        m_BuiltText = text;
        m_BuiltFontSize = fontSize;
        m_BuiltColor = color;
        m_BuiltAlignment = alignment;
        m_BuiltSize = size;
        GenerateVertices(m_Vertices);
        ModifyMesh(m_Vertices);
        GeneratedMesh = ToMesh(m_Vertices);
        MeshRenderer? renderer = GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            renderer.mesh = GeneratedMesh;
        }
    }

    private void AddQuad(List<TextVertex> into, float x0, float y0, float x1, float y1, float width, float left)
    {
        Put(into, x0, y0, width, left);
        Put(into, x0, y1, width, left);
        Put(into, x1, y1, width, left);
        Put(into, x0, y0, width, left);
        Put(into, x1, y1, width, left);
        Put(into, x1, y0, width, left);
    }

    private void Put(List<TextVertex> into, float x, float y, float width, float left) => into.Add(new TextVertex
    {
        position = new Vector3(x, y, 0f),
        normal = -Vector3.UnitZ,
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = color,
        uv = new Vector2(width > 0f ? (x - left) / width : 0f, fontSize > 0f ? y / fontSize + 0.5f : 0f),
    });

    private string MeshName => "Text " + (text ?? "");

    // Each triangle twice, once per winding, so the label reads from the front and shows from behind.
    private Mesh ToMesh(List<TextVertex> vertices)
    {
        int count = vertices.Count - vertices.Count % 3;
        var positions = new Vector3[count * 2];
        var normals = new Vector3[count * 2];
        var colors = new Color[count * 2];
        var indices = new int[count * 2];
        for (int i = 0; i < count; i++)
        {
            TextVertex v = vertices[i];
            positions[i] = v.position;
            normals[i] = v.normal;
            colors[i] = v.color;
            positions[count + i] = v.position;
            normals[count + i] = -v.normal;
            colors[count + i] = v.color;
        }
        for (int t = 0; t < count; t += 3)
        {
            indices[t] = t;
            indices[t + 1] = t + 1;
            indices[t + 2] = t + 2;
            indices[count + t] = count + t;
            indices[count + t + 1] = count + t + 2;
            indices[count + t + 2] = count + t + 1;
        }
        return new Mesh(MeshName, positions, normals, colors, indices);
    }
}
