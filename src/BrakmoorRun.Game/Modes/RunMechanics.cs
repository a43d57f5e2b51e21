using System.Collections;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The rules every run state runs on, whatever its display and music: the opening of a run, the
/// watch for victory (which beats a death in the same frame) or the last life lost, the delay before
/// the end-of-run popup, pause and resume with their countdown, the main menu and the exit. Its timed
/// tasks run on the owning state, so they end when the state's object is deactivated.
/// </summary>
public sealed class RunMechanics
{
    public const string TutorialName = "Tutorial";
    public const string StartTipState = "ShowStartTip";

    private static readonly int s_DeadHash = Animator.StringToHash("Dead");

    private readonly AState m_Owner;
    private RunParts m_Parts = new();
    private bool m_Finished;

    /// <summary>A resume's countdown is in progress; the track starts when it is over.</summary>
    private bool m_WaitingToStart;

    /// <summary>The track was moving when the last pause stopped it.</summary>
    private bool m_MovingWhenPaused;

    /// <summary>The track has moved in this run: the intro is over.</summary>
    private bool m_HasMoved;

    public RunMechanics(AState owner)
    {
        m_Owner = owner;
        m_GameOverWait = new GameOverWait(this);
    }

    private readonly GameOverWait m_GameOverWait;

    /// <summary>Seconds from the end of a run to its popup.</summary>
    public float GameOverDelay { get; init; } = 3f;

    /// <summary>Seconds over which the run's music fades out when the run ends.</summary>
    public float EndFadeOut { get; init; }

    public AudioClip? WinningTheme { get; set; }

    public string MainMenuState { get; set; } = "Menu";

    public string GameOverState { get; set; } = "GameOver";

    public bool IsFinished => m_Finished;

    public RunParts Parts => m_Parts;

    private World World => m_Owner.World;

    /// <summary>Opens a run: the display as a run starts, then the track laid and the runner's intro under the cover.</summary>
    public void Begin(RunParts parts)
    {
        m_Parts = parts;
        m_Owner.SceneObject.SetActive(true);
        parts.WholeUI?.SceneObject.SetActive(true);
        parts.PauseButton?.SceneObject.SetActive(true);
        parts.SettingsButton?.SceneObject.SetActive(true);
        parts.PauseMenu?.SceneObject.SetActive(false);
        parts.LosePopup?.SetActive(false);
        parts.WinPopup?.SetActive(false);
        parts.StartTipAnimator?.Play(StartTipState);
        // A count left up by a run abandoned in the middle of it must not greet this one.
        parts.Countdown?.Cancel();
        // A pause abandoned through the main menu left the tutorial switched off.
        SetTutorialRunning(true);
        m_Finished = false;
        m_WaitingToStart = false;
        m_MovingWhenPaused = false;
        m_HasMoved = false;
        SetButtonsInteractable(true);
        parts.Track?.Begin();
        FillTrack();
        parts.FadeCover?.Cover();
    }

    /// <summary>
    /// The per-tick watch: true while the display should be refreshed (the run goes on, or it has
    /// just ended). The end's sounds and its popup delay are started exactly once.
    /// </summary>
    public bool Watch()
    {
        CharacterInputController? runner = m_Parts.Runner;
        if (m_Finished || runner == null)
        {
            return false;
        }
        Character? character = runner.character;
        string theme = m_Owner.musicTheme?.Name ?? "";
        if (runner.isVictory)
        {
            m_Owner.StopMusic(theme, EndFadeOut);
            m_Owner.PlayMusic(WinningTheme, false, 1f, 0f);
            character?.audioSource?.PlayOneShot(character.victorySound);
        }
        else if (runner.CurrentLife > 0)
        {
            m_HasMoved |= m_Parts.Track != null && m_Parts.Track.IsMoving;
            return true;
        }
        else
        {
            m_Owner.StopMusic(theme, EndFadeOut);
            character?.audioSource?.PlayOneShot(character.deathSound);
            character?.animator?.SetBool(s_DeadHash, true);
        }
        m_Owner.RunTask(WaitForGameOver());
        return true;
    }

    /// <summary>
    /// A timed task: ends the run (the track stops, the buttons go dead) and opens the end popup
    /// <see cref="GameOverDelay"/> seconds later. An object restarted at each run's end, so the end allocates nothing.
    /// </summary>
    public IEnumerator WaitForGameOver() => m_GameOverWait.Restart();

    private void FinishRun()
    {
        m_Finished = true;
        m_Parts.Track?.StopMove();
        SetButtonsInteractable(false);
        // A resume's count still up belongs to a run that is over; the pose of the end must play
        // even if a pause had stopped the runner's animation.
        m_Parts.Countdown?.Cancel();
        EnableRunnerAnimation();
    }

    private sealed class GameOverWait : IEnumerator
    {
        private readonly RunMechanics m_Run;
        private bool m_Waiting;
        private object? m_Current;

        public GameOverWait(RunMechanics run) => m_Run = run;

        public object? Current => m_Current;

        public GameOverWait Restart()
        {
            m_Waiting = false;
            m_Current = null;
            return this;
        }

        public bool MoveNext()
        {
            if (!m_Waiting)
            {
                m_Waiting = true;
                m_Run.FinishRun();
                m_Current = Wait.Seconds(m_Run.GameOverDelay);
                return true;
            }
            m_Current = null;
            m_Run.OpenGameOverPopup();
            return false;
        }

        public void Reset() => Restart();
    }

    public void OpenGameOverPopup()
    {
        if (m_Parts.Runner != null && m_Parts.Runner.isVictory)
        {
            m_Parts.WinPopup?.SetActive(true);
        }
        else
        {
            m_Parts.LosePopup?.SetActive(true);
        }
    }

