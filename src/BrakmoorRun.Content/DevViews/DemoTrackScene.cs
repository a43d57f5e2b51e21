/*
 * Builds one root object in code and wires its parts by reference: the track manager holds the
 * runner, the runner holds the manager and its collider, and the camera follows the runner's node.
 * Build only assembles and links; the track is set going later, when DemoTrackDirector's start
 * hook calls Begin and then StartMove. The stage name selects both the manager's stage and the
 * look that the director applies.
 */
using System.Numerics;
using BrakmoorRun.Content.Geometry;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// A scene for watching the track on its own: the track manager with the stage's theme, a stand-in
/// runner whose root the track carries along the middle lane (obstacles are not hit), a camera
/// behind and above it, and the stage's sky, fog and light.
/// </summary>
public static class DemoTrackScene
{
    public const string Name = "DemoTrack";

    public static ISceneSource Create(StartSettings settings) => new BuiltScene(Name, () => Build(settings.Stage));

    public static IReadOnlyList<SceneObject> Build(string stage)
    {
        // The catalog is registered first because the mountains and the stage's look are taken
        // from it further down.
        ThemeCatalog.Register();
        var root = new SceneObject("DemoTrack");

        SceneObject trackObject = TemplateParts.Child(root, "TrackManager");
        var track = trackObject.AddComponent<TrackManager>();
        track.selectedStage = stage;
        trackObject.AddComponent<AudioSource>().playOnAwake = false;

        SceneObject mountains = ThemeCatalog.Mountains();
        mountains.Node.SetParent(root.Node, false);
        track.Mountains = mountains;

        SceneObject runnerObject = TemplateParts.Child(root, "Runner");
        var runner = runnerObject.AddComponent<CharacterInputController>();
        SceneObject body = TemplateParts.Child(runnerObject, "Body");
        var collider = body.AddComponent<CharacterCollider>();
        collider.controller = runner;
        runner.characterCollider = collider;
        // Manager and runner point at each other; DemoTrackDirector also reaches the runner
        // through the track, to measure its distance from the origin.
        runner.trackManager = track;
        track.characterController = runner;
        TemplateParts.Draw(body, StandInFigure(), new Material("Runner", Color.White));

        SceneObject cameraObject = TemplateParts.Child(root, "Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClip = 400f;
        cameraObject.AddComponent<DemoTrackCamera>().target = runnerObject.Node;

        var director = root.AddComponent<DemoTrackDirector>();
        director.track = track;
        director.look = ThemeCatalog.LookOf(stage);
        return new[] { root };
    }

    private static Mesh StandInFigure()
    {
        var m = new MeshBuilder();
        Color shirt = Color.FromHex(0x2F6FD6);
        Color skin = Color.FromHex(0xF0C8A0);
        Color trousers = Color.FromHex(0x3A3A48);
        // The feet rest at y = 0: legs centred at 0.4 and 0.8 high end at 0.8, the torso spans
        // 0.775 to 1.425 and the head 1.4 to 1.8, so the stacked parts overlap slightly instead of
        // showing gaps.
        m.Box(new Vector3(-0.14f, 0.4f, 0), new Vector3(0.2f, 0.8f, 0.22f), trousers);
        m.Box(new Vector3(0.14f, 0.4f, 0), new Vector3(0.2f, 0.8f, 0.22f), trousers);
        m.Box(new Vector3(0, 1.1f, 0), new Vector3(0.56f, 0.65f, 0.3f), shirt);
        m.Box(new Vector3(-0.36f, 1.05f, 0), new Vector3(0.14f, 0.6f, 0.16f), shirt);
        m.Box(new Vector3(0.36f, 1.05f, 0), new Vector3(0.14f, 0.6f, 0.16f), shirt);
        m.Sphere(new Vector3(0, 1.6f, 0), 0.2f, skin, 8, 5);
        return m.Build("StandInRunner");
    }
}
