using BrakmoorRun.Content.Scenes;
using System.Numerics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// A run started straight away: the track with the stage's theme, the runner rig with the chosen
/// character (its intro, countdown and running hooks in place), the run camera following it, the
/// plain run state with a bare display (score, multiplier, items, lives, countdown) and its
/// "Tutorial" overlay, and the stage's sky, fog and light. With autoplay a bot swipes; a headless
/// bot's session ends after its first lost run or ten minutes of runs.
/// </summary>
public static class DemoRunScene
{
    public const string Name = "DemoRun";

    public static ISceneSource Create(World world, StartSettings settings) => new BuiltScene(Name, () => Build(world, settings));

    public static IReadOnlyList<SceneObject> Build(World world, StartSettings settings)
    {
        ThemeCatalog.Register();
        GameAudioLibrary sounds = GameAudioLibrary.Shared;
        string stage = settings.Stage;
        var roots = new List<SceneObject> { MusicPlayerSetup.Build(world, sounds) };

        var root = new SceneObject("DemoRun");
        roots.Add(root);
        SceneObject trackObject = TemplateParts.Child(root, "TrackManager");
        var track = trackObject.AddComponent<TrackManager>();
        track.selectedStage = stage;
        if (settings.MaxSegments is int maxSegments)
        {
            track.maxSegments = maxSegments;
        }
        trackObject.AddComponent<AudioSource>().playOnAwake = false;
        SceneObject mountains = ThemeCatalog.Mountains();
        mountains.Node.SetParent(root.Node, false);
        track.Mountains = mountains;

        bool travel = stage == Stage2Theme.Stage;
        CharacterLook[] looks = travel ? CharacterCatalog.Travel : CharacterCatalog.Plain;
        CharacterLook look = looks[Math.Clamp(settings.Character, 0, looks.Length - 1)];
        var hooks = new RunnerHooks { IntroEnd = new StartCountdown(), RunningEntered = new RestartRunning() };
        AnimatorController controller = travel ? RunnerControllers.CreateTravel(hooks) : RunnerControllers.CreatePlain(hooks);
        CharacterInputController runner = RunnerBody.Build(root, track, look, controller, sounds);
        BuildCamera(runner);

        // The state's object joins the world before the manager, which enters the state on activation.
        SceneObject canvas = UiBuilder.Canvas(StartCountdown.PlainRunObject, 5).SceneObject;
        canvas.SetActive(false);
        roots.Add(canvas);
        GameState state = BuildRunState(canvas, track, runner, sounds);
        var managerObject = new SceneObject("GameManager");
        roots.Add(managerObject);
        var manager = managerObject.AddComponent<GameManager>();
        LocalisationSetup.CreateTranslator(managerObject.Node);
        manager.states = new AState[] { state };

        var director = root.AddComponent<DemoRunDirector>();
        director.state = state;
        director.track = track;
        director.runner = runner;
        director.look = ThemeCatalog.LookOf(stage);
        director.livesText = canvas.Node.FindPath("Lives")?.SceneObject.GetComponent<TextLabel>();
        director.autoplay = settings.Autoplay;
        director.quitWhenDone = settings.Headless && settings.Autoplay;
        return roots;
    }

