using System.Numerics;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// A run's interface on the state's own canvas: the heads-up display (score, multiplier,
/// one counter per item slot the mode shows, lives, pause and settings buttons), the start tip, the countdown, the pause
/// menu, a small settings panel and the win and lose popups. Sizes are canvas units on the portrait
/// reference; at 1280×800 one unit is 0.42 px, so no text is set below 36 units (15 px).
/// </summary>
public static class RunHud
{
    public const string WholeUiName = "WholeUI";
    public const string PauseMenuName = "PauseMenu";
    public const string CountdownName = "Countdown";
    public const string StartTipName = "StartTip";
    public const string WinPopupName = "WinPopup";
    public const string LosePopupName = "LosePopup";
    public const string SettingsName = SettingsPanel.Name;
    public const string FadeCoverName = "FadeCover";

    /// <summary>How far above its shown place a tutorial prompt waits, in canvas units.</summary>
    public const float TutorialPromptAway = 6000f;

    private const float k_Margin = 48f;
    // Farther than half the widest canvas plus the panel: a 21:9 window is 4551 units wide, 32:9 6827.
    private const float k_StartTipAway = 4000f;

    public static readonly Color HudPanel = UiPalette.Panel.WithAlpha(0.82f);

    /// <summary>
    /// Builds every widget under <paramref name="root"/> (the state's canvas) and hands them back as a
    /// record; the buttons call <paramref name="run"/>, the counters read the track and the runner.
    /// One item counter per icon of <paramref name="itemIcons"/>, on the display and the popups (none
    /// given: the plain run's three).
    /// </summary>
    public static RunDisplay Build(SceneNode root, IRunState run, TrackManager? track, CharacterInputController? runner, AudioClip? countSound, AudioClip? readySound, Sprite[]? itemIcons = null)
    {
        itemIcons ??= new[] { RunIcons.Item(1), RunIcons.Item(2), RunIcons.Item(3) };
        var w = new Widgets { Run = run, Track = track, Runner = runner, ItemIcons = itemIcons };
        var forced = new List<LocalisedText?>();

        BuildDisplay(w, root, forced);
        BuildStartTip(w, root, forced);
        BuildCountdown(w, root, countSound, readySound);
        BuildTutorial(root, forced);
        BuildPauseMenu(w, root, forced);
        BuildSettings(w, root, forced);
        w.winPopup = BuildPopup(w, root, WinPopupName, LocalisationKeys.Popup.WinTitle, UiPalette.Accent, forced);
        w.losePopup = BuildPopup(w, root, LosePopupName, LocalisationKeys.Popup.LoseTitle, UiPalette.Danger, forced);
        return new RunDisplay
        {
            ScoreText = w.scoreText,
            MultiplierText = w.multiplierText,
            ItemCounts = w.itemCounts,
            WholeUI = w.wholeUI,
            PauseMenu = w.pauseMenu,
            PauseButton = w.pauseButton,
            SettingsButton = w.settingsButton,
            SettingsScreen = w.SettingsScreen,
            LosePopup = w.losePopup,
            WinPopup = w.winPopup,
            StartTipAnimator = w.startTipAnimator,
            Countdown = w.countdown,
            FadeCover = BuildFadeCover(root),
            TextsForForcedTranslation = forced.ToArray(),
        };
    }

    /// <summary>The widgets while they are built, and what their buttons and counters are tied to.</summary>
    private sealed class Widgets
    {
        public required IRunState Run { get; init; }
        public TrackManager? Track { get; init; }
        public CharacterInputController? Runner { get; init; }
        public required Sprite[] ItemIcons { get; init; }
        public TextLabel? scoreText;
        public TextLabel? multiplierText;
        public TextLabel?[] itemCounts = Array.Empty<TextLabel?>();
        public UiRect? wholeUI;
        public UiRect? pauseMenu;
        public UiButton? pauseButton;
        public UiButton? settingsButton;
        public SceneObject? SettingsScreen;
        public SceneObject? losePopup;
        public SceneObject? winPopup;
        public Animator? startTipAnimator;
        public Countdown? countdown;
    }

