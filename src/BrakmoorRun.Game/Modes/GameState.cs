using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The plain run. Entering starts the track and the run's music; each tick refreshes the display and
/// watches the runner for victory (which beats a death in the same frame) or the last life lost, and
/// 3 s after the end opens the win or lose popup, whose button goes on to the game-over screen. A
/// pause freezes time; resuming costs a fresh countdown and restarts the track at minimum speed.
/// Leaving ends the track and saves the settings record.
/// </summary>
public class GameState : AState
{
    public const string StateName = "Game";

    /// <summary>The name of the state's own object; the countdown hook finds the running state by it.</summary>
    public const string ObjectName = "GameVeskRun";

    public const string StartTipState = "ShowStartTip";

    /// <summary>The tutorial overlay, a direct child of the state's object.</summary>
    public const string TutorialName = "Tutorial";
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

    /// <summary>A resume's countdown is in progress; the track starts when it is over.</summary>
    private bool m_WaitingToStart;

    /// <summary>The track was moving when the last pause stopped it.</summary>
    private bool m_MovingWhenPaused;

    /// <summary>The track has moved in this run: the intro is over.</summary>
    private bool m_HasMoved;

    private readonly NumberText m_ScoreText = new();
    private readonly NumberText m_MultiplierText = new();
    private readonly NumberText m_Item1Text = new();
    private readonly NumberText m_Item2Text = new();
    private readonly NumberText m_Item3Text = new();

    /// <summary>The run has ended (victory or death).</summary>
    public bool IsFinished => m_Finished;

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

    public void StartGame()
    {
        SceneObject.SetActive(true);
        wholeUI?.SceneObject.SetActive(true);
        pauseButton?.SceneObject.SetActive(true);
        settingsButton?.SceneObject.SetActive(true);
        pauseMenu?.SceneObject.SetActive(false);
        losePopup?.SetActive(false);
        winPopup?.SetActive(false);
        startTipAnimator?.Play(StartTipState);
        // A count left up by a run abandoned in the middle of it must not greet this one.
        countdown?.Cancel();
        // A pause abandoned through the main menu left the tutorial switched off.
        SetTutorialRunning(true);
        m_Finished = false;
        m_WaitingToStart = false;
        m_MovingWhenPaused = false;
        m_HasMoved = false;
        SetButtonsInteractable(true);
        trackManager?.Begin();
        FillTrack();
        fadeCover?.Cover();
    }

    /// <summary>Lays the whole visible track now, so the run is never shown while it pops in.</summary>
    private void FillTrack()
    {
        if (trackManager == null)
        {
            return;
        }
        int count = trackManager.Segments.Count;
        while (count < trackManager.desiredSegmentCount)
        {
            trackManager.SpawnNewSegment();
            if (trackManager.Segments.Count == count)
            {
                // No theme to spawn from.
                return;
            }
            count = trackManager.Segments.Count;
        }
    }

    public override void Tick()
    {
        GUITranslator.Instance?.UpdadeGUI();
        if (m_Finished || characterController == null)
        {
            return;
        }
        Character? character = characterController.character;
        if (characterController.isVictory)
        {
            StartTask(MusicStop(musicTheme?.Name ?? "", 0f));
            StartTask(MusicPlay(winningTheme, false, 1f, 0f));
            character?.audioSource?.PlayOneShot(character.victorySound);
        }
        else if (characterController.CurrentLife > 0)
        {
            m_HasMoved |= trackManager != null && trackManager.IsMoving;
            UpdateUI();
            return;
        }
        else
        {
            StartTask(MusicStop(musicTheme?.Name ?? "", 0f));
            character?.audioSource?.PlayOneShot(character.deathSound);
            character?.animator?.SetBool(s_DeadHash, true);
        }
        StartTask(WaitForGameOver());
        UpdateUI();
    }

    public IEnumerator WaitForGameOver()
    {
        m_Finished = true;
        trackManager?.StopMove();
        SetButtonsInteractable(false);
        // A resume's count still up belongs to a run that is over; the pose of the end must play
        // even if a pause had stopped the runner's animation.
        countdown?.Cancel();
        EnableRunnerAnimation();
        yield return Wait.Seconds(k_GameOverDelay);
        OpenGameOverPopup();
    }

    public void OpenGameOverPopup()
    {
        if (characterController != null && characterController.isVictory)
        {
            winPopup?.SetActive(true);
        }
        else
        {
            losePopup?.SetActive(true);
        }
    }

