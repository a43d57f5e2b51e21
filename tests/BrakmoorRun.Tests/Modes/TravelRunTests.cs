/*
 * Runs the travel state in a simulated scene and checks its sounds and its ending against the
 * recorded clip names and the clock. The multiplier tests set the track's speed and read which
 * numbered clips follow. The timing tests step to just before and just after a moment, to pin down
 * when the loop starts, when it has faded and when the popup opens. The test framework builds a
 * new instance for each test, so no scene or clip list is shared between them.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>What only the travel run does: its music, its multiplier sounds and its longer end.</summary>
public sealed class TravelRunTests : IDisposable
{
    private readonly RunSceneFixture m_F = new(runState: GameVeskTravelState.StateName);

    public void Dispose() => m_F.Dispose();

    private GameVeskTravelState State => (GameVeskTravelState)m_F.Run;

    /// <summary>
    /// Turns a name such as sfx_multiplier_2 into 2 and keeps the order in which the clips started,
    /// so one comparison checks value, count and order.
    /// </summary>
    private List<int> MultiplierClips() => m_F.Started
        .Where(n => n.StartsWith("sfx_multiplier_", StringComparison.Ordinal))
        .Select(n => int.Parse(n["sfx_multiplier_".Length..], System.Globalization.CultureInfo.InvariantCulture))
        .ToList();

    private void RunAt(int multiplier)
    {
        // The speed that makes the track's own step compute this multiplier.
        float ratio = (multiplier - 1 + 0.5f) / m_F.Track.speedStep;
        // For multiplier 3 the ratio is 2.5 / speedStep, midway between 2 / speedStep and 3 /
        // speedStep, so a small change of speed during the two steps does not cross into a
        // neighbouring multiplier.
        m_F.Track.Speed = m_F.Track.minSpeed + ratio * (m_F.Track.maxSpeed - m_F.Track.minSpeed);
        m_F.T.Step(2);
        Assert.Equal(multiplier, m_F.Track.Multiplier);
    }

    private void WaitForTheTrack() => m_F.T.StepUntil(() => m_F.Track.IsMoving && !m_F.Countdown.SceneObject.ActiveSelf, 60 * 30);

    [Fact]
    public void EachMultiplierChangeSoundsItsOwnClipOnceAndTheLastOneCarriesOverToTheNextRun()
    {
        m_F.T.Step(2);
        // The first display update of the first run: the multiplier goes from none to 1.
        Assert.Equal(new[] { 1 }, MultiplierClips());
        // A multiplier of 1 has its sound but no badge; the badge first shows at x2.
        Assert.False(State.multiplierText!.SceneObject.ActiveSelf);

        WaitForTheTrack();
        RunAt(2);
        Assert.True(State.multiplierText.SceneObject.ActiveSelf);
        Assert.Equal("x2", State.multiplierText.text);
        RunAt(3);
        m_F.T.Step(10);
        // A hit: the track stops and starts again at its lowest speed.
        m_F.Track.StopMove();
        m_F.Track.StartMove(true);
        m_F.T.Step(3);
        // The ten extra steps at x3 add nothing, since only a change starts a clip. The drop from
        // 3 to 1 gives the fourth entry.
        Assert.Equal(new[] { 1, 2, 3, 1 }, MultiplierClips());

        // The run ends at x3; the next one starts at x1 and says so once.
        RunAt(3);
        m_F.Runner.CurrentLife = 0;
        m_F.T.Step();
        // Cleared after the run ended at x3, so the single clip found below belongs to the next
        // run, whose 1 differs from the 3 carried over.
        m_F.Started.Clear();
        State.MainMenu();
        m_F.T.Step();
        m_F.Manager.SwitchState(GameVeskTravelState.StateName);
        m_F.T.Step(5);
        Assert.Equal(new[] { 1 }, MultiplierClips());
    }

    [Fact]
    public void ARunThatStartsOnTheMultiplierTheLastOneEndedOnIsQuiet()
    {
        m_F.T.Step(2);
        // The run is lost while still at x1, so the next run's first multiplier equals the one
        // carried over and no clip starts.
        m_F.Runner.CurrentLife = 0;
        m_F.T.Step();
        State.MainMenu();
        m_F.T.Step();
        m_F.Started.Clear();
        m_F.Manager.SwitchState(GameVeskTravelState.StateName);
        m_F.T.Step(5);
        Assert.Empty(MultiplierClips());
    }

    [Fact]
    public void TheIntroPlaysOnceAndThenTheLoopTheme()
    {
        AudioClip intro = State.introTheme!;
        m_F.T.Step();
        Assert.Equal(1, m_F.Count(ClipNames.TravelIntro));
        Assert.Equal(0, m_F.Count(ClipNames.TravelLoop));
        // One step has already passed, so this stops a little under 0.1 s before the intro ends,
        // and the 0.2 s that follow carry past it.
        m_F.T.StepSeconds(intro.Length - 0.1f);
        Assert.Equal(0, m_F.Count(ClipNames.TravelLoop));
        m_F.T.StepSeconds(0.2f);
        Assert.Equal(1, m_F.Count(ClipNames.TravelLoop));
        Assert.True(m_F.MusicVoicePlaying(ClipNames.TravelLoop));
    }

    [Fact]
    public void LeavingForTheMainMenuDuringTheIntroMeansTheLoopNeverStarts()
    {
        AudioClip intro = State.introTheme!;
        m_F.T.StepSeconds(intro.Length * 0.5f);
        State.Pause();
        State.MainMenu();
        // Goes well past the point where the intro would have ended, so a loop still scheduled
        // after leaving would show up here.
        m_F.T.StepSeconds(intro.Length + 1f);

        Assert.Equal(0, m_F.Count(ClipNames.TravelLoop));
        Assert.False(m_F.MusicVoicePlaying(ClipNames.TravelLoop));
    }

    [Fact]
    public void ADeathFadesTheLoopOverASecondAndThePopupOpensFiveSecondsLater()
    {
        m_F.T.StepUntil(() => m_F.MusicVoicePlaying(ClipNames.TravelLoop), 60 * 30);
        WaitForTheTrack();
        m_F.Runner.CurrentLife = 0;
        m_F.T.Step();

        // The two waits bracket the one-second fade: the voice is still there at about 0.5 s and
        // gone by about 1.1 s.
        m_F.T.StepSeconds(0.5f);
        Assert.True(m_F.MusicVoicePlaying(ClipNames.TravelLoop));
        m_F.T.StepSeconds(0.6f);
        Assert.False(m_F.MusicVoicePlaying(ClipNames.TravelLoop));

        // The fade checks used 1.1 s, so this reaches about 4.9 s after the death, with the popup
        // still closed. The next 0.15 s crosses the five-second mark.
        m_F.T.StepSeconds(5f - 1.1f - 0.1f);
        Assert.False(m_F.Parts.LosePopup!.ActiveSelf);
        m_F.T.StepSeconds(0.15f);
        Assert.True(m_F.Parts.LosePopup!.ActiveSelf);
        Assert.Equal("GameOverTravel", State.gameOverState);
    }
}