    /// <summary>Last under the canvas, so it covers the whole run, display included.</summary>
    private static FadeCover BuildFadeCover(SceneNode root)
    {
        UiImage image = UiBuilder.Backdrop(root, FadeCoverName, UiPalette.Backdrop);
        FadeCover cover = image.SceneObject.AddComponent<FadeCover>();
        cover.image = image;
        image.SceneObject.SetActive(false);
        return cover;
    }

    private static void BuildDisplay(Widgets w, SceneNode root, List<LocalisedText?> forced)
    {
        UiRect whole = UiBuilder.Fill(root, WholeUiName);
        w.wholeUI = whole;

        // Score card, top left: a small caption over the number, the multiplier badge beside it.
        UiImage scoreCard = UiBuilder.Panel(whole.Node, "ScorePanel", k_Margin, -k_Margin, 560, 190, HudPanel);
        scoreCard.raycastTarget = false;
        scoreCard.Rect().Anchor(UiAnchor.TopLeft);
        TextLabel caption = UiBuilder.Label(scoreCard.Node, "ScoreCaption", "Score", 36, -22, 480, 56, UiPalette.SmallText, UiPalette.TextMuted, TextAlignment.Left, bold: true);
        caption.Rect().Anchor(UiAnchor.TopLeft);
        forced.Add(caption.Localise(LocalisationKeys.Hud.Score));
        TextLabel score = UiBuilder.Label(scoreCard.Node, "ScoreText", "0", 36, 18, 500, 110, 92f, UiPalette.TextLight, TextAlignment.Left, bold: true);
        score.Rect().Anchor(UiAnchor.BottomLeft);
        w.scoreText = score;

        // The badge and its text share one object, which the state hides while the multiplier is 1.
        // Beside the first counter: beside the score card it would meet the buttons in a tall window.
        UiImage badge = UiBuilder.Panel(whole.Node, "MultiplierText", k_Margin + 300 + 24, -k_Margin - 190 - 24, 170, 112, UiPalette.Primary);
        badge.raycastTarget = false;
        badge.Rect().Anchor(UiAnchor.TopLeft);
        TextLabel multiplier = badge.SceneObject.AddComponent<TextLabel>();
        multiplier.text = "x1";
        multiplier.fontSize = 64f;
        multiplier.color = UiPalette.TextDark;
        multiplier.bold = true;
        multiplier.SceneObject.SetActive(false);
        w.multiplierText = multiplier;

        // Item counters under the score card.
        var counts = new TextLabel[w.ItemIcons.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            UiImage pill = UiBuilder.Panel(whole.Node, "Item" + (i + 1), k_Margin, -k_Margin - 190 - 24 - i * 128, 300, 112, HudPanel);
            pill.raycastTarget = false;
            pill.Rect().Anchor(UiAnchor.TopLeft);
            UiImage icon = UiBuilder.Image(pill.Node, "Icon", w.ItemIcons[i], 22, 0, 84, 84);
            icon.raycastTarget = false;
            icon.Rect().Anchor(UiAnchor.Left);
            counts[i] = UiBuilder.Label(pill.Node, "Count", "0", -28, 0, 170, 100, 64f, UiPalette.TextLight, TextAlignment.Right, bold: true);
            counts[i].Rect().Anchor(UiAnchor.Right);
        }
        w.itemCounts = counts;

        // Lives, top right under the buttons: a centred panel would meet them in a portrait window.
        UiImage livesPanel = UiBuilder.Panel(whole.Node, "Lives", -k_Margin, -k_Margin - 170 - 24, 400, 130, HudPanel);
        livesPanel.raycastTarget = false;
        livesPanel.Rect().Anchor(UiAnchor.TopRight);
        var hearts = new UiImage[3];
        for (int i = 0; i < hearts.Length; i++)
        {
            hearts[i] = UiBuilder.Image(livesPanel.Node, "Heart" + (i + 1), RunIcons.Heart(), (i - 1) * 116, 0, 96, 96);
            hearts[i].raycastTarget = false;
        }
        LivesDisplay lives = livesPanel.SceneObject.AddComponent<LivesDisplay>();
        lives.hearts = hearts;
        lives.controller = w.Runner;

        // Pause and settings, top right.
        w.pauseButton = RoundIconButton(whole.Node, "PauseButton", RunIcons.PauseBars(), -k_Margin, -k_Margin, UiPalette.Secondary, w.Run.Pause);
        w.settingsButton = RoundIconButton(whole.Node, "SettingsButton", RunIcons.Gear(), -k_Margin - 170 - 28, -k_Margin, UiPalette.PanelRaised, w.Run.Settings);
    }

