/*
 * Checks that a game-over popup writes the runner's count into the label it was given and leaves a
 * missing label alone, with a world built for the test and disposed after it.
 */
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Modes;

public sealed class GameoverPopupTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    [Fact]
    public void Fills_only_the_labels_it_has_and_shows_a_zero_score_as_0()
    {
        TrackManager track = m_T.Create<TrackManager>("Track");
        CharacterInputController runner = m_T.Create<CharacterInputController>("Runner");
        runner.Item1Count = 4;
        runner.Item2Count = 9;
        GameoverPopup popup = m_T.Create<GameoverPopup>("Popup");
        popup.trackManager = track;
        popup.controller = runner;
        popup.scoreText = m_T.Create<TextLabel>("Score");
        popup.item1Count = m_T.Create<TextLabel>("Item1");
        // Never handed to the popup, so its dash must survive the step although Item2Count is 9.
        TextLabel untouched = m_T.Create<TextLabel>("Item2");
        untouched.text = "-";

        m_T.Step();

        Assert.Equal("0", popup.scoreText.text);
        Assert.Equal("4", popup.item1Count.text);
        Assert.Equal("-", untouched.text);
    }
}
