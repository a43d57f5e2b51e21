/*
 * Plays one session from a moving track to the game-over screen while the ranking server cannot be
 * reached, then checks the report's JSON. Losing the last life opens the popup, its button leads
 * to the login, and skipping that gives the game-over screen. The report is read only once that
 * screen has its list, because the failed ranking request has to be counted by then.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using BrakmoorRun.Content.Screens;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Modes;

/// <summary>The session report after a run that ended on the game-over screen.</summary>
public sealed class SessionReportTests : IDisposable
{
    private readonly RunSceneFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Fact]
    public void A_session_ending_on_the_game_over_screen_reports_the_run_the_road_and_the_ranking()
    {
        // Set before any screen asks for the ranking, so the requests meet a refused connection
        // and count as failed.
        ZarnNetwork.Instance!.baseURL = "http://127.0.0.1:" + ClosedPort() + "/";
        m_F.T.StepUntil(() => m_F.Track.IsMoving, 900);
        m_F.T.StepSeconds(2f);
        // Read before the life is taken, so the equality below also requires that no segment is
        // spawned after the death.
        int spawned = m_F.Track.segmentCount;
        Assert.True(spawned > 0);
        m_F.Runner.CurrentLife = 0;
        m_F.T.StepUntil(() => m_F.State.losePopup!.ActiveSelf, 400);
        m_F.State.losePopup!.Node.FindPath("Panel/ContinueButton")!.SceneObject.GetComponent<UiButton>()!.Click();
        m_F.T.Step();
        // Nobody is logged in: the login comes first, and is skipped.
        Assert.IsType<LoginState>(m_F.Manager.TopState).Skip(true);
        var gameOver = Assert.IsType<GameOverState>(m_F.Manager.TopState);
        m_F.T.StepUntil(() => gameOver.IsListed, 1200);

        JsonObject report = JsonNode.Parse(m_F.T.World.Report.ToJson(m_F.T.World))!.AsObject();

        Assert.Equal(spawned, (int)report["segmentsSpawned"]!);
        // GameOver is listed twice because the login comes up in between and skipping it enters
        // GameOver again.
        Assert.Equal(new[] { "Language", "Game", "GameOver", "Login", "GameOver" }, report["statesEntered"]!.AsArray().Select(n => (string)n!));
        JsonObject ranking = report["ranking"]!.AsObject();
        Assert.Equal(0, (int)ranking["leaderboards"]!);
        Assert.Equal(0, (int)ranking["uploads"]!);
        Assert.True((int)ranking["failed"]! >= 1);
        Assert.True(gameOver.Node.Find(GameOverScreen.ListName)!.Find(RankingListBuilder.UnavailableName)!.SceneObject.ActiveSelf);
    }

    private static int ClosedPort()
    {
        // Port 0 lets the system pick a free port; stopping the listener leaves that number with
        // nothing answering on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