    private static UiButton RoundIconButton(SceneNode parent, string name, Sprite icon, float x, float y, Color fill, Action onClick)
    {
        const float k_Size = 170f;
        UiImage face = UiBuilder.Image(parent, name, UiSprites.Circle(k_Size), x, y, k_Size, k_Size, fill);
        face.preserveAspect = false;
        face.Rect().Anchor(UiAnchor.TopRight);
        UiButton button = face.SceneObject.AddComponent<UiButton>();
        button.targetGraphic = face;
        button.AddListener(onClick);
        UiImage symbol = UiBuilder.Image(face.Node, "Icon", icon, 0, 0, 96, 96);
        symbol.raycastTarget = false;
        return button;
    }

    private static void BuildStartTip(Widgets w, SceneNode root, List<LocalisedText?> forced)
    {
        // At the bottom, under the runner's feet, where neither the display nor the count stands.
        UiRect tip = UiBuilder.Element(root, StartTipName, 0, 60, 960, 170);
        tip.Anchor(UiAnchor.Bottom);
        UiImage panel = UiBuilder.Panel(tip.Node, "Panel", k_StartTipAway, 0, 960, 170, UiPalette.PanelRaised.WithAlpha(0.92f));
        panel.raycastTarget = false;
        TextLabel text = UiBuilder.Label(panel.Node, "Text", "Swipe to move", 0, 0, 1220, 150, 40f, UiPalette.TextLight);
        text.Rect().Stretch(30, 10, 30, 10);
        text.wordWrap = true;
        forced.Add(text.Localise(LocalisationKeys.Hud.StartTip));
        Animator animator = tip.SceneObject.AddComponent<Animator>();
        animator.controller = StartTipController();
        w.startTipAnimator = animator;
    }

    /// <summary>"Hidden" holds the panel off to the right; "ShowStartTip" slides it in, holds it for a few seconds and slides it out to the left.</summary>
    public static AnimatorController StartTipController()
    {
        var controller = new AnimatorController("StartTip");
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        var shown = new Vector3(-k_StartTipAway, 0, 0);
        var gone = new Vector3(-2f * k_StartTipAway, 0, 0);
        AnimationClip hidden = new AnimationClip("StartTipHidden", 1f, loop: true).Move("Panel", (0f, Vector3.Zero), (1f, Vector3.Zero));
        AnimationClip show = new AnimationClip(GameState.StartTipState, 6f, loop: false)
            .Move("Panel", (0f, Vector3.Zero), (0.06f, shown), (0.9f, shown), (1f, gone));
        AnimatorState hiddenState = layer.AddState("Hidden", hidden);
        AnimatorState showState = layer.AddState(GameState.StartTipState, show);
        layer.DefaultState = hiddenState;
        showState.AddTransition(hiddenState).HasExitTime = true;
        return controller;
    }

    private static void BuildCountdown(Widgets w, SceneNode root, AudioClip? countSound, AudioClip? readySound)
    {
        // Centred, just above the runner's head; nothing comes down the road while it counts.
        TextLabel label = UiBuilder.Label(root, CountdownName, "3", 0, -640 - 117, 340, 234, 230f, UiPalette.Primary, bold: true);
        label.Rect().Anchor(UiAnchor.Top);
        // Each digit grows from its middle.
        label.Rect().pivot = new Vector2(0.5f, 0.5f);
        OutlinedLabel.Add(label, UiPalette.Primary, UiPalette.TextDark.WithAlpha(0.9f), 9f);
        AudioSource source = label.SceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.outputAudioMixerGroup = World.HasCurrent ? World.Current.Audio.Mixer.Effects : null;
        Countdown countdown = label.SceneObject.AddComponent<Countdown>();
        countdown.countSound = countSound;
        countdown.readySound = readySound;
        label.SceneObject.SetActive(false);
        w.countdown = countdown;
    }