    /// <summary>The pause and settings buttons work exactly while the track moves.</summary>
    public void UpdateButtons() => SetButtonsInteractable(m_Parts.Track != null && m_Parts.Track.IsMoving);

    public void Pause()
    {
        if (m_Finished || World.Audio.Paused)
        {
            return;
        }
        Log.Info("Run paused");
        World.Clock.TimeScale = 0f;
        m_Parts.PauseMenu?.SceneObject.SetActive(true);
        m_Parts.WholeUI?.SceneObject.SetActive(false);
        // A second pause (the settings, the application sent away) finds the track already stopped.
        m_MovingWhenPaused |= m_Parts.Track != null && m_Parts.Track.IsMoving;
        m_HasMoved |= m_MovingWhenPaused;
        m_Parts.Track?.StopMove();
        Animator? animator = m_Parts.Runner?.character?.animator;
        if (animator != null)
        {
            animator.Enabled = false;
        }
        Countdown? countdown = m_Parts.Countdown;
        if (countdown != null && countdown.SceneObject.ActiveInHierarchy)
        {
            countdown.Pause();
        }
        // A shown tutorial prompt sets the time scale every frame; it must not lift the pause.
        SetTutorialRunning(false);
    }

    /// <summary>
    /// The back key (Escape) or a pad's Start: it pauses a run and, on the pause menu, resumes it as
    /// the resume button does; with the settings panel up it closes the panel and the run stays paused.
    /// </summary>
    public void HandleBackKey()
    {
        if (!World.Input.BackKeyDown && !World.Input.KeyPressed(InputKey.Pause))
        {
            return;
        }
        SceneObject? settings = m_Parts.SettingsScreen;
        if (settings != null && settings.ActiveSelf)
        {
            UiButton? close = settings.GetComponent<Screens.SettingsStateless>()?.Close;
            if (close != null)
            {
                close.Click();
            }
            else
            {
                settings.SetActive(false);
            }
            return;
        }
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>The pause menu is up (the run is paused).</summary>
    public bool IsPaused => m_Parts.PauseMenu != null && m_Parts.PauseMenu.SceneObject.ActiveSelf;

    public void Settings()
    {
        m_Parts.SettingsScreen?.SetActive(true);
        Pause();
    }

    public void Resume()
    {
        Log.Info("Run resumed");
        bool movingWhenPaused = m_MovingWhenPaused;
        m_MovingWhenPaused = false;
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        SetTutorialRunning(true);
        m_Parts.PauseMenu?.SceneObject.SetActive(false);
        m_Parts.WholeUI?.SceneObject.SetActive(true);
        if (m_Finished)
        {
            return;
        }
        Countdown? countdown = m_Parts.Countdown;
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
                m_Owner.StartTask(MoveWhenCounted());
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
        m_Owner.StartTask(WaitToStart());
    }

    public IEnumerator WaitToStart()
    {
        m_Parts.Countdown?.StartCountdown();
        IEnumerator wait = MoveWhenCounted();
        while (wait.MoveNext())
        {
            yield return wait.Current;
        }
    }

    public void MainMenu()
    {
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        m_Parts.Track?.End();
        PlayerData.Instance.Save();
        m_Owner.manager?.SwitchState(MainMenuState);
    }

    public void GameOver() => m_Owner.manager?.SwitchState(GameOverState);

    /// <summary>Leaving the state: the track ends, time runs again, the settings record is saved.</summary>
    public void Exit()
    {
        World.Clock.TimeScale = 1f;
        World.Audio.Paused = false;
        m_Parts.Countdown?.Cancel();
        m_Parts.Track?.End();
        PlayerData.Instance.Save();
    }

    /// <summary>Only going to the background pauses; coming back leaves the pause menu up.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Pause();
        }
    }

    /// <summary>Waits for the count on show to run out, then starts the track at its minimum speed.</summary>
    private IEnumerator MoveWhenCounted()
    {
        m_WaitingToStart = true;
        Countdown? countdown = m_Parts.Countdown;
        while (countdown != null && countdown.SceneObject.ActiveInHierarchy)
        {
            yield return null;
        }
        m_WaitingToStart = false;
        // The run may have ended while the count was up (the finish line's last steps).
        if (!m_Finished)
        {
            m_Parts.Track?.StartMove(true);
        }
    }

    /// <summary>Lays the whole visible track now, so the run is never shown while it pops in.</summary>
    private void FillTrack()
    {
        Track.TrackManager? track = m_Parts.Track;
        if (track == null)
        {
            return;
        }
        int count = track.Segments.Count;
        while (count < track.desiredSegmentCount)
        {
            track.SpawnNewSegment();
            if (track.Segments.Count == count)
            {
                // No theme to spawn from.
                return;
            }
            count = track.Segments.Count;
        }
    }

    private void EnableRunnerAnimation()
    {
        Animator? animator = m_Parts.Runner?.character?.animator;
        if (animator != null)
        {
            animator.Enabled = true;
        }
    }

    private void SetTutorialRunning(bool running)
    {
        Tutorial? tutorial = m_Owner.Node.Find(TutorialName)?.SceneObject.GetComponent<Tutorial>();
        if (tutorial != null)
        {
            tutorial.Enabled = running;
        }
    }

    private void SetButtonsInteractable(bool value)
    {
        if (m_Parts.PauseButton != null)
        {
            m_Parts.PauseButton.interactable = value;
        }
        if (m_Parts.SettingsButton != null)
        {
            m_Parts.SettingsButton.interactable = value;
        }
    }
}
