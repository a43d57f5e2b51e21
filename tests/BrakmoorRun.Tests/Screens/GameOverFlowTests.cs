/*
 * Covers the game-over screen from entry to exit: whether it detours to the login, uploads the
 * score, then fetches and lists the board, and how it recovers when the service fails. The
 * fixture's HTTP double records requests and can answer with a board, answer with rubbish or hang.
 * A logged-out player is sent to the login unless the previous state was Login or Terms, so tests
 * either log in or arrive from Login to stay on the screen. Network.counts.failed tells how many
 * exchanges were given up on.
 */
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>The game-over screen's road: the login detour, the upload before the list, retry, and a board that cannot be had.</summary>
public sealed class GameOverFlowTests : IDisposable
{
    private readonly ScreensFixture m_F = new();

    public void Dispose() => m_F.Dispose();

    [Theory]
    [InlineData("Game", true)]
    [InlineData("GameVeskTravel", true)]
    [InlineData("Login", false)]
    [InlineData("Terms", false)]
    public void A_logged_out_player_is_sent_to_the_login_first_unless_coming_from_it(string from, bool redirected)
    {
        m_F.Manager.SwitchState(from);
        // The state switched from decides the outcome: both run states lead to the login, while
        // Login and Terms stay, so a player who declines to log in is not sent round in a loop.
        m_F.Manager.SwitchState(GameOverState.DefaultStateId);

        m_F.T.Step();

        Assert.Equal(redirected ? "Login" : "GameOver", m_F.Top);
        // The detour leaves before anything is uploaded.
        Assert.DoesNotContain(m_F.Http.Requests, r => r.Url.Contains("/score/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_logged_in_player_has_the_score_uploaded_before_the_list_is_fetched()
    {
        m_F.LogIn();
        m_F.Track.Score = 777;
        m_F.Http.Board(("Ana", 777, true));

        m_F.ShowList(m_F.GameOver, from: "Game");

        Assert.Equal("GameOver", m_F.Top);
        // Assert.Collection checks the number and order of the requests, so an extra one or a list
        // fetched before the upload fails.
        Assert.Collection(m_F.Http.Requests,
            r => Assert.Equal("http://ranking.test/games/score/user-1/BrakmoorRun/", r.Url),
            r => Assert.Contains("/games/leaderboard/", r.Url, StringComparison.Ordinal));
        Assert.False(m_F.GameOver.loadingImage!.ActiveSelf);
    }

    [Fact]
    public void The_loading_ring_turns_three_degrees_a_frame_while_the_board_loads()
    {
        m_F.Http.Hang = true;
        // Arriving from Login keeps the logged-out player on this screen, and the hanging request
        // keeps the ring turning.
        m_F.Manager.SwitchState("Login");
        m_F.Manager.SwitchState(GameOverState.DefaultStateId);
        SceneNode ring = m_F.GameOver.loadingImage!.Node;
        float before = ring.LocalRotation.Z;

        m_F.T.Step(10);

        Assert.True(m_F.GameOver.loadingImage.ActiveSelf);
        // For a turn about Z the quaternion's Z part is the sine of half the angle, so the angle
        // is twice the arcsine. Ten frames of three degrees give -30: starting from zero, Z
        // becomes sin(-15°), about -0.259.
        float turned = 2f * MathF.Asin(ring.LocalRotation.Z) * 180f / MathF.PI - 2f * MathF.Asin(before) * 180f / MathF.PI;
        Assert.Equal(-30f, turned, 1);
    }

    [Fact]
    public void Retry_logs_out_empties_the_list_and_goes_to_the_menu()
    {
        m_F.LogIn();
        m_F.Http.Board(("Ana", 1, true), ("Bea", 0, false));
        m_F.ShowList(m_F.GameOver, from: "Game");

        m_F.GameOver.Node.Find("RetryButton")!.SceneObject.GetComponent<UiButton>()!.Click();
        m_F.T.Step();

        Assert.Equal("Menu", m_F.Top);
        Assert.Equal(new[] { "", "", "", "" }, new[] { m_F.Network.loginInfo.id, m_F.Network.loginInfo.name, m_F.Network.loginInfo.city, m_F.Network.loginInfo.club });
        // The rows are removed on leaving, so the next visit does not open with the old board.
        Assert.Equal(0, m_F.GameOver.rankEntriesRoot!.Node.ChildCount);
        Assert.False(m_F.GameOver.SceneObject.ActiveSelf);

        // The next run's game over asks for the login again.
        m_F.Manager.SwitchState("Game");
        m_F.Manager.SwitchState(GameOverState.DefaultStateId);
        m_F.T.Step();
        Assert.Equal("Login", m_F.Top);
    }

    public enum Fault
    {
        Unreachable,
        Garbage,
        ErrorStatus,
        Hang,
    }

    [Theory]
    [InlineData(Fault.Unreachable)]
    [InlineData(Fault.Garbage)]
    [InlineData(Fault.ErrorStatus)]
    [InlineData(Fault.Hang)]
    public void A_board_that_cannot_be_had_ends_in_a_note_and_the_next_visit_lists_it(Fault fault)
    {
        m_F.LogIn("Ana");
        m_F.Track.Score = 55;
        // A short deadline lets the hanging case end quickly. The other faults do not depend on
        // it, since they do answer.
        m_F.GameOver.exchangeDeadline = 1f;
        switch (fault)
        {
            case Fault.Unreachable:
                m_F.Http.Reply = (_, _) => null;
                break;
            case Fault.Garbage:
                m_F.Http.Reply = (_, _) => "<html>502 Bad Gateway</html>";
                break;
            case Fault.ErrorStatus:
                m_F.Http.Reply = (_, _) => "{\"status\":\"ERROR\",\"error_msg\":\"down\"}";
                break;
            case Fault.Hang:
                m_F.Http.Hang = true;
                break;
        }

        m_F.ShowList(m_F.GameOver, from: "Game");

        Assert.True(m_F.GameOver.unavailableMessage!.ActiveInHierarchy);
        Assert.False(m_F.GameOver.loadingImage!.ActiveSelf);
        // In place of the board there is a single row with the player's own score, so the result
        // is still shown.
        RankingEntry placeholder = Assert.Single(ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!));
        Assert.Equal("55", placeholder.scoreText!.text);
        // The exact count is left open, because a fault can fail the upload, the download or both.
        Assert.True(m_F.Network.counts.failed >= 1);

        // The service is back: playing again reaches the board.
        m_F.Http.Hang = false;
        m_F.Http.Board(("Bea", 90, false), ("Ana", 55, true));
        // Retry logs the player out, so the login has to be repeated before the next game over, or
        // the screen would detour instead of listing.
        m_F.GameOver.Retry();
        m_F.LogIn("Ana");
        m_F.Manager.SwitchState("Game");
        m_F.ShowList(m_F.GameOver, from: "Game");

        Assert.False(m_F.GameOver.unavailableMessage.ActiveSelf);
        Assert.Equal(new[] { "Bea", "Ana" }, ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!).Select(r => r.nameText!.text));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Only_a_logged_in_player_has_a_row_of_someone_else_highlighted_as_theirs(bool loggedIn, bool settingsPanel)
    {
        // The service marks the user its session last logged in, also after Play again logged out;
        // a row it names "Your Score" is the nameless player's own.
        m_F.Http.Board(("Ana", 90, true), ("Bea", 50, false), (RankingList.YourScoreName, 40, true));
        if (loggedIn)
        {
            m_F.LogIn("Ana");
        }
        RankingEntry[] rows;
        if (settingsPanel)
        {
            m_F.ShowSettingsList();
            rows = ScreensFixture.Rows(m_F.Settings.rankEntriesRoot!);
        }
        else
        {
            m_F.ShowList(m_F.GameOver);
            rows = ScreensFixture.Rows(m_F.GameOver.rankEntriesRoot!);
        }
        // Ana's row carries the service's mark but counts only while someone is logged in. Bea's
        // is unmarked, and the Your Score row is highlighted in all cases.
        Assert.Equal(new[] { loggedIn, false, true }, rows.Select(r => r.highlighted));
    }

    [Fact]
    public void The_exchange_deadline_is_wall_clock_time_not_frames()
    {
        // Headless frames run far faster than real time: many frames in a moment of the wall clock.
        double wall = 0;
        // The clock reads the captured variable, so real time moves only when the test assigns it,
        // however many frames are stepped.
        m_F.T.Clock.WallSecondsSource = () => wall;
        m_F.LogIn("Ana");
        m_F.GameOver.exchangeDeadline = 12f;
        m_F.Http.Hang = true;
        m_F.Manager.SwitchState("Login");
        m_F.Manager.SwitchState(GameOverState.DefaultStateId);
        m_F.T.Step(60 * 30);
        // 11.5 is still inside the 12-second deadline. After 3600 frames in all nothing may have
        // been given up on, which a deadline counted in frames would not survive.
        wall = 11.5;
        m_F.T.Step(60 * 30);
        Assert.False(m_F.GameOver.IsListed);
        Assert.True(m_F.GameOver.loadingImage!.ActiveSelf);
        Assert.Equal(0, m_F.Network.counts.failed);

        // The upload is given up on; the download then has a deadline of its own.
        wall = 12.5;
        m_F.T.Step(5);
        Assert.Equal(1, m_F.Network.counts.failed);
        Assert.False(m_F.GameOver.IsListed);
        // The download started at about 12.5 and so runs out at about 24.5. At 25 it fails too,
        // which makes two failures and lets the screen list its fallback.
        wall = 25;
        m_F.T.StepUntil(() => m_F.GameOver.IsListed, 600);
        Assert.True(m_F.GameOver.unavailableMessage!.ActiveInHierarchy);
        Assert.Equal(2, m_F.Network.counts.failed);
    }

    [Fact]
    public void Leaving_while_the_board_loads_abandons_the_exchange()
    {
        m_F.LogIn();
        m_F.Http.Hang = true;
        m_F.Manager.SwitchState("Login");
        m_F.Manager.SwitchState(GameOverState.DefaultStateId);
        m_F.T.Step(2);
        // Takes the latest request while it is still unanswered, so that its abort flag can be
        // checked after the screen has been left.
        HttpRequest pending = m_F.Http.Requests[^1];

        m_F.Manager.SwitchState("Menu");
        m_F.T.Step();

        Assert.True(pending.IsAborted);
        Assert.False(m_F.GameOver.IsListed);
    }
}
