using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Props;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>
/// Low-poly props in a theme's colours, added into a mesh being built, and the few props that move
/// (door gates, walkers, curved signs), added as objects under a segment template.
/// </summary>
internal sealed class DecorKit
{
    private readonly ThemePalette m_P;

    public DecorKit(ThemePalette palette)
    {
        m_P = palette;
    }

    public void Pine(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        m.Cylinder(at, 0.18f * scale, 0.9f * scale, 5, m_P.Trunk);
        m.Cone(at + new Vector3(0, 0.7f * scale, 0), 1.1f * scale, 1.6f * scale, 7, m_P.Foliage);
        m.Cone(at + new Vector3(0, 1.6f * scale, 0), 0.8f * scale, 1.4f * scale, 7, m_P.FoliageAlt);
        m.Cone(at + new Vector3(0, 2.4f * scale, 0), 0.5f * scale, 1.1f * scale, 6, m_P.Foliage);
        m.EndPiece("Pine", piece);
    }

    public void Bush(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        m.Sphere(at + new Vector3(0, 0.4f * scale, 0), 0.55f * scale, m_P.FoliageAlt, 6, 4);
        m.EndPiece("Bush", piece);
    }

    public void Palm(MeshBuilder m, Vector3 at, float scale = 1f, float lean = 8f)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        Quaternion tilt = EngineMath.Euler(0, 0, lean);
        m.Cylinder(at, 0.2f * scale, 3.6f * scale, 6, m_P.Trunk, tilt, 0.14f * scale);
        Vector3 top = at + Vector3.Transform(new Vector3(0, 3.6f * scale, 0), tilt);
        for (int i = 0; i < 6; i++)
        {
            Quaternion q = EngineMath.Euler(28f, i * 60f, 0);
            Vector3 dir = Vector3.Transform(Vector3.UnitZ, q);
            m.Box(top + dir * 0.9f * scale, new Vector3(0.5f, 0.06f, 1.9f) * scale, i % 2 == 0 ? m_P.Foliage : m_P.FoliageAlt, q);
        }
        m.Sphere(top, 0.25f * scale, m_P.WoodDark, 5, 3);
        m.EndPiece("Palm", piece);
    }

    public void Cactus(MeshBuilder m, Vector3 at, float scale = 1f)
    {
        m.Cylinder(at, 0.25f * scale, 1.8f * scale, 6, m_P.Foliage, null, 0.22f * scale);
        m.Cylinder(at + new Vector3(0.25f, 0.8f, 0) * scale, 0.13f * scale, 0.7f * scale, 5, m_P.FoliageAlt, EngineMath.Euler(0, 0, -70f));
        m.Cylinder(at + new Vector3(0.75f, 0.95f, 0) * scale, 0.12f * scale, 0.6f * scale, 5, m_P.FoliageAlt);
    }

    public void Rock(MeshBuilder m, Vector3 at, Vector3 size, float yaw = 0f)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        Quaternion q = EngineMath.Euler(0, yaw, 0);
        m.Box(at + new Vector3(0, size.Y * 0.5f, 0), size, m_P.Rock, q, m_P.Rock * 1.15f);
        m.Box(at + new Vector3(size.X * 0.2f, size.Y * 0.8f, -size.Z * 0.1f), size * 0.55f, m_P.Stone, q * EngineMath.Euler(0, 35f, 10f));
        m.EndPiece("Rock", piece);
    }

    public void FencePost(MeshBuilder m, Vector3 at, Quaternion q)
    {
        m.Box(at + new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.14f), m_P.WoodDark, q);
    }

    public void Hut(MeshBuilder m, Vector3 at, float yaw, Color walls, Color roof)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        Quaternion q = EngineMath.Euler(0, yaw, 0);
        m.Box(at + new Vector3(0, 1.1f, 0), new Vector3(3.2f, 2.2f, 2.6f), walls, q);
        m.Wedge(at + Vector3.Transform(new Vector3(0, 2.75f, -0.7f), q), new Vector3(3.5f, 1.1f, 1.5f), roof, q * EngineMath.Euler(0, 180f, 0));
        m.Wedge(at + Vector3.Transform(new Vector3(0, 2.75f, 0.7f), q), new Vector3(3.5f, 1.1f, 1.5f), roof, q);
        m.Box(at + Vector3.Transform(new Vector3(0, 0.8f, 1.31f), q), new Vector3(0.8f, 1.6f, 0.05f), m_P.WoodDark, q);
        m.EndPiece("Hut", piece);
    }

    public void Flag(MeshBuilder m, Vector3 at, Color cloth)
    {
        MeshBuilder.PieceMark piece = m.BeginPiece();
        m.Cylinder(at, 0.07f, 3.2f, 5, m_P.WoodDark);
        m.Box(at + new Vector3(0.45f, 2.8f, 0), new Vector3(0.9f, 0.55f, 0.04f), cloth);
        m.EndPiece("Flag", piece);
    }

    private const float k_LeafWidth = 2.7f;
    private const float k_GateHeight = 3.3f;

    // The leaves meet over the middle lane and slide behind the walls beside the road.
    private static readonly float[] s_ClosedLeaves = { -k_LeafWidth * 0.5f, k_LeafWidth * 0.5f };
    private static readonly float[] s_OpenLeaves = { -k_LeafWidth * 1.6f, k_LeafWidth * 1.6f };

    /// <summary>
    /// A gate across the road at path distance <paramref name="s"/> whose two leaves slide apart when
    /// the runner's box enters the volume on the road before it.
    /// </summary>
    public AutomaticSlidingDoor DoorGate(SceneObject segment, TrackPath path, float s, Color walls, Color leaves, Color trim)
    {
        SceneObject gate = TemplateParts.Child(segment, "DoorGate", path.At(s));
        gate.Node.LocalRotation = path.Rotation(s);
        // The frame is drawn by a child: the camera's obstruction check hides what the volume's own object draws.
        TemplateParts.Draw(TemplateParts.Child(gate, "Frame"), Frame(walls, trim), m_P.Surface);
        var door = gate.AddComponent<AutomaticSlidingDoor>();
        door.slidingDoors = new SceneNode[2];
        for (int i = 0; i < 2; i++)
        {
            SceneObject leaf = TemplateParts.Child(gate, i == 0 ? "LeafLeft" : "LeafRight", new Vector3(s_OpenLeaves[i], 0f, 0f));
            var mesh = new MeshBuilder { StandsOnGround = true };
            mesh.Box(new Vector3(0, k_GateHeight * 0.5f, 0), new Vector3(k_LeafWidth, k_GateHeight, 0.12f), leaves);
            mesh.Box(new Vector3((i == 0 ? 1 : -1) * (k_LeafWidth * 0.5f - 0.2f), 1.2f, 0), new Vector3(0.1f, 0.5f, 0.2f), trim);
            mesh.Box(new Vector3(0, k_GateHeight - 0.2f, 0), new Vector3(k_LeafWidth, 0.14f, 0.16f), trim);
            TemplateParts.Draw(leaf, mesh.Build(leaf.Name), m_P.Surface);
            door.slidingDoors[i] = leaf.Node;
        }
        door.closePosition = (float[])s_ClosedLeaves.Clone();
        door.openPosition = (float[])s_OpenLeaves.Clone();
        // The leaves open in three frames; a long stretch of road before the gate lets the player see them part.
        TemplateParts.Volume(gate, 0, new Vector3(0f, 1.5f, -9f), new Vector3(TrackDimensions.RoadHalfWidth * 2f, 3f, 18f));
        return door;
    }

    private Mesh Frame(Color walls, Color trim)
    {
        var m = new MeshBuilder { StandsOnGround = true };
        for (int side = -1; side <= 1; side += 2)
        {
            // The wall the leaf slides behind, a little behind the leaves' plane.
            m.Box(new Vector3(side * (k_LeafWidth * 1.6f), k_GateHeight * 0.5f + 0.2f, 0.35f), new Vector3(k_LeafWidth + 0.6f, k_GateHeight + 0.4f, 0.4f), walls);
            m.Box(new Vector3(side * (k_LeafWidth + 0.05f), (k_GateHeight + 0.8f) * 0.5f, 0f), new Vector3(0.3f, k_GateHeight + 0.8f, 0.9f), trim);
        }
        m.Box(new Vector3(0, k_GateHeight + 0.55f, 0.1f), new Vector3(k_LeafWidth * 4.9f, 0.5f, 1.1f), trim, null, walls);
        return m.Build("DoorGateFrame");
    }

    /// <summary>A person beside the road who paces up and down (see <see cref="WalkForwardAndBack"/>).</summary>
    public WalkForwardAndBack Walker(SceneObject segment, Vector3 at, Color shirt, Color trousers, bool luggage = false)
    {
        SceneObject person = TemplateParts.Child(segment, "Walker", at);
        var m = new MeshBuilder { StandsOnGround = true };
        m.Box(new Vector3(-0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.22f), trousers);
        m.Box(new Vector3(0.13f, 0.42f, 0), new Vector3(0.2f, 0.84f, 0.22f), trousers);
        m.Box(new Vector3(0, 1.15f, 0), new Vector3(0.5f, 0.65f, 0.3f), shirt);
        m.Box(new Vector3(-0.32f, 1.1f, 0), new Vector3(0.13f, 0.6f, 0.15f), shirt * 0.9f);
        m.Box(new Vector3(0.32f, 1.1f, 0), new Vector3(0.13f, 0.6f, 0.15f), shirt * 0.9f);
        m.Sphere(new Vector3(0, 1.68f, 0), 0.2f, Color.FromHex(0xE0B48A), 7, 5);
        m.Box(new Vector3(0, 1.83f, -0.02f), new Vector3(0.36f, 0.1f, 0.36f), m_P.WoodDark);
        if (luggage)
        {
            m.Box(new Vector3(0.55f, 0.35f, -0.1f), new Vector3(0.3f, 0.5f, 0.5f), m_P.AccentAlt);
            m.Box(new Vector3(0.55f, 0.75f, -0.3f), new Vector3(0.05f, 0.35f, 0.05f), m_P.WoodDark);
        }
        TemplateParts.Draw(person, m.Build("Walker"), m_P.Surface);
        return person.AddComponent<WalkForwardAndBack>();
    }

    /// <summary>
    /// An arch over the road at path distance <paramref name="s"/>: two posts and a caption bent
    /// along a circle of <paramref name="radius"/> units whose top stands <paramref name="top"/> high.
    /// </summary>
    public CurvedText CurvedSign(SceneObject segment, TrackPath path, float s, string caption, Color letters, float radius = 3.2f, float top = 5.4f)
    {
        SceneObject arch = TemplateParts.Child(segment, "CurvedSign", path.At(s));
        arch.Node.LocalRotation = path.Rotation(s);
        var posts = new MeshBuilder { StandsOnGround = true };
        for (int side = -1; side <= 1; side += 2)
        {
            posts.Box(new Vector3(side * 3.1f, 2.1f, 0.15f), new Vector3(0.3f, 4.2f, 0.3f), m_P.WoodDark);
        }
        TemplateParts.Draw(arch, posts.Build("CurvedSignPosts"), m_P.Surface);

        SceneObject label = TemplateParts.Child(arch, "Caption", new Vector3(0, top, 0));
        var text = label.AddComponent<CurvedText>();
        text.text = caption;
        text.color = letters;
        text.fontSize = 14f;
        text.wrapAngle = 120f;
        // The circle's radius is in label units (radius × scale factor = 50); the node's scale makes them metres.
        label.Node.LocalScale = new Vector3(radius / (text.radius * text.scaleFactor));
        label.AddComponent<MeshRenderer>().materials = new[] { m_P.Unlit };
        return text;
    }
}
