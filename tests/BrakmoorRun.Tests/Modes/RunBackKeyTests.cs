/*
 * Drives a whole run scene by key presses and checks what the pause menu, clock and track do in
 * answer. The first test crosses each run state with four situations and two keys: it sets the
 * situation up, presses once and asserts after a single step. The second checks where keyboard
 * selection starts when the menu opens under a still pointer. Both begin by waiting until the
 * track moves and the countdown is hidden, and keep the fixture in m_F for Dispose.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>Escape (or a pad's Start) in a run: pause, and on the pause menu resume with a countdown; the settings panel closes first.</summary>
public sealed class RunBackKeyTests : IDisposable
{
    /// <summary>
    /// Built inside each test because it needs that case's run state; Dispose allows for null in
    /// case building it throws.
    /// </summary>
    private RunSceneFixture m_F = null!;

    public void Dispose() => m_F?.Dispose();

    private static readonly string[] s_Cases = { "running", "paused", "settings open", "finished" };

    public static TheoryData<string, string, InputKey> Cases
    {
        get
        {
            var data = new TheoryData<string, string, InputKey>();
            foreach (string state in RunSceneFixture.RunStateNames)
            {
                // Four situations by two keys give eight cases for each run state.
                foreach (string c in s_Cases)
                {
                    data.Add(state, c, InputKey.Cancel);
                    data.Add(state, c, InputKey.Pause);
                }
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_in_a_run(string runState, string situation, InputKey key)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        m_F.T.StepSeconds(0.5f);
        // "running" has no case here: the run is simply left going.
        switch (situation)
        {
            case "paused":
                m_F.Run.Pause();
                break;
            case "settings open":
                m_F.Run.Settings();
                break;
            case "finished":
                m_F.Runner.CurrentLife = 0;
                break;
        }
        m_F.T.Step(3);

        if (key == InputKey.Cancel)
        {
            m_F.T.Touches.PressBack();
        }
        else
        {
            m_F.T.Touches.Press(key);
        }
        m_F.T.Step();

        SceneObject pauseMenu = m_F.Parts.PauseMenu!.SceneObject;
        switch (situation)
        {
            case "running":
                Assert.True(pauseMenu.ActiveSelf);
                Assert.Equal(0f, m_F.T.Clock.TimeScale);
                Assert.False(m_F.Track.IsMoving);
                break;
            case "paused":
                // As the resume button: the menu goes, a fresh count, then the track.
                Assert.False(pauseMenu.ActiveSelf);
                Assert.Equal(1f, m_F.T.Clock.TimeScale);
                Assert.True(m_F.Countdown.SceneObject.ActiveSelf);
                Assert.False(m_F.Track.IsMoving);
                // The count must also end by itself and set the track moving again.
                m_F.T.StepUntil(() => m_F.Track.IsMoving, 240);
                break;
            case "settings open":
                Assert.False(m_F.Parts.SettingsScreen!.ActiveSelf);
                Assert.True(pauseMenu.ActiveSelf);
                Assert.Equal(0f, m_F.T.Clock.TimeScale);
                break;
            case "finished":
                Assert.False(pauseMenu.ActiveSelf);
                Assert.Equal(1f, m_F.T.Clock.TimeScale);
                break;
        }
        // Only one state acted on the key: the run is still on top.
        Assert.Same(m_F.Run, m_F.Manager.TopState);
    }

    [Theory]
    [MemberData(nameof(RunSceneFixture.RunStates), MemberType = typeof(RunSceneFixture))]
    public void Tab_on_a_pause_menu_opening_under_a_resting_mouse_starts_at_Resume(string runState)
    {
        m_F = new RunSceneFixture(runState: runState);
        m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 900);
        m_F.T.Touches.PressBack();
        m_F.T.Step(2);
        UiRect resume = m_F.Parts.PauseMenu!.Node.FindPath("Panel/ResumeButton")!.SceneObject.GetComponent<UiRect>()!;
        // Hover measures Y from the opposite edge, so the value is flipped below: 200 on a 720
        // high screen becomes 520. The menu is opened once just to read this position, then closed
        // again.
        System.Numerics.Vector2 centre = resume.PixelRect.Center;
        m_F.T.Touches.PressBack();
        m_F.T.Step();

        // The mouse rests where Resume will be; the run, counting down, does not take the keys.
        m_F.T.Touches.Hover(new System.Numerics.Vector2(centre.X, m_F.T.World.Input.ScreenHeight - centre.Y));
        m_F.T.Step(3);
        m_F.T.Touches.PressBack();
        m_F.T.Step(3);
        Assert.True(m_F.Run.Run.IsPaused);
        // Confirms the pointer really lies on Resume; otherwise the selection check below would
        // prove nothing about hovering.
        Assert.Same(resume.GetComponent<UiButton>(), m_F.T.World.Ui.HoveredElement);

        // Hovering must not count as selecting: the first Next has to land on Resume, not step
        // past it.
        m_F.T.Touches.Press(InputKey.Next);
        m_F.T.Step();
        Assert.Equal("ResumeButton", m_F.T.World.Ui.SelectedElement?.SceneObject.Name);
    }
}