    /// <summary>The camera rig rides on the runner's root; its animator swings the pivot through the intro and the victory.</summary>
    private static void BuildCamera(CharacterInputController runner)
    {
        SceneObject pivot = TemplateParts.Child(runner.SceneObject, "CameraPivot");
        var animator = pivot.AddComponent<Animator>();
        animator.controller = CameraRigControllers.Create();
        runner.cameraAnimator = animator;
        runner.cameraBoom = pivot;

        SceneObject cameraObject = TemplateParts.Child(pivot, "RunCamera");
        cameraObject.Node.LocalPosition = new Vector3(0f, 3.4f, -6.0f);
        cameraObject.Node.LocalRotation = EngineMath.LookRotation(new Vector3(0f, 1.1f, 5f) - cameraObject.Node.LocalPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClip = 400f;
        cameraObject.AddComponent<CameraRaycastCheck>().target = runner.characterCollider!.Node;
    }

    private static GameState BuildRunState(SceneObject canvas, TrackManager track, CharacterInputController runner, GameAudioLibrary sounds)
    {
        var state = canvas.AddComponent<GameState>();
        state.trackManager = track;
        state.characterController = runner;
        state.musicTheme = sounds.Get(ClipNames.MainLoop);
        state.winningTheme = sounds.Get(ClipNames.WinningTheme);

        var ink = Color.White;
        SceneNode hud = canvas.Node;
        state.scoreText = UiBuilder.Label(hud, "Score", "0", 40, -40, 520, 90, 64, ink, TextAlignment.Left, bold: true);
        state.scoreText.Rect().Anchor(UiAnchor.TopLeft);
        state.multiplierText = UiBuilder.Label(hud, "Multiplier", "x1", 40, -130, 300, 70, 48, Color.FromHex(0xFFD23F), TextAlignment.Left, bold: true);
        state.multiplierText.Rect().Anchor(UiAnchor.TopLeft);
        UiBuilder.Label(hud, "Lives", "", -40, -40, 360, 90, 60, Color.FromHex(0xFF5A5A), TextAlignment.Right, bold: true)
            .Rect().Anchor(UiAnchor.TopRight);
        string[] itemNames = { "Item1", "Item2", "Item3" };
        var counts = new TextLabel[3];
        for (int i = 0; i < 3; i++)
        {
            counts[i] = UiBuilder.Label(hud, itemNames[i], "0", -40, -140 - 70 * i, 260, 64, 44, ink, TextAlignment.Right);
            counts[i].Rect().Anchor(UiAnchor.TopRight);
        }
        state.itemClass1Count = counts[0];
        state.itemClass2Count = counts[1];
        state.itemClass3Count = counts[2];

        TextLabel countdownLabel = UiBuilder.Label(hud, "Countdown", "3", 0, 0, 400, 400, 300, ink, bold: true);
        countdownLabel.Rect().AnchorAt(0.5f, 0.6f);
        SceneObject countdownObject = countdownLabel.SceneObject;
        var countdownSource = countdownObject.AddComponent<AudioSource>();
        countdownSource.playOnAwake = false;
        var countdown = countdownObject.AddComponent<Countdown>();
        countdown.countSound = sounds.Get(ClipNames.CountdownTick);
        countdown.readySound = sounds.Get(ClipNames.CountdownReady);
        countdownObject.SetActive(false);
        state.countdown = countdown;

        BuildTutorialOverlay(canvas);
        return state;
    }

    /// <summary>
    /// The "Tutorial" overlay: four prompts waiting off screen; each prompt state brings its own in
    /// and nudges it the way the finger should go.
    /// </summary>
    private static void BuildTutorialOverlay(SceneObject canvas)
    {
        SceneObject overlay = UiBuilder.Fill(canvas.Node, "Tutorial").SceneObject;
        (string node, string arrow, string key, string text, Vector3 nudge)[] prompts =
        {
            ("PromptLeft", "\u2190", LocalisationKeys.Tutorial.Left, "Swipe left", new Vector3(-60, 0, 0)),
            ("PromptRight", "\u2192", LocalisationKeys.Tutorial.Right, "Swipe right", new Vector3(60, 0, 0)),
            ("PromptUp", "\u2191", LocalisationKeys.Tutorial.Jump, "Swipe up to jump", new Vector3(0, 60, 0)),
            ("PromptDown", "\u2193", LocalisationKeys.Tutorial.Roll, "Swipe down to slide", new Vector3(0, -60, 0)),
        };
        const float k_Away = 5000f;
        string[] states = { "TutorialLeft", "TutorialRight", "TutorialUp", "TutorialDown" };
        var controller = new AnimatorController("TutorialPrompts");
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.DefaultState = layer.AddState("Hidden", null);
        for (int i = 0; i < prompts.Length; i++)
        {
            UiImage group = UiBuilder.Image(overlay.Node, prompts[i].node, null, 0, k_Away, 900, 420, new Color(0.05f, 0.08f, 0.12f, 0.55f));
            group.Rect().AnchorAt(0.5f, 0.42f);
            UiBuilder.Label(group.Node, "Arrow", prompts[i].arrow, 0, 0, 300, 240, 220, Color.FromHex(0xFFD23F), bold: true)
                .Rect().AnchorAt(0.5f, 0.62f);
            TextLabel text = UiBuilder.Label(group.Node, "Text", prompts[i].text, 0, 0, 860, 100, 64, Color.White, bold: true);
            text.Rect().AnchorAt(0.5f, 0.18f);
            text.Localise(prompts[i].key);
            Vector3 nudge = prompts[i].nudge;
            AnimationClip clip = new ClipSketch(states[i], 0.9f, loop: true, steps: 18)
                .Shift(prompts[i].node, t => new Vector3(0, -k_Away, 0) + nudge * ClipSketch.Ease(t < 0.6f ? t / 0.6f : 1f - (t - 0.6f) / 0.4f))
                .Clip;
            layer.AddState(states[i], clip);
        }
        overlay.AddComponent<Animator>().controller = controller;
        overlay.AddComponent<Tutorial>();
        overlay.SetActive(false);
    }
}
