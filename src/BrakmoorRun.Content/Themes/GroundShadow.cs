using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>
/// A soft dark patch on the ground under its parent (the runner, an item): it stays on the ground
/// when the parent jumps or floats, and shrinks and fades the higher the parent is.
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>The node whose height is the ground's (the runner's root); none: the world's ground at 0.</summary>
    public SceneNode? ground;

    /// <summary>Above the road and its worn tracks, so the patch never flickers through them.</summary>
    public float lift = 0.03f;

    /// <summary>At this height above the ground the patch has shrunk to half.</summary>
    public float halfAt = 2.4f;

    protected override void OnLateUpdate()
    {
        SceneNode? parent = Node.Parent;
        if (parent == null)
        {
            return;
        }
        Vector3 above = parent.Position;
        float groundY = ground?.Position.Y ?? 0f;
        float height = MathF.Max(0f, above.Y - groundY);
        float k = 1f / (1f + height / halfAt);
        Node.Position = new Vector3(above.X, groundY + lift, above.Z);
        Node.LocalScale = new Vector3(k, 1f, k);
    }

    /// <summary>A shadow patch of <paramref name="radius"/> under <paramref name="parent"/>.</summary>
    public static GroundShadow Add(SceneObject parent, float radius, SceneNode? ground = null)
    {
        var obj = new SceneObject("Shadow");
        obj.Node.SetParent(parent.Node, false);
        TemplateParts.Draw(obj, Patch(radius), s_Material);
        GroundShadow shadow = obj.AddComponent<GroundShadow>();
        shadow.ground = ground;
        return shadow;
    }

    // See-through, unlit: dark in the middle, clear at the rim.
    private static readonly Material s_Material = new("GroundShadow", new Color(0f, 0f, 0f, 0.99f)) { Unlit = true };

    private static readonly Dictionary<float, Mesh> s_Patches = new();

    private static Mesh Patch(float radius)
    {
        if (s_Patches.TryGetValue(radius, out Mesh? mesh))
        {
            return mesh;
        }
        const int k_Sides = 16;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { new(0f, 0f, 0f, 0.38f) };
        float[] rings = { 0.55f, 1f };
        float[] alpha = { 0.26f, 0f };
        for (int r = 0; r < rings.Length; r++)
        {
            for (int i = 0; i < k_Sides; i++)
            {
                float a = MathF.Tau * i / k_Sides;
                vertices.Add(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * radius * rings[r]);
                colors.Add(new Color(0f, 0f, 0f, alpha[r]));
            }
        }
        var indices = new List<int>();
        for (int i = 0; i < k_Sides; i++)
        {
            int j = (i + 1) % k_Sides;
            indices.AddRange(new[] { 0, 1 + i, 1 + j });
            int a0 = 1 + i, a1 = 1 + j, b0 = 1 + k_Sides + i, b1 = 1 + k_Sides + j;
            indices.AddRange(new[] { a0, b0, b1 });
            indices.AddRange(new[] { a0, b1, a1 });
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh = new Mesh("GroundShadow", vertices.ToArray(), normals, colors.ToArray(), indices.ToArray());
        s_Patches[radius] = mesh;
        return mesh;
    }
}
