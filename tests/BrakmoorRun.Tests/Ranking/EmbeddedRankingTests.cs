/*
 * Tests the ranking service that the game runs inside its own process when no address is
 * configured. EmbeddedRanking.Start gets a command-line address, stored preferences and a data
 * folder; it returns null if an address is given, and otherwise a service whose Url is read here
 * after WaitSettled. The tests then act as plain HTTP clients: PlayAsync logs in and uploads a
 * score, GetAsync reads the board, and Answers probes whether a port is still open. Services must
 * be disposed before the data folder is deleted.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using BrakmoorRun.Desktop;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Ranking;

public sealed class EmbeddedRankingTests : IDisposable
{
    private const string k_Board = "games/leaderboard/3b0e7c2a-58d4-4f1b-a7e6-c9d2e8b41f5a/BrakmoorRun/100/";

    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. The
    /// folder is not created here, which lets a test check that nothing was written.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "brakmoor-embedded-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Data))
        {
            Directory.Delete(m_Data, true);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:8000/", null)]
    [InlineData("http://rank.example/", null)]
    [InlineData(null, "http://127.0.0.1:8000/")]
    public void AConfiguredAddressIsUsedAsGivenAndNothingStarts(string? commandLine, string? stored)
    {
        var preferences = new MemoryPreferenceStore();
        if (stored != null)
        {
            preferences.SetString(RankingSettings.BaseURLKey, stored);
        }

        EmbeddedRanking? ranking = EmbeddedRanking.Start(commandLine, preferences, m_Data);

        Assert.Null(ranking);
        // The address comes back unchanged from whichever source held it, whether or not its host
        // is the local machine.
        Assert.Equal(commandLine ?? stored, RankingSettings.ResolveBaseURL(commandLine, preferences));
        Assert.False(Directory.Exists(m_Data));
    }

    [Fact]
    public async Task TwoGamesOnOneDataFolderEachRunTheirOwnServiceOnOneBoard()
    {
        EmbeddedRanking first = EmbeddedRanking.Start(null, new MemoryPreferenceStore(), m_Data)!;
        EmbeddedRanking second = EmbeddedRanking.Start(null, new MemoryPreferenceStore(), m_Data)!;
        string firstUrl, secondUrl;
        // Both services live only inside this block, so the checks after it see them already shut
        // down.
        using (first)
        using (second)
        {
            Assert.True(first.WaitSettled(TimeSpan.FromSeconds(10)) && second.WaitSettled(TimeSpan.FromSeconds(10)));
            firstUrl = first.Url!;
            secondUrl = second.Url!;
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", firstUrl);
            // Each service listens on a port of its own, so two games can run side by side.
            Assert.NotEqual(firstUrl, secondUrl);

            // Both write the one file at the same time; every upload lands on the shared board.
            await Task.WhenAll(Enumerable.Range(0, 16).Select(i => PlayAsync(i % 2 == 0 ? firstUrl : secondUrl, "Player" + i, 100 + i)));

            JsonArray rows = (await GetAsync(secondUrl, k_Board))["result"]!.AsArray();
            // The board lists the highest score first, 115 down to 100, so a lost upload would
            // show as a gap or a short list.
            Assert.Equal(Enumerable.Range(0, 16).Select(i => 115 - i), rows.Select(r => r!["score"]!.GetValue<int>()));
            Assert.Equal(rows.ToJsonString(), (await GetAsync(firstUrl, k_Board))["result"]!.ToJsonString());
        }
        Assert.False(Answers(firstUrl));
        Assert.False(Answers(secondUrl));
        // Both closed the store: the write-ahead log was merged and removed by the last one out.
        Assert.True(File.Exists(Path.Combine(m_Data, "ranking", "ranking.db")));
        Assert.False(File.Exists(Path.Combine(m_Data, "ranking", "ranking.db-wal")));
    }

    [Theory]
    [InlineData("localhost", HttpStatusCode.OK)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("rebound.example", HttpStatusCode.BadRequest)]
    public async Task TheBuiltInServiceAnswersOnlyLoopbackHostNames(string host, HttpStatusCode expected)
    {
        using EmbeddedRanking ranking = EmbeddedRanking.Start(null, new MemoryPreferenceStore(), m_Data)!;
        Assert.True(ranking.WaitSettled(TimeSpan.FromSeconds(10)));
        using var client = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, ranking.Url + "health");
        // The connection still goes to the service's own address; only the Host header changes.
        // The real port is kept, so the name alone decides the result.
        request.Headers.Host = host + ":" + new Uri(ranking.Url!).Port;

        using HttpResponseMessage response = await client.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    private static async Task PlayAsync(string url, string name, int score)
    {
        // Each player has a client and cookie container of their own, so cookies set at login go
        // along with the upload and do not mix between players running in parallel.
        using var client = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = new Uri(url) };
        JsonObject login = await PostAsync(client, "games/login/", ("username", name), ("city", "Rio"), ("club", "Sol"));
        // The upload path needs the user_id from the login reply, so the two requests must run in
        // this order.
        JsonObject upload = await PostAsync(client, "games/score/" + login["user_id"] + "/BrakmoorRun/", ("new_score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("new_time", "0"));
        Assert.Equal("OK", upload["status"]!.GetValue<string>());
    }

    private static async Task<JsonObject> PostAsync(HttpClient client, string path, params (string Key, string Value)[] form)
    {
        using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        using HttpResponseMessage response = await client.PostAsync(path, content);
        // The status code is not checked here, so an error reply with a JSON body is returned to
        // the caller, while a body that is not a JSON object throws.
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
    }

    private static async Task<JsonObject> GetAsync(string url, string path)
    {
        using var client = new HttpClient();
        return JsonNode.Parse(await client.GetStringAsync(url + path))!.AsObject();
    }

    /// <summary>
    /// Tries a bare TCP connection without sending a request: true means something accepts on that
    /// port, and a socket error such as a refusal counts as no answer.
    /// </summary>
    private static bool Answers(string url)
    {
        var uri = new Uri(url);
        using var client = new TcpClient();
        try
        {
            client.Connect(uri.Host, uri.Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