    /// <summary>
    /// The "Tutorial" overlay the runner shows at tutorial obstacles: one prompt per move waiting off
    /// screen; each prompt state brings its own in and nudges it the way the finger should go.
    /// </summary>
    private static void BuildTutorial(SceneNode root, List<LocalisedText?> forced)
    {
        const float k_Away = TutorialPromptAway;
        UiRect overlay = UiBuilder.Fill(root, GameState.TutorialName);
        (string Node, string State, string Arrow, string Key, string Text, Vector3 Nudge)[] prompts =
        {
            ("PromptLeft", "TutorialLeft", "\u2190", LocalisationKeys.Tutorial.Left, "Swipe left", new Vector3(-60, 0, 0)),
            ("PromptRight", "TutorialRight", "\u2192", LocalisationKeys.Tutorial.Right, "Swipe right", new Vector3(60, 0, 0)),
            ("PromptUp", "TutorialUp", "\u2191", LocalisationKeys.Tutorial.Jump, "Swipe up to jump", new Vector3(0, 20, 0)),
            ("PromptDown", "TutorialDown", "\u2193", LocalisationKeys.Tutorial.Roll, "Swipe down to slide", new Vector3(0, -20, 0)),
        };
        var controller = new AnimatorController("TutorialPrompts");
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.DefaultState = layer.AddState("Hidden", null);
        foreach ((string node, string stateName, string arrow, string key, string text, Vector3 nudge) in prompts)
        {
            // Above the action: high in the sky, beside the counters in a tall window, clear of the
            // runner and of the road ahead where the obstacle it teaches comes.
            UiImage panel = UiBuilder.Panel(overlay.Node, node, 170, -396 + k_Away, 640, 220, UiPalette.Panel.WithAlpha(0.88f));
            panel.raycastTarget = false;
            panel.Rect().Anchor(UiAnchor.Top);
            UiBuilder.Label(panel.Node, "Arrow", arrow, -230, 0, 160, 200, 140f, UiPalette.Primary, bold: true);
            TextLabel label = UiBuilder.Label(panel.Node, "Text", text, 80, 0, 440, 190, UiPalette.HeadingText, UiPalette.TextLight, bold: true);
            label.wordWrap = true;
            label.minFontSize = UiPalette.BodyText;
            forced.Add(label.Localise(key));
            var clip = new AnimationClip(stateName, 0.9f, loop: true);
            clip.Move(node, (0f, new Vector3(0, -k_Away, 0)), (0.6f, new Vector3(0, -k_Away, 0) + nudge), (1f, new Vector3(0, -k_Away, 0)));
            layer.AddState(stateName, clip);
        }
        overlay.SceneObject.AddComponent<Animator>().controller = controller;
        overlay.SceneObject.AddComponent<Tutorial>();
        overlay.SceneObject.SetActive(false);
    }

    private static void BuildPauseMenu(Widgets w, SceneNode root, List<LocalisedText?> forced)
    {
        UiImage shade = UiBuilder.Backdrop(root, PauseMenuName, UiPalette.Shade);
        UiImage panel = UiBuilder.Panel(shade.Node, "Panel", 0, 0, 860, 760);
        TextLabel title = UiBuilder.Label(panel.Node, "Title", "Paused", 0, 250, 780, 120, UiPalette.TitleText, UiPalette.TextLight, bold: true);
        forced.Add(title.Localise(LocalisationKeys.Pause.Title));
        UiButton resume = UiBuilder.Button(panel.Node, "ResumeButton", "Resume", 0, 40, 640, onClick: w.Run.Resume);
        forced.Add(ButtonText(resume).Localise(LocalisationKeys.Pause.Resume));
        UiButton menu = UiBuilder.Button(panel.Node, "MainMenuButton", "Main menu", 0, -150, 640, onClick: w.Run.MainMenu, style: ButtonStyle.Secondary);
        forced.Add(ButtonText(menu).Localise(LocalisationKeys.Pause.MainMenu));
        shade.SceneObject.SetActive(false);
        w.pauseMenu = shade.Rect();
    }

