using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// A viewing scene for the characters: the three plain-run runners and the five travel runners in
/// a row on a stage, each cycling through its states, seen by one camera from the front.
/// </summary>
public static class CharacterGalleryScene
{
    public const string Name = "CharacterGallery";

    /// <summary>Distance between neighbours along the row.</summary>
    public const float Spacing = 1.45f;

    public static ISceneSource Create(GameAudioLibrary? sounds = null) => new BuiltScene(Name, () => Build(sounds));

    public static IReadOnlyList<SceneObject> Build(GameAudioLibrary? sounds = null)
    {
        var root = new SceneObject(Name);
        root.AddComponent<CharacterGalleryStage>();

        var camera = new SceneObject("Camera");
        camera.Node.SetParent(root.Node, false);
        camera.Node.LocalPosition = new Vector3(0f, 1.75f, 7.6f);
        camera.Node.LocalRotation = EngineMath.LookRotation(new Vector3(0f, 0.8f, 0f) - camera.Node.LocalPosition);
        camera.AddComponent<Camera>().fieldOfView = 50f;

        var ground = new SceneObject("Stage");
        ground.Node.SetParent(root.Node, false);
        var groundBuilder = new MeshBuilder().Box(new Vector3(0, -0.25f, 2f), new Vector3(16f, 0.5f, 12f), Color.FromHex(0x6E7B5A), top: Color.FromHex(0x8FA36E));
        CharacterLook[] looks = CharacterCatalog.Plain.Concat(CharacterCatalog.Travel).ToArray();
        for (int i = 0; i < looks.Length; i++)
        {
            // A disc under each character: plain-run discs light, travel-run discs warm.
            Color disc = i < CharacterCatalog.Plain.Length ? Color.FromHex(0xD8DCCB) : Color.FromHex(0xE6C79A);
            groundBuilder.Cylinder(new Vector3(X(i, looks.Length), 0f, 0f), 0.55f, 0.02f, 12, disc);
        }
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.mesh = groundBuilder.Build("GalleryStage");
        groundRenderer.materials = new[] { new Material("Stage", Color.White) };

        AnimatorController plain = RunnerControllers.CreatePlain();
        AnimatorController travel = RunnerControllers.CreateTravel();
        for (int i = 0; i < looks.Length; i++)
        {
            bool isPlain = i < CharacterCatalog.Plain.Length;
            SceneObject model = CharacterModels.BuildRunner(looks[i], isPlain ? plain : travel, sounds);
            model.Node.SetParent(root.Node, false);
            model.Node.LocalPosition = new Vector3(X(i, looks.Length), 0f, 0f);
            // Turned a little towards the row's middle, so limbs show against the body.
            model.Node.LocalRotation = EngineMath.Euler(0f, i < looks.Length / 2 ? -28f : 28f, 0f);
            var show = model.AddComponent<CharacterShowcase>();
            show.animator = model.GetComponent<Animator>();
            show.character = model.GetComponent<Character>();
            show.delay = 0.37f * i;
        }
        return new[] { root };
    }

    /// <summary>The camera looks along −z, so the row runs towards −x to read from left to right.</summary>
    private static float X(int index, int count) => ((count - 1) * 0.5f - index) * Spacing;
}
