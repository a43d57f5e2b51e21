using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>What the plain run adds to the main scene: its state and the objects to add as roots.</summary>
public sealed class RunContent
{
    public required GameState State { get; init; }
    public required Director Director { get; init; }
    public required TrackManager Track { get; init; }
    public required CharacterInputController Runner { get; init; }
    public List<SceneObject> Roots { get; } = new();
}

/// <summary>
/// Builds the plain run for the main scene: the run state's canvas "GameVeskRun" with its display,
/// the track manager, the runner rig with its camera rig, the camera brain with the director and the
/// two selection cameras and the music player.
/// </summary>
public static class RunStateBuilder
{
    public const string CameraBrainName = "CameraBrain";
    public const string PlayerCameraName = "CamPlayer";
    public const string CharRunCameraName = "CamCharRun";
    public const string CharTravelCameraName = "CamCharTravel";
    public const string SelectionCamerasName = "SelectionCameras";
    public const string TrackName = "TrackManager";
    public const string RunnerName = RunnerBody.RootName;

    /// <summary>Where the selection screens show their characters (the travel view looks at the second spot).</summary>
    public static readonly Vector3 CharRunSpot = new(0, 0, -30);
    public static readonly Vector3 CharTravelSpot = new(12, 0, -30);

    /// <param name="mainMenuState">Where the pause menu's main-menu button leads.</param>
    /// <param name="hooks">The animation hooks that start the countdown and the track (none: nothing starts the run by itself).</param>
    public static RunContent Build(StartSettings settings, string mainMenuState, RunnerHooks? hooks = null, GameAudioLibrary? library = null)
    {
        library ??= GameAudioLibrary.Shared;

        TrackManager track = BuildTrack(settings);
        (CharacterInputController runner, VirtualCamera camPlayer) = BuildRunner(settings, track, hooks, library);
        Director director = BuildCameras(camPlayer);
        CameraRaycastCheck obstruction = director.SceneObject.AddComponent<CameraRaycastCheck>();
        obstruction.target = runner.characterCollider!.Node;

        GameState state = BuildState(settings, mainMenuState, track, runner, library);

        var content = new RunContent { State = state, Director = director, Track = track, Runner = runner };
        content.Roots.Add(track.SceneObject);
        content.Roots.Add(runner.SceneObject);
        content.Roots.Add(director.SceneObject);
        content.Roots.Add(director.camCharRun!.Node.Parent!.SceneObject);
        content.Roots.Add(state.SceneObject);
        return content;
    }

    private static TrackManager BuildTrack(StartSettings settings)
    {
        var obj = new SceneObject(TrackName);
        TrackManager track = obj.AddComponent<TrackManager>();
        track.selectedStage = settings.Stage;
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

    private static (CharacterInputController Runner, VirtualCamera CamPlayer) BuildRunner(StartSettings settings, TrackManager track, RunnerHooks? hooks, GameAudioLibrary library)
    {
        CharacterLook[] looks = CharacterCatalog.Plain;
        int index = Math.Clamp(settings.Character, 0, looks.Length - 1);
        if (index != settings.Character)
        {
            Log.Warning("There is no plain-run character " + settings.Character + "; character " + index + " runs");
        }
        CharacterInputController controller = RunnerBody.Build(null, track, looks[index], RunnerControllers.CreatePlain(hooks), library);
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
        var lookTarget = new SceneObject("LookTarget");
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

    private static GameState BuildState(StartSettings settings, string mainMenuState, TrackManager track, CharacterInputController runner, GameAudioLibrary library)
    {
        Canvas canvas = UiBuilder.Canvas(GameState.ObjectName, sortOrder: 10);
        GameState state = canvas.SceneObject.AddComponent<GameState>();
        canvas.SceneObject.AddComponent<RunLook>().look = ThemeCatalog.LookOf(settings.Stage);
        state.mainMenuState = mainMenuState;
        state.trackManager = track;
        state.characterController = runner;
        state.musicTheme = library.Get(ClipNames.MainLoop);
        state.winningTheme = library.Get(ClipNames.WinningTheme);
        RunHud.Build(state, library.Get(ClipNames.CountdownTick), library.Get(ClipNames.CountdownReady));
        RunHud.Connect(state);
        canvas.SceneObject.SetActive(false);
        return state;
    }
}