    private static void BuildSettings(Widgets w, SceneNode root, List<LocalisedText?> forced)
    {
        // Opened over the pause menu; it only closes itself, the run stays paused until resumed.
        w.SettingsScreen = SettingsPanel.Build(root, w.Track, forced).SceneObject;
    }

    /// <summary>The end-of-run popup's panel: its height and its distance from the canvas's top edge.</summary>
    public const float PopupHeight = 880f;
    public const float PopupTopMargin = 110f;

    private static SceneObject BuildPopup(Widgets w, SceneNode root, string name, string titleKey, Color accent, List<LocalisedText?> forced)
    {
        UiImage shade = UiBuilder.Backdrop(root, name, UiPalette.Shade);
        // High in the window: the camera frames the runner (lying or cheering) in the lower part,
        // and a tall window's centre is where the fallen runner lies.
        UiImage panel = UiBuilder.Panel(shade.Node, "Panel", 0, -PopupTopMargin, 940, PopupHeight);
        panel.Rect().Anchor(UiAnchor.Top);
        UiImage band = UiBuilder.Panel(panel.Node, "Band", 0, 0, 940, 170, accent);
        band.Rect().Anchor(UiAnchor.Top);
        TextLabel title = UiBuilder.Label(band.Node, "Title", name, 0, 0, 880, 140, UiPalette.TitleText, UiPalette.TextDark, bold: true);
        forced.Add(title.Localise(titleKey));

        TextLabel caption = UiBuilder.Label(panel.Node, "ScoreCaption", "Score", 0, 215, 860, 60, UiPalette.BodyText, UiPalette.TextMuted, bold: true);
        forced.Add(caption.Localise(LocalisationKeys.Popup.Score));
        TextLabel score = UiBuilder.Label(panel.Node, "ScoreText", "0", 0, 105, 860, 150, 130f, UiPalette.TextLight, bold: true);

        // One pill per item slot, side by side; four narrower ones fit where three stood.
        var counts = new TextLabel?[4];
        int shown = Math.Min(w.ItemIcons.Length, counts.Length);
        float pitch = shown > 3 ? 222f : 290f;
        float width = pitch - 30f;
        for (int i = 0; i < shown; i++)
        {
            UiImage pill = UiBuilder.Panel(panel.Node, "Item" + (i + 1), (i - (shown - 1) * 0.5f) * pitch, -75, width, 120, UiPalette.PanelRaised);
            UiImage icon = UiBuilder.Image(pill.Node, "Icon", w.ItemIcons[i], 14, 0, 80, 80);
            icon.Rect().Anchor(UiAnchor.Left);
            TextLabel count = UiBuilder.Label(pill.Node, "Count", "0", -18, 0, width - 110, 100, 60f, UiPalette.TextLight, TextAlignment.Right, bold: true);
            count.minFontSize = 40f;
            count.Rect().Anchor(UiAnchor.Right);
            counts[i] = count;
        }

        UiButton next = UiBuilder.Button(panel.Node, "ContinueButton", "Continue", 0, -300, 640, onClick: w.Run.GameOver);
        forced.Add(ButtonText(next).Localise(LocalisationKeys.Popup.Continue));

        GameoverPopup popup = shade.SceneObject.AddComponent<GameoverPopup>();
        popup.scoreText = score;
        popup.item1Count = counts[0];
        popup.item2Count = counts[1];
        popup.item3Count = counts[2];
        popup.item4Count = counts[3];
        popup.trackManager = w.Track;
        popup.controller = w.Runner;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    private static TextLabel ButtonText(UiButton button) =>
        button.SceneObject.Node.Find("Text")?.SceneObject.GetComponent<TextLabel>() ?? throw new InvalidOperationException(button.SceneObject.Name + " has no text.");
}
