/*
 * Plays one game client against a running service, and is the way most tests here talk to it. The
 * login, upload and leaderboard helpers all end in SendAsync, which keeps the last response, fails
 * the test on an unexpected 5xx and parses the body as a JSON object. LoginAsync must come before
 * an upload under the player's own id, since it fills both Id and the cookie jar.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>One game's HTTP client: its own cookie jar, the requests the game makes.</summary>
public sealed class Player : IDisposable
{
    public const string Board = RankingServiceOptions.DefaultBoardId;

    private readonly HttpClient m_Client;

    public Player(string baseUrl)
    {
        Cookies = new CookieContainer();
        m_Client = new HttpClient(new HttpClientHandler { CookieContainer = Cookies }) { BaseAddress = new Uri(baseUrl) };
    }

    /// <summary>
    /// Open to tests so that they can carry a session to another instance or plant one made by
    /// hand.
    /// </summary>
    public CookieContainer Cookies { get; }

    public string Id { get; private set; } = "";

    public HttpResponseMessage? LastResponse { get; private set; }

    /// <summary>The status of the last reply, for tests that expect the service to refuse.</summary>
    public HttpStatusCode LastStatus => LastResponse?.StatusCode ?? 0;

    /// <summary>Set by tests of store faults: a 5xx reply is then what they expect.</summary>
    public bool ExpectFaults { get; set; }

    public async Task<JsonObject> LoginAsync(string name, string city = "Lisboa", string club = "Clube")
    {
        JsonObject reply = await PostAsync("games/login/", ("username", name), ("city", city), ("club", club));
        // A refused login has no user_id and resets Id to empty, even after an earlier success.
        Id = reply["user_id"]?.GetValue<string>() ?? "";
        return reply;
    }

    /// <summary>
    /// asUser changes only the id in the path; the cookie sent is still this player's own, which is
    /// how tests forge uploads.
    /// </summary>
    public Task<JsonObject> UploadAsync(int score, string? asUser = null, string game = RankingServiceOptions.DefaultGame) =>
        PostAsync("games/score/" + (asUser ?? Id) + "/" + game + "/", ("new_score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("new_time", "0"));

    public async Task<JsonArray> TopAsync(int length = 10)
    {
        JsonObject reply = await GetAsync("games/leaderboard/" + Board + "/" + RankingServiceOptions.DefaultGame + "/" + length + "/");
        Assert.Equal("OK", reply["status"]?.GetValue<string>());
        return reply["result"]!.AsArray();
    }

    public async Task<JsonObject> PostAsync(string path, params (string Key, string Value)[] form)
    {
        var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = content });
    }

    public Task<JsonObject> GetAsync(string path) => SendAsync(new HttpRequestMessage(HttpMethod.Get, path));

    public async Task<JsonObject> SendAsync(HttpRequestMessage request)
    {
        // Stored before the check below, so LastStatus is right even when that check throws.
        LastResponse = await m_Client.SendAsync(request);
        string body = await LastResponse.Content.ReadAsStringAsync();
        Assert.True(ExpectFaults || (int)LastResponse.StatusCode < 500, "server fault " + LastResponse.StatusCode + ": " + body);
        return JsonNode.Parse(body)!.AsObject();
    }

    public void Dispose() => m_Client.Dispose();
}
