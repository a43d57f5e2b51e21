using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>Small helpers for template objects: a drawn mesh, a trigger volume.</summary>
internal static class TemplateParts
{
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
        var mesh = new MeshBuilder();
        build(mesh);
        Draw(obj, mesh.Build(name), material);
        return obj;
    }
}
