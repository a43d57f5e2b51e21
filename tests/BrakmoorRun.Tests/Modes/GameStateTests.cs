/*
 * Plays whole runs in a RunSceneFixture to check how a run ends, what its display shows, how
 * pausing works and how a direct start looks. Tests set the runner's or track's fields, step the
 * world, then read the popups, labels, sounds and clock. Many are repeated for each run state the
 * fixture lists, since their intros and music may differ. The order of steps matters: the intro
 * brings a countdown, the track starts moving, and a finished run shows its popup only after a
 * delay.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Content.Characters;
using System.Numerics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Modes;

public sealed class GameStateEndOfRunTests : IDisposable
{
    /// <summary>
    /// Set by each test, because the run state is a constructor argument. Dispose allows for null
    /// in case the fixture itself could not be built.
    /// </summary>
    private RunSceneFixture m_F = null!;

    public void Dispose() => m_F?.Dispose();

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Victory_and_the_last_life_lost_in_one_frame_end_as_a_win(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.Runner.isVictory = true;
        // Both endings are set before the same step, so the run sees them in one frame and has to
        // choose. Victory wins: its clip plays once, the death clip does not, and the animator is
        // never told the runner is dead.
        m_F.Runner.CurrentLife = 0;
        m_F.T.Step();

        Assert.True(m_F.Run.IsFinished);
        Assert.Equal(1, m_F.Count(ClipNames.Victory));
        Assert.Equal(0, m_F.Count(ClipNames.Death));
        Assert.False(m_F.Runner.character!.animator!.GetBool("Dead"));
        // Goes 0.05 seconds past the delay, so that the popup has had time to open.
        m_F.T.StepSeconds(m_F.Run.Run.GameOverDelay + 0.05f);
        Assert.True(m_F.Parts.WinPopup!.ActiveSelf);
        Assert.False(m_F.Parts.LosePopup!.ActiveSelf);
    }

    public static TheoryData<bool> Endings => new() { true, false };

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStatesAndFlags), MemberType = typeof(RunSceneFixture))]
    public void A_run_ends_once_however_many_frames_follow(string runState, bool victory)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The travel run's loop waits for its intro clip.
        m_F.T.StepUntil(() => m_F.MusicVoicePlaying(m_F.LoopTheme), 60 * 30);
        if (victory)
        {
            m_F.Runner.isVictory = true;
        }
        else
        {
            m_F.Runner.CurrentLife = 0;
        }
        // One frame is enough to end the run: the track stops and both buttons are locked long
        // before the popup appears.
        m_F.T.Step();
        Assert.False(m_F.Track.IsMoving);
        Assert.False(m_F.Parts.PauseButton!.interactable);
        Assert.False(m_F.Parts.SettingsButton!.interactable);

        // Hiding the popup once it is up shows whether a second end-of-run delay is still pending.
        m_F.T.StepSeconds(m_F.Run.Run.GameOverDelay + 0.05f);
        SceneObject popup = victory ? m_F.Parts.WinPopup! : m_F.Parts.LosePopup!;
        Assert.True(popup.ActiveSelf);
        popup.SetActive(false);
        // If a second ending were still waiting, it would open the hidden popup again or raise one
        // of the clip counts below.
        m_F.T.StepSeconds(6f);

        Assert.False(popup.ActiveSelf);
        Assert.False(m_F.MusicVoicePlaying(m_F.LoopTheme));
        Assert.Equal(victory ? 1 : 0, m_F.Count(ClipNames.Victory));
        // The winning theme is counted apart from the victory clip; each plays once on a win and
        // not at all on a loss.
        Assert.Equal(victory ? 1 : 0, m_F.Count(m_F.Run.Run.WinningTheme!.Name));
        Assert.Equal(victory ? 0 : 1, m_F.Count(ClipNames.Death));
        Assert.Equal(!victory, m_F.Runner.character!.animator!.GetBool("Dead"));
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStatesAndFlags), MemberType = typeof(RunSceneFixture))]
    public void The_popup_stays_closed_until_its_delay_is_over(string runState, bool victory)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The track can start while the last digit is still up, so both conditions are needed
        // before the run counts as fully under way.
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        if (victory)
        {
            m_F.Runner.isVictory = true;
        }
        else
        {
            m_F.Runner.CurrentLife = 0;
        }
        m_F.T.Step();
        SceneObject popup = victory ? m_F.Parts.WinPopup! : m_F.Parts.LosePopup!;
        // Stops 0.05 seconds short of the delay, and the later 0.1 goes about as far past it. The
        // two checks thus close in on the moment of opening.
        m_F.T.StepSeconds(m_F.Run.Run.GameOverDelay - 0.05f);
        Assert.False(popup.ActiveSelf);
        Assert.False(m_F.Parts.WinPopup!.ActiveSelf || m_F.Parts.LosePopup!.ActiveSelf);
        m_F.T.StepSeconds(0.1f);
        Assert.True(popup.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void The_lose_popup_shows_this_runs_numbers_in_the_frame_it_opens(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        // Two runs in one fixture: 12,345 with 5 items, then 67 with 7. The second would show the
        // first one's numbers if the popup kept them.
        int[] scores = { 12_345, 67 };
        foreach (int score in scores)
        {
            m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
            m_F.Track.Score = score;
            m_F.Runner.Item1Count = score % 10;
            m_F.Runner.CurrentLife = 0;
            // The frame's drawing comes after the task that opens the popup: check what it drew.
            m_F.T.StepUntil(() => m_F.Parts.LosePopup!.ActiveSelf, 600);
            GameoverPopup popup = m_F.Parts.LosePopup!.GetComponent<GameoverPopup>()!;
            Assert.Equal(score.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("en-US")), popup.scoreText!.text);
            Assert.Equal((score % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), popup.item1Count!.text);
            // Leaves the finished run and then enters the same state again, which starts the next
            // round of the loop with a new run.
            m_F.Run.GameOver();
            m_F.T.Step();
            m_F.Manager.SwitchState(runState);
        }
    }

    [Fact]
    public void Popup_button_reaches_the_game_over_screen_with_the_score()
    {
        m_F = new RunSceneFixture();
        m_F.Track.Score = 12345;
        m_F.Runner.CurrentLife = 0;
        m_F.T.StepSeconds(3.1f);
        // The popup groups the digits of the score, while the game over screen reached below shows
        // them plain, as "12345".
        var popup = m_F.Parts.LosePopup!.GetComponent<Game.Modes.GameoverPopup>()!;
        Assert.Equal("12,345", popup.scoreText!.text);

        // Found by its path and clicked, so the test breaks if the button is moved or renamed, as
        // well as when it is no longer wired to the run.
        m_F.Parts.LosePopup!.Node.FindPath("Panel/ContinueButton")!.SceneObject.GetComponent<UiButton>()!.Click();

        var gameOver = Assert.IsType<GameOverState>(m_F.Manager.TopState);
        Assert.Equal(GameOverState.DefaultStateId, gameOver.GetName());
        Assert.Equal("12345", gameOver.scoreText!.text);
        // Leaving the run must also switch its object off, or it would stay active beneath the new
        // screen.
        Assert.False(((Component)m_F.Run).SceneObject.ActiveSelf);
        gameOver.SceneObject.Node.Find(GameOverScreen.RetryName)!.SceneObject.GetComponent<UiButton>()!.Click();
        Assert.Equal(MenuState.StateName, m_F.Manager.TopState!.GetName());
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Pause_is_refused_once_the_run_has_finished(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.Runner.CurrentLife = 0;
        m_F.T.Step();

        // Both ways into a pause are tried, the direct call and the application going to the
        // background. Neither may open the menu or stop the clock, because the end-of-run delay
        // still has to pass.
        m_F.Run.Pause();
        m_F.T.World.SetApplicationPaused(true);

        Assert.False(m_F.Parts.PauseMenu!.SceneObject.ActiveSelf);
        Assert.Equal(1f, m_F.T.Clock.TimeScale);
    }
}

public sealed class GameStateDisplayTests : IDisposable
{
    private readonly RunSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Theory]
    [InlineData("en-US", "1,000,000")]
    [InlineData("es-ES", "1.000.000")]
    [InlineData("pt-BR", "1.000.000")]
    public void Score_of_a_million_has_the_languages_thousands_separators(string code, string expected)
    {
        // Only the language changes between the cases; the separators must follow it at the next
        // frame.
        GUITranslator.Instance!.SetLanguage(code);
        m_F.Track.Score = 1_000_000;
        m_F.T.Step();
        Assert.Equal(expected, m_F.State.scoreText!.text);

        // The label's text is rewritten in place; a value of another length still reads right.
        m_F.Track.Score = 2_000_000;
        m_F.T.Step();
        // Replacing the 1 gives the two-million text with whichever separator the language uses.
        Assert.Equal(expected.Replace('1', '2'), m_F.State.scoreText.text);
        m_F.Track.Score = 999;
        m_F.T.Step();
        // The text shrinks from nine characters to three, so any digits left over from the longer
        // value would show.
        Assert.Equal("999", m_F.State.scoreText.text);
    }

    /// <summary>
    /// At 1 the label is hidden, and the null means that its text is not checked.
    /// </summary>
    [Theory]
    [InlineData(1, false, null)]
    [InlineData(2, true, "x2")]
    [InlineData(5, true, "x5")]
    public void Multiplier_label_shows_only_above_one(int multiplier, bool shown, string? text)
    {
        m_F.Track.Multiplier = multiplier;
        m_F.T.Step();
        TextLabel label = m_F.State.multiplierText!;
        Assert.Equal(shown, label.SceneObject.ActiveSelf);
        if (text != null)
        {
            Assert.Equal(text, label.text);
        }
    }

    [Fact]
    public void Item_counters_show_the_first_three_slots_and_buttons_follow_the_track()
    {
        m_F.Runner.Item1Count = 7;
        m_F.Runner.Item2Count = 12;
        m_F.Runner.Item3Count = 1234;
        // The display has three counters, so this 99 must not turn up in any of them. The third
        // value also shows that counters have no thousands separator.
        m_F.Runner.Item4Count = 99;
        m_F.T.Step();
        Assert.Equal(new[] { "7", "12", "1234" }, new[] { m_F.State.itemClass1Count!.text, m_F.State.itemClass2Count!.text, m_F.State.itemClass3Count!.text });
        // The track has not started yet, and the buttons open up only once it moves.
        Assert.False(m_F.State.pauseButton!.interactable);

        m_F.Track.StartMove(true);
        m_F.T.Step();
        Assert.True(m_F.State.pauseButton.interactable);
        Assert.True(m_F.State.settingsButton!.interactable);
    }
}

public sealed class GameStatePauseTests : IDisposable
{
    private RunSceneFixture m_F = null!;

    public void Dispose() => m_F?.Dispose();

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Pause_during_the_intros_countdown_freezes_it_and_resume_continues_it_to_a_moving_track(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The first count of a run comes from the intro; the track starts only when the runner's
        // animation reaches its running state, so the resumed animation must carry on to it.
        m_F.T.StepUntil(() => m_F.Countdown.SceneObject.ActiveSelf, 600);
        // Takes the count part of the way, to about 1.4 of its 3 seconds, so that a continued
        // count can be told from a restarted one.
        m_F.T.StepSeconds(1.6f, 0.1f);
        float left = m_F.Countdown.Value;
        Assert.False(m_F.Track.IsMoving);

        m_F.Run.Pause();
        Assert.Equal(0f, m_F.T.Clock.TimeScale);
        Assert.True(m_F.Parts.PauseMenu!.SceneObject.ActiveSelf);
        Assert.False(m_F.Parts.WholeUI!.SceneObject.ActiveSelf);
        Assert.True(m_F.Countdown.IsPaused);
        // World frames go on while the time scale is 0, so the value has to stay exactly the same.
        m_F.T.Step(30);
        Assert.Equal(left, m_F.Countdown.Value);

        m_F.Run.Resume();
        Assert.Equal(1f, m_F.T.Clock.TimeScale);
        Assert.False(m_F.Parts.PauseMenu.SceneObject.ActiveSelf);
        m_F.T.Step();
        // Continued from where it stood, not started over.
        Assert.InRange(m_F.Countdown.Value, left - 0.05f, left);
        // The count must finish first, and only then is the track given its 120 frames to start.
        m_F.T.StepUntil(() => !m_F.Countdown.SceneObject.ActiveSelf, 200);
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 120);
        Assert.Equal(m_F.Track.minSpeed, m_F.Track.Speed, 1);
        Assert.True(m_F.Runner.character!.animator!.Enabled);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStatesAndFlags), MemberType = typeof(RunSceneFixture))]
    public void Pause_in_the_frame_the_track_starts_before_the_intros_count_has_gone_still_resumes_moving(string runState, bool pausedTwice)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The running state's hook starts the track while the last digit of the count is still up.
        m_F.T.StepUntil(() => m_F.Countdown.SceneObject.ActiveSelf, 600);
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 600);
        // Makes sure that the overlap this test is about really exists: the track moves while the
        // count is still shown.
        Assert.True(m_F.Countdown.SceneObject.ActiveSelf);
        m_F.Run.Pause();
        m_F.T.Step(10);
        if (pausedTwice)
        {
            // Called on a run that is already paused. The resume below must still bring the track
            // back, so the second call may not overwrite what the first one noted about the run.
            m_F.Run.Settings();
            m_F.T.Step(10);
        }

        m_F.Run.Resume();
        m_F.T.StepUntil(() => !m_F.Countdown.SceneObject.ActiveSelf, 60);
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 60);
        Assert.True(m_F.Runner.character!.animator!.Enabled);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Pause_while_running_then_resume_costs_a_fresh_countdown_and_restarts_at_minimum_speed(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.Track.StartMove(true);
        // Gives the track a speed of its own, so the last assertion can show that resuming drops
        // it for the minimum.
        m_F.Track.Speed = 20f;
        m_F.T.Step();
        m_F.Run.Pause();
        Assert.False(m_F.Track.IsMoving);
        Assert.False(m_F.Runner.character!.animator!.Enabled);
        float time = m_F.T.Clock.Time;
        m_F.T.Step(60);
        // The clock itself stands still over 60 frames, not just the track.
        Assert.Equal(time, m_F.T.Clock.Time);

        m_F.Run.Resume();
        Assert.True(m_F.Countdown.SceneObject.ActiveSelf);
        // Unlike a pause during the intro, a pause on a moving track brings a new count from 3.
        Assert.Equal(3f, m_F.Countdown.Value);
        // Stops just short of the three seconds, when the track must still be waiting; it then has
        // 30 frames to start.
        m_F.T.StepSeconds(2.9f);
        Assert.False(m_F.Track.IsMoving);
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 30);
        Assert.Equal(m_F.Track.minSpeed, m_F.Track.Speed, 1);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Pause_between_the_finish_line_and_the_win_leaves_the_finished_run_standing(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        m_F.T.StepSeconds(0.5f);
        // Crossing the finish line: a few steps to a stop, then the win.
        m_F.Runner.characterCollider!.StartTask(m_F.Runner.Victory());
        // Three frames put the pause inside the Victory task, after it has begun and before it
        // marks the run as finished.
        m_F.T.Step(3);
        m_F.Run.Pause();
        m_F.T.Step(10);
        m_F.Run.Resume();

        // Resuming has to let the interrupted task go on to the win by itself.
        m_F.T.StepUntil(() => m_F.Run.IsFinished, 60);
        int score = m_F.Track.Score;
        for (int i = 0; i < 8 * 60; i++)
        {
            // Checked after each of the 480 frames, so even a short restart of the track is
            // caught; a look at the end alone could miss it.
            m_F.T.Step();
            Assert.False(m_F.Track.IsMoving, "the finished run moved again");
        }
        Assert.Equal(score, m_F.Track.Score);
        Assert.True(m_F.Parts.WinPopup!.ActiveSelf);
        Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
        // The victory animation must still be playing, so the resume has not sent the runner back
        // to running.
        Assert.Equal(RunnerAnimationNames.Victory, m_F.Runner.character!.animator!.GetCurrentAnimatorStateInfo(0).State?.Name);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Pause_in_the_intros_prayer_lets_the_intro_bring_its_one_count_before_the_track_moves(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The name is read from the animator instead of being fixed here, so the test works for
        // each run state's own intro.
        string intro = RunnerState;
        m_F.T.StepSeconds(1f);
        // Confirms that the pause below falls within the intro, before any count has appeared.
        Assert.Equal(intro, RunnerState);
        Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
        m_F.Run.Pause();
        m_F.T.Step(20);
        m_F.Run.Resume();

        int counts = 0;
        bool wasCounting = false;
        float last = 0f;
        while (!(m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf))
        {
            m_F.T.Step();
            bool counting = m_F.Countdown.SceneObject.ActiveSelf;
            // A new count shows either as the label turning up after being hidden or as its value
            // rising while it stays up, for example from 0.4 back to 3. Testing both also catches
            // a restart with no hidden frame in between.
            if (counting && (!wasCounting || m_F.Countdown.Value > last))
            {
                counts++;
            }
            if (m_F.Track.IsMoving)
            {
                Assert.NotEqual(intro, RunnerState);
                // A little overlap is normal, so the track may move once less than 0.1 seconds is
                // left.
                Assert.True(!counting || m_F.Countdown.Value < 0.1f, "the track moved with the count up");
            }
            wasCounting = counting;
            last = m_F.Countdown.Value;
            // Turns a run that never starts into a failure, where the loop would otherwise go on
            // for ever.
            Assert.True(m_F.T.Clock.Time < 30f, "the track never started");
        }
        Assert.Equal(1, counts);
        // Four seconds is longer than a whole count, and after it the track must still be moving
        // with no count up.
        m_F.T.StepSeconds(4f);
        Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
        Assert.True(m_F.Track.IsMoving);
    }

    /// <summary>
    /// Gives an empty string when the animator has no current state, so comparisons need no null
    /// check.
    /// </summary>
    private string RunnerState => m_F.Runner.character!.animator!.GetCurrentAnimatorStateInfo(0).State?.Name ?? "";

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void A_shown_tutorial_prompt_does_not_lift_the_pause(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        var tutorial = ((Component)m_F.Run).Node.Find(GameState.TutorialName)!.SceneObject.GetComponent<Tutorial>()!;
        TutorialObstacle obstacle = m_F.T.World.CreateObject("TutorialVolume").AddComponent<TutorialObstacle>();
        obstacle.movement = MovementType.Jump;
        // Places the obstacle 7.5 units ahead of the runner along z. The prompt then slows time to
        // half within one frame.
        obstacle.Node.Position = m_F.Runner.characterCollider!.Node.Position + new Vector3(0, 0, 7.5f);
        tutorial.Show(m_F.Runner.characterCollider, obstacle);
        m_F.T.Step();
        Assert.Equal(0.5f, m_F.T.Clock.TimeScale, 2);

        m_F.Run.Pause();
        // The prompt stays up during these frames, so if it set its own time scale again the clock
        // would no longer read 0.
        m_F.T.Step(10);
        Assert.Equal(0f, m_F.T.Clock.TimeScale);

        m_F.Run.Resume();
        m_F.T.Step();
        // The prompt's half speed comes back after the pause, not the normal speed of 1.
        Assert.Equal(0.5f, m_F.T.Clock.TimeScale, 2);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStatesAndFlags), MemberType = typeof(RunSceneFixture))]
    public void Going_to_the_background_pauses_and_coming_back_leaves_it_paused(string runState, bool toBackground)
    {
        m_F = new RunSceneFixture(runState: runState);
        // The expected outcome. Without a trip to the background the test sends only the return
        // signal, which must neither pause the run nor stop its track.
        bool paused = toBackground;
        m_F.Track.StartMove(true);
        m_F.T.Step();
        if (toBackground)
        {
            m_F.T.World.SetApplicationPaused(true);
            m_F.T.Step();
        }
        // Coming back does not resume by itself; a run paused on the way out keeps its menu open
        // and its clock at 0.
        m_F.T.World.SetApplicationPaused(false);
        m_F.T.Step();

        Assert.Equal(paused, m_F.Parts.PauseMenu!.SceneObject.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, m_F.T.Clock.TimeScale);
        Assert.Equal(!paused, m_F.Track.IsMoving);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Main_menu_restores_time_before_the_next_screen_and_saves_the_settings(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        // No real time scale is negative, so if this value is still there at the end, the menu was
        // never activated.
        float timeScaleAtEntry = -1f;
        AState menu = m_F.Manager.states.First(state => state.GetName() == m_F.Run.Run.MainMenuState);
        // The spy reads the clock at the moment the menu's object is switched on. A check after
        // MainMenu returns could not tell whether time was restored before or after that.
        menu.SceneObject.AddComponent<EnterSpy>().onActivate = () => timeScaleAtEntry = m_F.T.Clock.TimeScale;
        string savePath = Path.Combine(m_F.T.Data.Path, PlayerData.Instance.saveFile);
        // With the old file gone, its existence later proves that a save took place.
        File.Delete(savePath);
        PlayerData.Instance.musicVolume = -12f;

        m_F.Run.Pause();
        m_F.Run.MainMenu();

        Assert.Equal(1f, timeScaleAtEntry);
        Assert.Same(menu, m_F.Manager.TopState);
        Assert.False(((Component)m_F.Run).SceneObject.ActiveSelf);
        Assert.False(m_F.T.World.Audio.Paused);
        Assert.True(File.Exists(savePath));
        // Overwrites the value in memory, so the -12 checked below can only have come from the
        // file.
        PlayerData.Instance.musicVolume = 0f;
        PlayerData.Instance.Read();
        Assert.Equal(-12f, PlayerData.Instance.musicVolume);
    }

    /// <summary>
    /// Calls back when its object becomes active. The callback is assigned after the component is
    /// added, so an activation before that is ignored.
    /// </summary>
    private sealed class EnterSpy : Component
    {
        public Action? onActivate;

        protected override void OnActivate() => onActivate?.Invoke();
    }
}

public sealed class DirectRunStartTests : IDisposable
{
    private readonly RunSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Fact]
    public void Started_from_the_command_line_the_run_opens_on_its_own_camera_without_a_blend()
    {
        m_F.T.Step();
        CameraBrain brain = Director.instance!.brain!;
        // After a single frame the brain is already on the player's camera and not blending, so a
        // direct start shows no swing over from the selection view.
        Assert.Same(Director.instance.camPlayer, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Same(m_F.State.SceneObject, m_F.T.World.Find(GameState.ObjectName));
        // The first state in the manager's list must be inactive, which shows that the run did not
        // open on top of it.
        Assert.False(m_F.Manager.states[0].SceneObject.ActiveSelf);
    }
}
