using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The plain run. Entering starts the track and the run's music; each tick refreshes the display
/// while the shared run mechanics watch for the run's end, and 3 s after it the win or lose popup
/// opens, whose button goes on to the game-over screen. Pause, resume with its countdown, the main
/// menu and the exit are the mechanics' too. Leaving ends the track and saves the settings record.
/// </summary>
public class GameState : AState, IRunState
{
    public const string StateName = "Game";

    /// <summary>The name of the state's own object; the countdown hook finds the running state by it.</summary>
    public const string ObjectName = "GameVeskRun";

    public const string StartTipState = RunMechanics.StartTipState;

    /// <summary>The tutorial overlay, a direct child of the state's object.</summary>
    public const string TutorialName = RunMechanics.TutorialName;
    public const string LobbyLoop = "lobby_loop";
    private const float k_GameOverDelay = 3f;

    protected static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public AudioClip? winningTheme;
    public MeshRenderer? UIBackground;
    public TrackManager? trackManager;
    public CharacterInputController? characterController;
    public SceneObject? SettingsScreen;
    public Countdown? countdown;
    public TextLabel? scoreText;
    public TextLabel? multiplierText;
    public TextLabel? itemClass1Count;
    public TextLabel? itemClass2Count;
    public TextLabel? itemClass3Count;
    public UiRect? wholeUI;
    public UiRect? pauseMenu;
    public UiButton? pauseButton;
    public UiButton? settingsButton;
    public SceneObject? losePopup;
    public SceneObject? winPopup;
    public Animator? startTipAnimator;
    public LocalisedText?[] textsForForcedTranslation = Array.Empty<LocalisedText?>();

    /// <summary>Hides the run while its track is laid and its camera placed, then fades away.</summary>
    public FadeCover? fadeCover;

    /// <summary>Where the pause menu's main-menu button leads.</summary>
    public string mainMenuState = "Menu";

    /// <summary>Where the end-of-run popups' button leads.</summary>
    public string gameOverState = "GameOver";

    protected bool m_Finished;

    private RunMechanics? m_Run;

    private readonly NumberText m_ScoreText = new();
    private readonly NumberText m_MultiplierText = new();
    private readonly NumberText m_Item1Text = new();
    private readonly NumberText m_Item2Text = new();
    private readonly NumberText m_Item3Text = new();

    public RunMechanics Run => m_Run ??= new RunMechanics(this) { GameOverDelay = k_GameOverDelay, EndFadeOut = 0f };

    /// <summary>The run has ended (victory or death).</summary>
    public bool IsFinished => Run.IsFinished;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        Director.instance?.GameStart();
        UIBackground?.SceneObject.SetActive(false);
        StartGame();
        GUITranslator.Instance?.localisedObjectsInScene.AddRange(textsForForcedTranslation);
        StartTask(MusicStop(LobbyLoop, 0f));
        StartTask(MusicPlay(musicTheme, true, 1f, 0f));
    }

    /// <summary>Takes the widgets of the display built for this run.</summary>
    public void UseDisplay(RunDisplay display)
    {
        scoreText = display.ScoreText;
        multiplierText = display.MultiplierText;
        itemClass1Count = display.ItemCount(0);
        itemClass2Count = display.ItemCount(1);
        itemClass3Count = display.ItemCount(2);
        wholeUI = display.WholeUI;
        pauseMenu = display.PauseMenu;
        pauseButton = display.PauseButton;
        settingsButton = display.SettingsButton;
        SettingsScreen = display.SettingsScreen;
        losePopup = display.LosePopup;
        winPopup = display.WinPopup;
        startTipAnimator = display.StartTipAnimator;
        countdown = display.Countdown;
        fadeCover = display.FadeCover;
        textsForForcedTranslation = display.TextsForForcedTranslation.ToArray();
    }

    public void StartGame()
    {
        Run.WinningTheme = winningTheme;
        Run.MainMenuState = mainMenuState;
        Run.GameOverState = gameOverState;
        Run.Begin(new RunParts
        {
            Track = trackManager,
            Runner = characterController,
            Countdown = countdown,
            WholeUI = wholeUI,
            PauseMenu = pauseMenu,
            PauseButton = pauseButton,
            SettingsButton = settingsButton,
            SettingsScreen = SettingsScreen,
            LosePopup = losePopup,
            WinPopup = winPopup,
            StartTipAnimator = startTipAnimator,
            FadeCover = fadeCover,
        });
        m_Finished = false;
    }

    public override void Tick()
    {
        GUITranslator.Instance?.UpdadeGUI();
        Run.HandleBackKey();
        if (Run.Watch())
        {
            UpdateUI();
        }
        m_Finished = Run.IsFinished;
    }

    public IEnumerator WaitForGameOver() => Run.WaitForGameOver();

    public void OpenGameOverPopup() => Run.OpenGameOverPopup();

    public void UpdateUI()
    {
        Run.UpdateButtons();
        if (trackManager != null)
        {
            if (scoreText != null)
            {
                scoreText.text = m_ScoreText.Format(trackManager.Score, "N0", GUITranslator.Instance?.Code);
            }
            if (multiplierText != null)
            {
                multiplierText.text = m_MultiplierText.Format(trackManager.Multiplier, "D", null, "x");
                if (multiplierText.SceneObject.ActiveSelf != trackManager.Multiplier > 1)
                {
                    multiplierText.SceneObject.SetActive(trackManager.Multiplier > 1);
                }
            }
        }
        if (characterController != null)
        {
            SetCount(itemClass1Count, m_Item1Text, characterController.Item1Count);
            SetCount(itemClass2Count, m_Item2Text, characterController.Item2Count);
            SetCount(itemClass3Count, m_Item3Text, characterController.Item3Count);
        }
    }

    public void Pause() => Run.Pause();

    public void Settings() => Run.Settings();

    public void Resume() => Run.Resume();

    public IEnumerator WaitToStart() => Run.WaitToStart();

    public void MainMenu() => Run.MainMenu();

    public void GameOver() => Run.GameOver();

    public void StartCountdown() => countdown?.StartCountdown();

    public override void Exit(AState to)
    {
        Director.instance?.GameEnd();
        Run.Exit();
        UIBackground?.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused) => Run.OnApplicationPause(paused);

    private static void SetCount(TextLabel? label, NumberText text, int value)
    {
        if (label != null)
        {
            label.text = text.Format(value, "D", null);
        }
    }
}