    public void UpdateUI()
    {
        bool moving = trackManager != null && trackManager.IsMoving;
        SetButtonsInteractable(moving);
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

    public void Pause()
    {
        if (m_Finished || World.Audio.Paused)
        {
            return;
        }
        World.Clock.TimeScale = 0f;
        pauseMenu?.SceneObject.SetActive(true);
        wholeUI?.SceneObject.SetActive(false);
        // A second pause (the settings, the application sent away) finds the track already stopped.
        m_MovingWhenPaused |= trackManager != null && trackManager.IsMoving;
        m_HasMoved |= m_MovingWhenPaused;
        trackManager?.StopMove();
        Animator? animator = characterController?.character?.animator;
        if (animator != null)
        {
            animator.Enabled = false;
        }
        if (countdown != null && countdown.SceneObject.ActiveInHierarchy)
        {
            countdown.Pause();
        }
        // A shown tutorial prompt sets the time scale every frame; it must not lift the pause.
        SetTutorialRunning(false);
    }

    public void Settings()
    {
        SettingsScreen?.SetActive(true);
        Pause();
    }

    public void Resume()
    {
        bool movingWhenPaused = m_MovingWhenPaused;
        m_MovingWhenPaused = false;
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        SetTutorialRunning(true);
        pauseMenu?.SceneObject.SetActive(false);
        wholeUI?.SceneObject.SetActive(true);
        if (m_Finished)
        {
            return;
        }
        if (countdown != null && countdown.SceneObject.ActiveInHierarchy)
        {
            countdown.Unpause();
            if (m_WaitingToStart)
            {
                return;
            }
            if (movingWhenPaused)
            {
                // The running state was entered before the intro's count had gone: its start of the
                // track is spent, so the end of the count restarts it.
                StartTask(MoveWhenCounted());
                return;
            }
            // The intro's count: only the runner's animation reaching its running state starts the
            // track, so it has to play on; no resume task is there to start it.
            EnableRunnerAnimation();
            return;
        }
        if (!m_HasMoved)
        {
            // Paused in the intro before its count: the intro plays on and brings its own count.
            EnableRunnerAnimation();
            return;
        }
        StartTask(WaitToStart());
    }

    private void EnableRunnerAnimation()
    {
        Animator? animator = characterController?.character?.animator;
        if (animator != null)
        {
            animator.Enabled = true;
        }
    }

    public IEnumerator WaitToStart()
    {
        countdown?.StartCountdown();
        IEnumerator wait = MoveWhenCounted();
        while (wait.MoveNext())
        {
            yield return wait.Current;
        }
    }

    /// <summary>Waits for the count on show to run out, then starts the track at its minimum speed.</summary>
    private IEnumerator MoveWhenCounted()
    {
        m_WaitingToStart = true;
        while (countdown != null && countdown.SceneObject.ActiveInHierarchy)
        {
            yield return null;
        }
        m_WaitingToStart = false;
        // The run may have ended while the count was up (the finish line's last steps).
        if (!m_Finished)
        {
            trackManager?.StartMove(true);
        }
    }

    public void MainMenu()
    {
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        trackManager?.End();
        PlayerData.Instance.Save();
        manager?.SwitchState(mainMenuState);
    }

    public void GameOver() => manager?.SwitchState(gameOverState);

    public void StartCountdown() => countdown?.StartCountdown();

    public override void Exit(AState to)
    {
        Director.instance?.GameEnd();
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        countdown?.Cancel();
        trackManager?.End();
        PlayerData.Instance.Save();
        UIBackground?.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only going to the background pauses; coming back leaves the pause menu up.
        if (paused)
        {
            Pause();
        }
    }

    private void SetTutorialRunning(bool running)
    {
        Tutorial? tutorial = Node.Find(TutorialName)?.SceneObject.GetComponent<Tutorial>();
        if (tutorial != null)
        {
            tutorial.Enabled = running;
        }
    }

    private void SetButtonsInteractable(bool value)
    {
        if (pauseButton != null)
        {
            pauseButton.interactable = value;
        }
        if (settingsButton != null)
        {
            settingsButton.interactable = value;
        }
    }

    private static void SetCount(TextLabel? label, NumberText text, int value)
    {
        if (label != null)
        {
            label.text = text.Format(value, "D", null);
        }
    }
}
