using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The travel run: the same run as the plain one on the shared run mechanics, with its own display
/// (four item counters), an intro clip before its loop theme, a sound each time the multiplier
/// changes, a 1 s fade of the loop at the end and 5 s before the end-of-run popup, which leads to
/// the travel game-over screen.
/// </summary>
public class GameVeskTravelState : AState, IRunState
{
    public const string StateName = "GameVeskTravel";

    /// <summary>The name of the state's own object; the countdown hook finds the running state by it.</summary>
    public const string ObjectName = Modes.StartCountdown.TravelRunObject;

    public const string SelectionLoop = "music_charselection_loop";
    private const float k_GameOverDelay = 5f;
    private const float k_EndFadeOut = 1f;

    protected static readonly int s_DeadHash = Animator.StringToHash("Dead");

    public AudioClip? winningTheme;
    public MeshRenderer? UIBackground;
    public TrackManager? trackManager;
    public CharacterInputController? characterController;
    public SceneObject? SettingsScreen;
    public Countdown? countdown;
    public TextLabel? scoreText;
    public TextLabel? multiplierText;
    public AudioClip?[] multipSound = Array.Empty<AudioClip?>();
    public TextLabel? medkitCount;
    public TextLabel? passportCount;
    public TextLabel? ticketCount;
    public TextLabel? bibleCount;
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
    public string gameOverState = "GameOverTravel";

    protected bool m_Finished;

    // Never reset: a run that starts at another multiplier than the last one ended on sounds it.
    private int _oldMultiplier;

    private RunMechanics? m_Run;

    private readonly NumberText m_ScoreText = new();
    private readonly NumberText m_MultiplierText = new();
    private readonly NumberText m_MedkitText = new();
    private readonly NumberText m_PassportText = new();
    private readonly NumberText m_TicketText = new();
    private readonly NumberText m_BibleText = new();

    public RunMechanics Run => m_Run ??= new RunMechanics(this) { GameOverDelay = k_GameOverDelay, EndFadeOut = k_EndFadeOut };

    /// <summary>The run has ended (victory or death).</summary>
    public bool IsFinished => Run.IsFinished;

    public override string GetName() => StateName;

    public override void Enter(AState? from)
    {
        Director.instance?.GameStart();
        UIBackground?.SceneObject.SetActive(false);
        StartGame();
        GUITranslator.Instance?.localisedObjectsInScene.AddRange(textsForForcedTranslation);
        StartTask(PlayThemes());
    }

    /// <summary>Takes the widgets of the display built for this run: the four counters are items 1 to 4.</summary>
    public void UseDisplay(RunDisplay display)
    {
        scoreText = display.ScoreText;
        multiplierText = display.MultiplierText;
        medkitCount = display.ItemCount(0);
        passportCount = display.ItemCount(1);
        ticketCount = display.ItemCount(2);
        bibleCount = display.ItemCount(3);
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

    /// <summary>The selection's loop stops, the intro clip plays once, then the loop theme.</summary>
    public IEnumerator PlayThemes()
    {
        StartTask(MusicStop(SelectionLoop, 0f));
        if (introTheme != null)
        {
            StartTask(MusicPlay(introTheme, false, 1f, 0f));
            yield return Wait.Seconds(introTheme.Length);
        }
        // A run over before its intro was (the loop's fade-out has already been asked for) keeps quiet.
        if (!Run.IsFinished)
        {
            StartTask(MusicPlay(musicTheme, true, 1f, 0f));
        }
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
            int m = trackManager.Multiplier;
            if (_oldMultiplier != m)
            {
                PlayMultiplierSound(m);
            }
            if (multiplierText != null)
            {
                multiplierText.text = m_MultiplierText.Format(m, "D", null, "x");
                if (multiplierText.SceneObject.ActiveSelf != m > 1)
                {
                    multiplierText.SceneObject.SetActive(m > 1);
                }
            }
            _oldMultiplier = m;
        }
        if (characterController != null)
        {
            SetCount(medkitCount, m_MedkitText, characterController.Item1Count);
            SetCount(passportCount, m_PassportText, characterController.Item2Count);
            SetCount(ticketCount, m_TicketText, characterController.Item3Count);
            SetCount(bibleCount, m_BibleText, characterController.Item4Count);
        }
    }

    // A multiplier without a clip of its own stays silent.
    private void PlayMultiplierSound(int multiplier)
    {
        int index = multiplier - 1;
        if (index >= 0 && index < multipSound.Length && multipSound[index] is { } clip)
        {
            trackManager?.Audio?.PlayOneShot(clip);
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
        // Deactivating the state's object also ends PlayThemes if the intro is still playing.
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
