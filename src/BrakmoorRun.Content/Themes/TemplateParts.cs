using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Small helpers for template objects: a drawn mesh, a trigger volume.</summary>
internal static class TemplateParts
{
    /// <summary>Scenery pieces this near the road's centre line (sideways) can come between the run camera and the runner.</summary>
    public const float NearRoad = 7f;

    /// <summary>
    /// Draws the mesh on <paramref name="obj"/>. Its pieces near the road each get a child object of
    /// their own with a solid box the camera's view check can meet, and a renderer of their own, so
    /// that one tree or fence can stop being drawn while the rest stays. Until that happens the
    /// object draws them all as one mesh, and <paramref name="far"/>'s copy of it deep in the fog.
    /// </summary>
    public static MeshRenderer DrawScenery(SceneObject obj, MeshBuilder mesh, string name, Material material, MeshBuilder? far = null)
    {
        var pieces = new List<MeshPiece>();
        Mesh rest = mesh.Build(name, NearTheRoad, pieces);
        MeshRenderer renderer = Draw(obj, rest, material);
        if (far != null && far.VertexCount < mesh.VertexCount)
        {
            var lod = obj.AddComponent<DistanceLod>();
            lod.renderer = renderer;
            lod.far = far.Build(name + "Far");
            // Set below once the pieces are merged in.
            lod.near = rest;
        }
        if (pieces.Count == 0)
        {
            return renderer;
        }
        var merged = obj.AddComponent<MergedPieces>();
        merged.whole = renderer;
        merged.rest = rest;
        merged.merged = mesh.Build(name);
        merged.pieces = new MeshRenderer[pieces.Count];
        renderer.mesh = merged.merged;
        if (obj.GetComponent<DistanceLod>() is DistanceLod near)
        {
            near.near = merged.merged;
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            Mesh pieceMesh = pieces[i].Mesh!;
            SceneObject child = Child(obj, pieces[i].Name);
            MeshRenderer pieceRenderer = Draw(child, pieceMesh, material);
            pieceRenderer.Enabled = false;
            merged.pieces[i] = pieceRenderer;
            BoxCollider box = child.AddComponent<BoxCollider>();
            box.center = (pieceMesh.BoundsMin + pieceMesh.BoundsMax) * 0.5f;
            box.size = pieceMesh.BoundsMax - pieceMesh.BoundsMin;
        }
        return renderer;
    }

    private static bool NearTheRoad(Vector3 min, Vector3 max) => MathF.Max(0f, MathF.Max(min.X, -max.X)) < NearRoad;

    public static MeshRenderer Draw(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.materials = new[] { material };
        return renderer;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(name);
        child.Node.SetParent(parent.Node, false);
        child.Node.LocalPosition = localPosition;
        return child;
    }

    public static TriggerVolume Volume(SceneObject obj, int layer, Vector3 center, Vector3 size)
    {
        obj.Layer = layer;
        var volume = obj.AddComponent<TriggerVolume>();
        volume.center = center;
        volume.size = size;
        return volume;
    }

    /// <summary>A detached object drawing what <paramref name="build"/> adds.</summary>
    public static SceneObject Prop(string name, Material material, Action<MeshBuilder> build)
    {
        var obj = new SceneObject(name);
        var mesh = new MeshBuilder { StandsOnGround = true };
        build(mesh);
        var far = new MeshBuilder { StandsOnGround = true, Coarse = true };
        build(far);
        DrawScenery(obj, mesh, name, material, far);
        return obj;
    }
}
