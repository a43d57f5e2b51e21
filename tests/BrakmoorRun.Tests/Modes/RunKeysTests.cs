/*
 * Drives a real run scene through simulated key presses and checks that the same arrows change the
 * runner's lane while the track moves, but move the menu focus once the run is paused.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>The keys in the real plain run: the arrows swipe while it runs, and work the pause menu while paused.</summary>
public sealed class RunKeysTests : IDisposable
{
    private readonly RunSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    private void Press(params InputKey[] keys)
    {
        m_F.T.Touches.Press(keys);
        m_F.T.Step();
    }

    [Fact]
    public void ArrowsSwipeWhileRunningAndMoveTheFocusOnThePauseMenu()
    {
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        Assert.Equal(1, m_F.Runner.CurrentLane);

        Press(InputKey.Left);
        m_F.T.Step(4);
        Assert.Equal(0, m_F.Runner.CurrentLane);
        // Both keys go down in one step, and the runner must end one lane over, back from 0 to 1.
        Press(InputKey.Next, InputKey.SwipeRight);
        m_F.T.Step(4);
        Assert.Equal(1, m_F.Runner.CurrentLane);

        m_F.State.Pause();
        m_F.T.Step(2);
        Press(InputKey.Down);
        Assert.Equal("ResumeButton", m_F.T.World.Ui.SelectedElement?.SceneObject.Name);
        Press(InputKey.Down);
        Assert.Equal("MainMenuButton", m_F.T.World.Ui.SelectedElement?.SceneObject.Name);
        // Up brings the focus back from MainMenuButton to ResumeButton and Submit activates it in
        // the same step, so the menu closes and time runs again.
        Press(InputKey.Up, InputKey.Submit);
        Assert.False(m_F.State.pauseMenu!.SceneObject.ActiveSelf);
        Assert.Equal(1f, m_F.T.Clock.TimeScale);
        Assert.Equal(1, m_F.Runner.CurrentLane);
    }
}
