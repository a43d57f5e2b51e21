using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>Escape (or a pad's Start) in a run: pause, and on the pause menu resume with a countdown; the settings panel closes first.</summary>
public sealed class RunBackKeyTests : IDisposable
{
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
}
