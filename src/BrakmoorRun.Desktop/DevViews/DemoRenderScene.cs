using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Platform;
using PColor = BrakmoorRun.Platform.Color;

namespace BrakmoorRun.Desktop.DevViews;

/// <summary>
/// A developer scene for checking the drawing without the game: the mesh builder's shapes under the
/// light, a row of posts fading into the fog, a glowing figure, a marker on +x (it must show on the
/// right), interface rectangles and accented text, and a log line for every touch and key swipe.
/// </summary>
public static class DemoRenderScene
{
    public const string Sample = "Español Português º ª ção ¿¡ ñ ü ß";

    public static void Build(World world)
    {
        world.Rendering.Settings = new RenderSettings
        {
            SkyColor = PColor.FromHex(0x9FD3F5),
            FogColor = PColor.FromHex(0xC9E4F5),
            FogStart = 25f,
            FogEnd = 90f,
        };
        SceneObject root = world.CreateObject("DemoRender");

        SceneObject cameraObject = world.CreateObject("Camera", root.Node);
        cameraObject.Node.Position = new Vector3(0f, 4f, -9f);
        cameraObject.Node.Rotation = EngineMath.LookRotation(new Vector3(0f, 1f, 6f) - cameraObject.Node.Position);
        cameraObject.AddComponent<Camera>().fieldOfView = 60f;

        var ground = new Material("Ground", PColor.White);
        AddMesh(world, root, "Ground", new MeshBuilder().Box(new Vector3(0, -0.5f, 40), new Vector3(14, 1, 100), PColor.FromHex(0x6BAF5B), top: PColor.FromHex(0x7CC46A)).Build("Ground"), ground, Vector3.Zero);

        var shapes = new Material("Shapes", PColor.White);
        AddMesh(world, root, "Box", new MeshBuilder().Box(Vector3.Zero, Vector3.One, PColor.FromHex(0xD9A441)).Build("Box"), shapes, new Vector3(-3f, 0.5f, 2f)).AddComponent<DemoSpinner>();
        AddMesh(world, root, "Wedge", new MeshBuilder().Wedge(Vector3.Zero, new Vector3(1.2f, 1f, 1.6f), PColor.FromHex(0x8A6E4B)).Build("Wedge"), shapes, new Vector3(-1.5f, 0.5f, 2f));
        AddMesh(world, root, "Cylinder", new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1.4f, 8, PColor.FromHex(0x4B7BD9)).Build("Cylinder"), shapes, new Vector3(0f, 0f, 2f));
        AddMesh(world, root, "Cone", new MeshBuilder().Cone(Vector3.Zero, 0.6f, 1.5f, 7, PColor.FromHex(0x2F8F4E)).Build("Cone"), shapes, new Vector3(1.5f, 0f, 2f));
        AddMesh(world, root, "Sphere", new MeshBuilder().Sphere(Vector3.Zero, 0.6f, PColor.FromHex(0xC24A4A)).Build("Sphere"), shapes, new Vector3(3f, 0.6f, 2f));

        // +x marker: red, tall, on the right-hand side of the screen when the engine is mirrored correctly.
        AddMesh(world, root, "PlusX", new MeshBuilder().Box(new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3f, 0.3f), PColor.FromHex(0xE02020)).Build("PlusX"), shapes, new Vector3(3.5f, 0f, 9f));

        // A character-like figure whose second material carries the rim glow.
        Mesh body = new MeshBuilder()
            .Cylinder(Vector3.Zero, 0.35f, 1.1f, 10, PColor.FromHex(0x3D6FB0))
            .Sphere(new Vector3(0, 1.45f, 0), 0.33f, PColor.FromHex(0xF0C8A0), 10, 6)
            .Build("Figure");
        var glow = new Material("Glow", PColor.FromHex(0xFFE070));
        glow.SetFloat(CharacterRenderer.FresnelPowerProperty, 6f);
        SceneObject figure = AddMesh(world, root, "Figure", body, new Material("Body", PColor.White), new Vector3(-4.2f, 0f, 5f));
        figure.GetComponent<MeshRenderer>()!.materials = new[] { new Material("Body", PColor.White), glow };
        figure.AddComponent<DemoSpinner>().degreesPerSecond = -40f;

        // A see-through pane in front of the +x marker: drawn after the solid meshes, blended.
        var glass = new Material("Glass", PColor.FromHex(0x80C0FF));
        glass.SetFloat("_Alpha", 0.45f);
        AddMesh(world, root, "Glass", new MeshBuilder().Box(new Vector3(0, 1f, 0), new Vector3(2f, 2f, 0.1f), PColor.White).Build("Glass"), glass, new Vector3(3.5f, 0f, 7.5f));

        // Posts down the road into the fog: a hundred renderers, most of them visible.
        Mesh post = new MeshBuilder().Box(new Vector3(0, 1f, 0), new Vector3(0.4f, 2f, 0.4f), PColor.FromHex(0xB0B0B0)).Build("Post");
        for (int i = 0; i < 50; i++)
        {
            AddMesh(world, root, "PostL" + i, post, shapes, new Vector3(-6f, 0f, 6f + i * 2f));
            AddMesh(world, root, "PostR" + i, post, shapes, new Vector3(6f, 0f, 6f + i * 2f));
        }

        root.AddComponent<DemoInputLog>();
    }

    private static SceneObject AddMesh(World world, SceneObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        SceneObject obj = world.CreateObject(name, root.Node);
        obj.Node.Position = position;
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.materials = new[] { material };
        return obj;
    }
}
