/*
 * Runs login, score and leaderboard exchanges of `ZarnNetwork` over real HTTP against replies each
 * test scripts. A test sets the server's reply, starts an exchange as a task of the fixture's
 * screen, and steps frames until it ends; it then checks the recorded request, the client's state
 * and the log. Information lines carry what the server or transport said, while warnings report
 * replies that could not be used as sent. Tests that leave the screen or hang the server skip the
 * run to the end and look at the state in between.
 */
using System.Net;
using Microsoft.AspNetCore.Http;
using System.Net.Sockets;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ranking;

/// <summary>The client's exchanges against a scripted server on loopback.</summary>
public sealed class ZarnNetworkExchangeTests : IAsyncLifetime
{
    private ScriptedRankingServer m_Server = null!;
    private RankingClientFixture m_Client = null!;

    private ZarnNetwork Network => m_Client.Network;

    public async Task InitializeAsync()
    {
        // The server must be listening first, because its port, and so the client's base address,
        // is only known then.
        m_Server = await ScriptedRankingServer.StartAsync();
        m_Client = new RankingClientFixture(m_Server.Url);
    }

    public async Task DisposeAsync()
    {
        m_Client.Dispose();
        await m_Server.DisposeAsync();
    }

    [Fact]
    public void LoginPostsTheTypedFieldsAndStoresTheServersId()
    {
        m_Server.Answer("{\"status\":\"OK\",\"user_id\":\"u-123\"}");

        m_Client.RunToEnd(m_Client.Start(Network.Login("Ana Luz", "Río", "Sol&Mar")));

        ScriptedRankingServer.Received request = Assert.Single(m_Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/games/login/", request.Target);
        Assert.StartsWith("application/x-www-form-urlencoded", request.ContentType);
        // Form encoding turns the space into "+", "í" into its two UTF-8 bytes, and "&" into %26,
        // so a club name cannot begin a new field.
        Assert.Equal("username=Ana+Luz&city=R%C3%ADo&club=Sol%26Mar", request.Body);
        Assert.Equal("u-123", Network.loginInfo.id);
        Assert.True(Network.loginInfo.IsValid());
        Assert.Empty(m_Client.InfoLines());
    }

    /// <summary>
    /// A numeric id is kept as its text. The id "ab" is stored although it is too short to log in,
    /// whereas the lower-case "ok" is no success, so its id is not taken at all.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"user_id\":98765}", "98765", true)]
    [InlineData("{\"status\":\"OK\",\"user_id\":\"ab\"}", "ab", false)]
    [InlineData("{\"status\":\"OK\"}", "", false)]
    [InlineData("{\"status\":\"ok\",\"user_id\":\"u-123\"}", "", false)]
    public void LoginSucceedsOnlyWithOkAndAnIdOfThreeCharacters(string reply, string id, bool loggedIn)
    {
        m_Server.Answer(reply);

        m_Client.RunToEnd(m_Client.Start(Network.Login("Ana", "Rio", "Sol")));

        Assert.Equal(id, Network.loginInfo.id);
        Assert.Equal(loggedIn, Network.loginInfo.IsValid());
        // The typed names stay in place whether or not the login succeeds; only the id depends on
        // the reply.
        Assert.Equal(("Ana", "Rio", "Sol"), (Network.loginInfo.name, Network.loginInfo.city, Network.loginInfo.club));
    }

    [Fact]
    public void StartingALoginLogsOutAtOnce()
    {
        Network.loginInfo = new LoginInfo { id = "old-id", name = "Old", city = "Old", club = "Old" };
        m_Server.Hang();

        // No frame is stepped after the start and the server never replies, so the old login must
        // be cleared before the exchange first waits.
        m_Client.Start(Network.Login("Ana", "Rio", "Sol"));

        Assert.False(Network.loginInfo.IsValid());
        Assert.Equal("", Network.loginInfo.id);
    }

    [Fact]
    public void ScoreWhileLoggedOutSendsNothingAndEndsAfterATenthOfASecond()
    {
        TimedTask task = m_Client.Start(Network.SendScore(1200, 0));

        // Five frames of 0.02 s add up to 0.1 s and the task is still waiting; the sixth frame
        // ends it.
        m_Client.World.Step(5, 0.02f);
        Assert.False(task.IsDone);
        m_Client.World.Step(1, 0.02f);

        Assert.True(task.IsDone);
        Assert.Empty(m_Server.Requests);
        Assert.Empty(m_Client.World.Logs.Lines);
    }

    [Fact]
    public void ScoreIsPostedToTheUsersPathAndConfirmed()
    {
        // The slashes in this id must become %2F, or the id would spread over several path
        // segments. The dots may stay, since they are only part of a segment.
        Network.loginInfo = new LoginInfo { id = "u/../x", name = "Ana", city = "Rio", club = "Sol" };

        m_Client.RunToEnd(m_Client.Start(Network.SendScore(-42, 7)));

        ScriptedRankingServer.Received request = Assert.Single(m_Server.Requests);
        Assert.Equal("/games/score/u%2F..%2Fx/BrakmoorRun/", request.Target);
        Assert.Equal("new_score=-42&new_time=7", request.Body);
        // The server's default reply is a bare OK status, which is enough for the confirmation
        // line.
        Assert.Equal(new[] { "Score sent!" }, m_Client.InfoLines());
    }

    [Fact]
    public void AGameNameOfTwoDotsCannotClimbOutOfThePath()
    {
        Network.loginInfo = new LoginInfo { id = "u-123", name = "Ana", city = "Rio", club = "Sol" };
        Network.gameName = "..";

        m_Client.RunToEnd(m_Client.Start(Network.SendScore(1, 0)));

        // The target is compared as sent on the wire, since a decoded path would show plain dots
        // and hide the escaping.
        Assert.Equal("/games/score/u-123/%2E%2E/", Assert.Single(m_Server.Requests).Target);
    }

    /// <summary>
    /// Each row gives the exchange, the reply and the expected log lines. A non-empty error_msg is
    /// logged as it is; otherwise the errors value is logged as JSON text, even when it is "[]";
    /// with neither, nothing is logged. The braces row shows that server text is not treated as a
    /// format string.
    /// </summary>
    public static TheoryData<string, string, string[]> FailureReplies => new()
    {
        { "login", "{\"status\":\"FAIL\",\"error_msg\":\"Name taken\",\"errors\":[1]}", new[] { "Name taken" } },
        { "score", "{\"status\":\"FAIL\",\"error_msg\":\"\",\"errors\":[]}", new[] { "[]" } },
        { "ranking", "{\"status\":\"FAIL\",\"error_msg\":\"\"}", Array.Empty<string>() },
        { "login", "{\"status\":\"FAIL\",\"errors\":[{\"field\":\"city\",\"message\":\"too short\"}]}", new[] { "[{\"field\":\"city\",\"message\":\"too short\"}]" } },
        { "ranking", "{\"status\":\"Ok\",\"result\":[{\"username\":\"x\"}]}", Array.Empty<string>() },
        { "score", "{\"status\":\"FAIL\",\"error_msg\":\"Braces {0} stay as they are\"}", new[] { "Braces {0} stay as they are" } },
    };

    [Theory]
    [MemberData(nameof(FailureReplies))]
    public void RefusalsLogTheServersReasonAndChangeNothing(string exchange, string reply, string[] logged)
    {
        m_Server.Answer(reply);
        Network.loginInfo = new LoginInfo { id = "u-123", name = "Ana", city = "Rio", club = "Sol" };

        m_Client.RunToEnd(m_Client.Start(Exchange(exchange)));

        Assert.Equal(logged, m_Client.InfoLines());
        Assert.Empty(Network.rankEntries);
        // A login drops the old id before it sends, so a refusal leaves it empty; the other two
        // exchanges keep the player logged in.
        Assert.Equal(exchange == "login" ? "" : "u-123", Network.loginInfo.id);
    }

    /// <summary>
    /// Positions come from the order of the rows, so the first is 1 although the reply claims 9,
    /// and a score of 900 in second place does not move up. The score 40.9 is cut to 40, and a
    /// missing city or club becomes an empty string.
    /// </summary>
    [Fact]
    public void LeaderboardRowsKeepTheReplysOrderAndNumberFromOne()
    {
        m_Server.Answer("""
            {"status":"OK","result":[
              {"username":"Low","city":"A","club":"B","score":5,"isPlayer":true,"position":9},
              {"username":"High","city":"C","club":"D","score":900},
              {"username":"Mid","score":40.9,"isPlayer":false}
            ]}
            """);

        m_Client.RunToEnd(m_Client.Start(Network.GetRankingData(123)));

        Assert.Equal("/games/leaderboard/3b0e7c2a-58d4-4f1b-a7e6-c9d2e8b41f5a/BrakmoorRun/10/", Assert.Single(m_Server.Requests).Target);
        Assert.Equal(
            new[] { (1, "Low", 5, true, "A", "B"), (2, "High", 900, false, "C", "D"), (3, "Mid", 40, false, "", "") },
            Network.rankEntries.Select(r => (r.position, r.name, r.score, r.isPlayer, r.city, r.club)).ToArray());
        Assert.All(Network.rankEntries, r => Assert.Equal(0, r.time));
    }

    [Fact]
    public void AFloodOfRowsIsCutToTheFirstHundred()
    {
        // The scores equal the row indexes, 0 to 4999, so finding 0 to 99 proves that the first
        // hundred were kept, in order. This cap is separate from the length of 10 the client asks
        // for.
        m_Server.Answer("{\"status\":\"OK\",\"result\":[" + string.Join(",", Enumerable.Range(0, 5000).Select(i => "{\"score\":" + i + "}")) + "]}");

        m_Client.RunToEnd(m_Client.Start(Network.GetRankingData(0)));

        Assert.Equal(Enumerable.Range(0, 100), Network.rankEntries.Select(r => r.score));
        Assert.Equal(new[] { "Ranking reply holds 5000 rows; the first 100 are kept" }, m_Client.World.Logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// A result that is missing, empty or not an array gives no rows. An empty object inside the
    /// array still makes a row, filled with default values.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"result\":[]}", 0)]
    [InlineData("{\"status\":\"OK\"}", 0)]
    [InlineData("{\"status\":\"OK\",\"result\":{\"username\":\"x\"}}", 0)]
    [InlineData("{\"status\":\"OK\",\"result\":[{}]}", 1)]
    public void LeaderboardWithoutUsableRowsLeavesFewOrNone(string reply, int rows)
    {
        m_Server.Answer(reply);

        m_Client.RunToEnd(m_Client.Start(Network.GetRankingData(0)));

        Assert.Equal(rows, Network.rankEntries.Count);
        Assert.All(Network.rankEntries, r => Assert.Equal((false, 0, ""), (r.isPlayer, r.score, r.name)));
    }

    [Fact]
    public void LeaderboardListIsEmptiedBeforeTheRequestIsAnswered()
    {
        // The hanging server rules out the reply as the cause: the stale row has to go when the
        // exchange starts.
        Network.rankEntries.Add(new RankEntryData { name = "stale" });
        m_Server.Hang();

        m_Client.Start(Network.GetRankingData(0));

        Assert.Empty(Network.rankEntries);
    }

    /// <summary>
    /// These replies carry status 200, so the body alone ends the exchange. A repeated key makes a
    /// reply unusable even when the rest is well formed, also inside a leaderboard row; neither of
    /// the two values is picked.
    /// </summary>
    [Theory]
    [InlineData("login", "<html>Service down</html>")]
    [InlineData("ranking", "[{\"status\":\"OK\"}]")]
    [InlineData("score", "")]
    [InlineData("login", "{\"status\":\"OK\",\"user_id\":\"u-1\",\"user_id\":\"u-2\"}")]
    [InlineData("ranking", "{\"status\":\"OK\",\"result\":[{\"score\":1,\"score\":2}]}")]
    public void AReplyThatIsNotAJsonObjectEndsTheExchange(string exchange, string body)
    {
        m_Server.Answer(body, contentType: "text/html");
        Network.loginInfo = new LoginInfo { id = "u-123", name = "Ana", city = "Rio", club = "Sol" };

        m_Client.RunToEnd(m_Client.Start(Exchange(exchange)));

        Assert.Empty(m_Client.InfoLines());
        Assert.Single(m_Client.World.Logs.Messages(LogLevel.Warning));
        Assert.Empty(m_Client.World.Logs.Messages(LogLevel.Error));
        Assert.Empty(Network.rankEntries);
        Assert.Equal(exchange == "login" ? "" : "u-123", Network.loginInfo.id);
    }

    [Fact]
    public void AServerErrorIsATransportFailureWithTheStatusLogged()
    {
        // The body would be a successful login on its own; the status 500 has to win, so the id in
        // it is not stored.
        m_Server.Answer("{\"status\":\"OK\",\"user_id\":\"u-123\"}", 500);

        m_Client.RunToEnd(m_Client.Start(Network.Login("Ana", "Rio", "Sol")));

        Assert.Equal(new[] { "HTTP/1.1 500 Internal Server Error" }, m_Client.InfoLines());
        Assert.False(Network.loginInfo.IsValid());
    }

    [Fact]
    public void AClosedPortEndsTheExchangeWithTheTransportsText()
    {
        // Port 0 lets the system choose a free port. Stopping the listener leaves nothing bound
        // there, so connecting to that number is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        Network.baseURL = "http://127.0.0.1:" + port + "/";

        m_Client.RunToEnd(m_Client.Start(Network.GetRankingData(0)));

        string line = Assert.Single(m_Client.InfoLines());
        // The rest of the text depends on the platform, so only this word is compared.
        Assert.Contains("refused", line, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(Network.rankEntries);
    }

    [Fact]
    public async Task LeavingTheScreenAbandonsAHungExchange()
    {
        m_Server.Hang();
        TimedTask task = m_Client.Start(Network.GetRankingData(0));
        // Waiting until the server holds the request makes sure that a transfer in progress is
        // abandoned, not one that was never sent.
        await WaitForRequest();

        // The task belongs to the screen and not to the network object, so deactivating the screen
        // is what stops the exchange.
        m_Client.Screen.SceneObject.SetActive(false);
        m_Client.World.Step();

        Assert.True(task.IsStopped);
        Task aborted = m_Server.ClientAborted.Task;
        // The five-second delay bounds the wait: if it finishes first, the two tasks differ and
        // the test fails instead of hanging.
        Assert.Same(aborted, await Task.WhenAny(aborted, Task.Delay(TimeSpan.FromSeconds(5))));
    }

    [Fact]
    public async Task AReplyArrivingAfterTheScreenWasLeftIsNotRead()
    {
        // Holds the reply back until the screen has been left, which fixes the order the test
        // depends on.
        var release = new TaskCompletionSource();
        m_Server.Reply = async c =>
        {
            await release.Task;
            await c.Response.WriteAsync("{\"status\":\"OK\",\"user_id\":\"late-id\"}");
        };
        m_Client.Start(Network.Login("Ana", "Rio", "Sol"));
        await WaitForRequest();

        m_Client.Screen.SceneObject.SetActive(false);
        release.SetResult();
        // Thirty frames give a task that was still alive the chance to read the late reply. The
        // login emptied the id at its start, so an empty id afterwards means "late-id" was not
        // stored.
        m_Client.World.Step(30);

        Assert.Equal("", Network.loginInfo.id);
        Assert.Empty(m_Client.InfoLines());
    }

    /// <summary>
    /// Any name other than "login" and "score" selects the leaderboard exchange.
    /// </summary>
    private System.Collections.IEnumerator Exchange(string name) => name switch
    {
        "login" => Network.Login("Ana", "Rio", "Sol"),
        "score" => Network.SendScore(10, 0),
        _ => Network.GetRankingData(0),
    };

    /// <summary>
    /// Polls up to 500 times with 10 ms pauses, about five seconds, and then fails. No frame is
    /// stepped meanwhile, so the request has to leave as soon as the exchange is started.
    /// </summary>
    private async Task WaitForRequest()
    {
        for (int i = 0; i < 500 && m_Server.Requests.IsEmpty; i++)
        {
            await Task.Delay(10);
        }
        Assert.False(m_Server.Requests.IsEmpty);
    }
}
