using System.Numerics;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using BrakmoorRun.Tests.Track;

namespace BrakmoorRun.Tests.Runner;

/// <summary>
/// A live runner on a track of plain straights: the root with its controller, the body with its
/// hit box (0.8 × 1.6 × 0.6 standing on the ground), a real character model with the plain or the
/// travel runner's controller, and a camera rig. The runner's sounds are short silent clips whose
/// starts are recorded by name. Frames are physics steps (0.02 s) unless a test says otherwise.
/// </summary>
internal sealed class RunnerRig : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Vector3 StandingSize = new(0.8f, 1.6f, 0.6f);
    public static readonly Vector3 StandingCenter = new(0f, 0.8f, 0f);

    public RunnerRig(bool travel = false, ThemeData? theme = null, int screenWidth = 500, int screenHeight = 900)
    {
        Test = new TestWorld();
        World.Input.SetScreenSize(screenWidth, screenHeight);
        World.Random.FixedSeed = 1;
        World.Audio.ClipStarted += (_, clip) => Sounds.Add(clip.Name);

        SceneObject trackObject = World.CreateObject("TrackManager");
        trackObject.AddComponent<AudioSource>().playOnAwake = false;
        Track = trackObject.AddComponent<TrackManager>();
        Track.selectedStage = TrackFixture.Register(theme ?? TrackFixture.PlainTheme());

        var root = new SceneObject("Runner");
        Runner = root.AddComponent<CharacterInputController>();
        var body = new SceneObject("Body");
        body.Node.SetParent(root.Node, false);
        Box = body.AddComponent<TriggerVolume>();
        Box.size = StandingSize;
        Box.center = StandingCenter;
        Body = body.AddComponent<CharacterCollider>();
        Body.controller = Runner;

        AnimatorController controller = travel ? RunnerControllers.CreateTravel() : RunnerControllers.CreatePlain();
        SceneObject model = CharacterModels.BuildRunner(CharacterCatalog.Plain[0], controller, null, Track);
        model.Node.SetParent(body.Node, false);
        Character = model.GetComponent<Character>()!;
        Character.jumpSound = new[] { Clip("jump_a"), Clip("jump_b") };
        Character.slideSound = Clip("slide");
        Character.dodgeSound = Clip("dodge");
        Character.hitSound = Clip("hit");

        var cameraRig = new SceneObject("CameraRig");
        CameraAnimator = cameraRig.AddComponent<Animator>();
        CameraAnimator.controller = CameraRigControllers.Create();

        Runner.trackManager = Track;
        Runner.character = Character;
        Runner.characterCollider = Body;
        Runner.cameraAnimator = CameraAnimator;
        Runner.laneChangeSpeed = 1000f;
        Track.characterController = Runner;

        World.Add(root);
        World.Add(cameraRig);
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public TrackManager Track { get; }
    public CharacterInputController Runner { get; }
    public CharacterCollider Body { get; }
    public TriggerVolume Box { get; }
    public Character Character { get; }
    public Animator Animator => Character.animator!;
    public Animator CameraAnimator { get; }
    public List<string> Sounds { get; } = new();

    public static AudioClip Clip(string name, float seconds = 0.05f) => new(name, new float[(int)(seconds * 48000)], 1, 48000);

    /// <summary>Begins a run and lets the track move at its minimum speed once a few segments exist.</summary>
    public RunnerRig Running()
    {
        Track.Begin();
        Frames(3);
        Track.StartMove(true);
        Frames(1);
        Sounds.Clear();
        return this;
    }

    public void Frames(int count = 1) => Test.Step(count, Step);

    public void Seconds(float seconds) => Test.StepSeconds(seconds, Step);

    public string CurrentRunnerState => Animator.GetCurrentAnimatorStateInfo(0).State?.Name ?? "";

    /// <summary>A finger down at the middle of the screen, moved by <paramref name="delta"/> pixels, then lifted.</summary>
    public void Swipe(Vector2 delta)
    {
        var start = new Vector2(World.Input.ScreenWidth * 0.5f, World.Input.ScreenHeight * 0.5f);
        Test.Touches.Touch(start, TouchPhase.Began);
        Frames();
        Test.Touches.Touch(start + delta, TouchPhase.Moved);
        Frames();
        Test.Touches.Touch(start + delta, TouchPhase.Ended);
        Frames();
        Test.Touches.Release();
    }

    public void SwipeUp() => Swipe(new Vector2(0, 60));

    public void SwipeDown() => Swipe(new Vector2(0, -60));

    public void SwipeLeft() => Swipe(new Vector2(-60, 0));

    public void SwipeRight() => Swipe(new Vector2(60, 0));

    public void Dispose() => Test.Dispose();
}
