using System.Numerics;
using BrakmoorRun.Content.Characters;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>
/// Whatever way a run ended, the next one opens the same way: laid out and on its own camera under
/// the fade cover, the intro, the count at score 0, then the track.
/// </summary>
public sealed class RunOpeningTests : IDisposable
{
    private RunSceneFixture m_F = null!;
    private string m_IntroState = "";

    public void Dispose() => m_F?.Dispose();

    private static readonly string[] s_Endings =
    {
        "first run",
        "lost by a hit",
        "won",
        "pause while running, main menu",
        "pause in the prayer, main menu",
        "pause in the count, main menu",
        "pause at a tutorial prompt, main menu",
    };

    /// <summary>Each way a run can end, against each run state.</summary>
    public static TheoryData<string, string> Endings
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (string state in RunSceneFixture.RunStateNames)
            {
                foreach (string ending in s_Endings)
                {
                    data.Add(state, ending);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_next_run_opens_with_intro_then_count_at_zero_then_the_track(string runState, string ending)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_IntroState = RunnerState;
        if (ending != "first run")
        {
            EndFirstRun(ending);
        }
        // The command line's start entered the first run before any step: the screens lie between.
        m_F.Manager.SwitchState(m_F.Run.Run.MainMenuState);
        m_F.T.Step(5);
        m_F.Manager.SwitchState(runState);
        m_F.T.Step();
        CheckOpening();
    }

    private void EndFirstRun(string ending)
    {
        switch (ending)
        {
            case "lost by a hit":
                RunUntilMoving();
                m_F.Runner.CurrentLife = 1;
                HitNow();
                Assert.Equal(0, m_F.Runner.CurrentLife);
                LeaveThroughPopup(m_F.Parts.LosePopup!);
                break;
            case "won":
                RunUntilMoving();
                m_F.Runner.characterCollider!.StartTask(m_F.Runner.Victory());
                m_F.T.StepSeconds(0.5f);
                Assert.True(m_F.Run.IsFinished);
                LeaveThroughPopup(m_F.Parts.WinPopup!);
                break;
            case "pause while running, main menu":
                RunUntilMoving();
                PauseThenMainMenu();
                break;
            case "pause in the prayer, main menu":
                m_F.T.StepSeconds(1f);
                Assert.Equal(m_IntroState, RunnerState);
                Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
                PauseThenMainMenu();
                break;
            case "pause in the count, main menu":
                m_F.T.StepUntil(() => m_F.Countdown.SceneObject.ActiveSelf, 600);
                m_F.T.StepSeconds(1.2f);
                PauseThenMainMenu();
                break;
            case "pause at a tutorial prompt, main menu":
                RunUntilMoving();
                ShowTutorialPrompt();
                PauseThenMainMenu();
                break;
        }
        m_F.T.Step(30);
    }

    /// <summary>Checks the new run frame by frame, in the order a player sees it.</summary>
    private void CheckOpening()
    {
        // The first frame drawn: the whole track laid, the run's own camera without a blend, the
        // cover in front, nothing left over from before.
        CameraBrain brain = Director.instance!.brain!;
        Assert.Same(Director.instance.camPlayer, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        Assert.Equal((int)m_F.Track.desiredSegmentCount, m_F.Track.Segments.Count);
        Assert.True(m_F.Parts.FadeCover!.IsCovering);
        Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
        Assert.False(m_F.Track.IsMoving);
        Assert.Equal(0, m_F.Track.Score);
        Assert.Equal(m_IntroState, RunnerState);
        Assert.False(m_F.Parts.LosePopup!.ActiveSelf);
        Assert.False(m_F.Parts.WinPopup!.ActiveSelf);
        Assert.False(m_F.Parts.PauseMenu!.SceneObject.ActiveSelf);
        Tutorial tutorial = TutorialOverlay;
        Assert.True(tutorial.Enabled);
        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.Equal(1f, m_F.T.Clock.TimeScale);

        m_F.T.StepSeconds(0.5f);
        Assert.False(m_F.Parts.FadeCover.SceneObject.ActiveSelf);

        // The intro plays until its count; nothing moves meanwhile.
        while (!m_F.Countdown.SceneObject.ActiveSelf)
        {
            Assert.False(m_F.Track.IsMoving, "the track moved during the intro");
            Assert.Equal(m_IntroState, RunnerState);
            m_F.T.Step();
            Assert.True(m_F.T.Clock.Time < 30f, "no count came");
        }

        // The count, from 3 (its digit grows from nothing in its first frame), at score 0, over a
        // standing track.
        m_F.T.Step();
        Assert.Equal("3", m_F.Countdown.Text!.text);
        int starts = 0;
        float last = m_F.Countdown.Value;
        while (m_F.Countdown.SceneObject.ActiveSelf)
        {
            Assert.Equal(0, m_F.Track.Score);
            if (m_F.Countdown.Value > 0.1f)
            {
                Assert.False(m_F.Track.IsMoving, "the track moved with " + m_F.Countdown.Text.text + " up");
            }
            starts += m_F.Countdown.Value > last ? 1 : 0;
            last = m_F.Countdown.Value;
            m_F.T.Step();
        }
        Assert.Equal(0, starts);

        // Then the track starts at once, with the intro's camera swing over.
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 10);
        Assert.Equal(m_F.Track.minSpeed, m_F.Track.Speed, 1);
        Assert.Equal(RunnerAnimationNames.CameraFollow, m_F.Runner.cameraAnimator!.GetCurrentAnimatorStateInfo(0).State?.Name);
        m_F.T.StepSeconds(1f);
        Assert.True(m_F.Track.Score > 0);
        Assert.False(m_F.Countdown.SceneObject.ActiveSelf);
    }

    private string RunnerState => m_F.Runner.character!.animator!.GetCurrentAnimatorStateInfo(0).State?.Name ?? "";

    private Tutorial TutorialOverlay => ((Component)m_F.Run).Node.Find(RunMechanics.TutorialName)!.SceneObject.GetComponent<Tutorial>()!;

    private void RunUntilMoving()
    {
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        m_F.T.StepSeconds(0.5f);
    }

    /// <summary>An obstacle's volume right on the runner, as a missed dodge meets it.</summary>
    private void HitNow()
    {
        SceneObject obstacle = m_F.T.World.CreateObject("Obstacle");
        obstacle.Layer = CharacterCollider.k_ObstaclesLayer;
        obstacle.AddComponent<TriggerVolume>().size = new Vector3(3, 3, 3);
        obstacle.Node.Position = m_F.Runner.characterCollider!.Node.Position;
        m_F.T.Step(2);
        obstacle.Destroy();
    }

    private void ShowTutorialPrompt()
    {
        TutorialObstacle obstacle = m_F.T.World.CreateObject("TutorialVolume").AddComponent<TutorialObstacle>();
        obstacle.movement = MovementType.Jump;
        obstacle.Node.Position = m_F.Runner.characterCollider!.Node.Position + new Vector3(0, 0, 7.5f);
        TutorialOverlay.Show(m_F.Runner.characterCollider, obstacle);
        m_F.T.Step();
    }

    private void PauseThenMainMenu()
    {
        m_F.Run.Pause();
        m_F.T.Step(5);
        m_F.Run.MainMenu();
    }

    private void LeaveThroughPopup(SceneObject popup)
    {
        m_F.T.StepUntil(() => popup.ActiveSelf, 600);
        m_F.Run.GameOver();
        m_F.T.Step(5);
        Assert.IsNotType<IRunState>(m_F.Manager.TopState, exactMatch: false);
    }
}
