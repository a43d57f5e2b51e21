using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>What both run modes share: the track, the runner, the director and the objects to add as roots.</summary>
public sealed class RunWorld
{
    public required TrackManager Track { get; init; }
    public required CharacterInputController Runner { get; init; }
    public required Director Director { get; init; }
    public List<SceneObject> Roots { get; } = new();
}

/// <summary>
/// Builds what both run modes run on: the track manager with its backdrop, the runner rig with its
/// camera rig, and the camera brain with the director, the two selection cameras and the
/// obstruction check. Each mode's state and display are built on top of it.
/// </summary>
public static class RunWorldBuilder
{
    public const string CameraBrainName = "CameraBrain";
    public const string PlayerCameraName = CameraRigControllers.CameraNode;
    public const string CharRunCameraName = "CamCharRun";
    public const string CharTravelCameraName = "CamCharTravel";
    public const string SelectionCamerasName = "SelectionCameras";
    public const string TrackName = "TrackManager";
    public const string RunnerName = RunnerBody.RootName;

    /// <summary>
    /// Where the selection screens show their characters (the travel view looks at the second spot).
    /// They stand on the far ground, which reaches the horizon at every window shape; below the
    /// land behind a run's start, so a run's intro never shows them.
    /// </summary>
    public static readonly Vector3 CharRunSpot = new(0, new RenderSettings().GroundHeight, -30);
    public static readonly Vector3 CharTravelSpot = new(12, new RenderSettings().GroundHeight, -30);

    /// <param name="hooks">The animation hooks that start the countdown and the track (none: nothing starts the run by itself).</param>
    /// <param name="travel">The runner wears a travel look and leaves the house in its intro.</param>
    public static RunWorld Build(StartSettings settings, RunnerHooks? hooks, GameAudioLibrary library, bool travel = false)
    {
        TrackManager track = BuildTrack(settings);
        (CharacterInputController runner, VirtualCamera camPlayer) = BuildRunner(settings, track, hooks, library, travel);
        Director director = BuildCameras(camPlayer);
        CameraRaycastCheck obstruction = director.SceneObject.AddComponent<CameraRaycastCheck>();
        obstruction.target = runner.characterCollider!.Node;

        var world = new RunWorld { Track = track, Runner = runner, Director = director };
        world.Roots.Add(track.SceneObject);
        world.Roots.Add(runner.SceneObject);
        world.Roots.Add(director.SceneObject);
        world.Roots.Add(director.camCharRun!.Node.Parent!.SceneObject);
        return world;
    }

    private static TrackManager BuildTrack(StartSettings settings)
    {
        var obj = new SceneObject(TrackName);
        TrackManager track = obj.AddComponent<TrackManager>();
        track.selectedStage = settings.Stage;
        // The pickups' sounds and the travel run's multiplier sounds play here.
        AudioSource sounds = obj.AddComponent<AudioSource>();
        sounds.playOnAwake = false;
        sounds.outputAudioMixerGroup = World.HasCurrent ? World.Current.Audio.Mixer.Effects : null;
        if (settings.MaxSegments is int max)
        {
            track.maxSegments = max;
        }
        // The backdrop the track shows only on the "Default" stage.
        SceneObject mountains = ThemeCatalog.Mountains();
        mountains.Node.SetParent(obj.Node, false);
        track.Mountains = mountains;
        return track;
    }

    private static (CharacterInputController Runner, VirtualCamera CamPlayer) BuildRunner(StartSettings settings, TrackManager track, RunnerHooks? hooks, GameAudioLibrary library, bool travel)
    {
        CharacterLook[] looks = travel ? CharacterCatalog.Travel : CharacterCatalog.Plain;
        int index = Math.Clamp(settings.Character, 0, looks.Length - 1);
        // A direct start into the travel run names a travel runner; the plain one only stands by.
        bool named = travel || settings.StartState != GameVeskTravelState.StateName;
        if (index != settings.Character && named)
        {
            Log.Warning("There is no " + (travel ? "travel" : "plain") + "-run character " + settings.Character + "; character " + index + " runs");
        }
        AnimatorController animations = travel ? RunnerControllers.CreateTravel(hooks) : RunnerControllers.CreatePlain(hooks);
        CharacterInputController controller = RunnerBody.Build(null, track, looks[index], animations, library);
        SceneObject root = controller.SceneObject;
        AudioSource voice = controller.character!.GetComponent<AudioSource>()!;
        voice.outputAudioMixerGroup = World.HasCurrent ? World.Current.Audio.Mixer.Effects : null;
        if (settings.Autoplay)
        {
            root.AddComponent<AutoplayBot>().runner = controller;
        }

        // The camera rig's pivot rides with the runner's root; its clips turn it about the runner.
        var pivot = new SceneObject("CameraRig");
        pivot.Node.SetParent(root.Node, false);
        Animator rig = pivot.AddComponent<Animator>();
        rig.controller = CameraRigControllers.Create();
        var camObject = new SceneObject(PlayerCameraName);
        camObject.Node.SetParent(pivot.Node, false);
        camObject.Node.LocalPosition = new Vector3(0, 2.7f, -5.2f);
        var lookTarget = new SceneObject(CameraRigControllers.LookTargetNode);
        lookTarget.Node.SetParent(pivot.Node, false);
        lookTarget.Node.LocalPosition = new Vector3(0, 1.1f, 3.5f);
        VirtualCamera camPlayer = camObject.AddComponent<VirtualCamera>();
        camPlayer.lookAt = lookTarget.Node;
        camPlayer.fieldOfView = 62f;
        // A tall window widens the view rather than cut the side lanes.
        camPlayer.minHorizontalFieldOfView = 46f;
        camObject.SetActive(false);
        controller.cameraAnimator = rig;
        controller.cameraBoom = pivot;
        return (controller, camPlayer);
    }

    private static Director BuildCameras(VirtualCamera camPlayer)
    {
        var obj = new SceneObject(CameraBrainName);
        obj.AddComponent<Camera>();
        CameraBrain brain = obj.AddComponent<CameraBrain>();
        brain.defaultBlend = 0.8f;
        // A run cuts to its own camera under the fade cover: a blend would show the sky above an
        // empty selection spot.
        brain.customBlends.Add(new CameraBlend(CameraBlend.Any, PlayerCameraName, 0f));
        Director director = obj.AddComponent<Director>();
        director.camPlayer = camPlayer;
        // Not under the brain: the brain moves to the live camera, and would carry its children along.
        var selection = new SceneObject(SelectionCamerasName);
        director.camCharRun = SelectionCamera(selection.Node, CharRunCameraName, CharRunSpot, active: true);
        director.camCharTravel = SelectionCamera(selection.Node, CharTravelCameraName, CharTravelSpot, active: false);
        return director;
    }

    /// <summary>A fixed view of a character standing at <paramref name="spot"/>, from the front and a little above.</summary>
    private static VirtualCamera SelectionCamera(SceneNode parent, string name, Vector3 spot, bool active)
    {
        var obj = new SceneObject(name);
        obj.Node.SetParent(parent, false);
        var target = new SceneObject(name + "Target");
        target.Node.SetParent(parent, false);
        target.Node.LocalPosition = spot + new Vector3(0, 1.0f, 0);
        obj.Node.LocalPosition = spot + new Vector3(0, 1.6f, 4.5f);
        VirtualCamera camera = obj.AddComponent<VirtualCamera>();
        camera.lookAt = target.Node;
        camera.fieldOfView = 45f;
        obj.SetActive(active);
        return camera;
    }
}
