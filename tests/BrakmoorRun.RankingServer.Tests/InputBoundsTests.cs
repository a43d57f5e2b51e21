/*
 * Sends malformed logins, scores, leaderboard paths and bodies to a running service and checks how
 * each is refused, along with the edge values that must still pass. xUnit builds a new instance
 * for each case, so each one gets its own SQLite database, service and logged-in player from
 * InitializeAsync. Nearly all requests go through Player.SendAsync, which itself fails the test on
 * a 5xx reply. Refusals come in two shapes: faults in form fields fill the errors list, other
 * faults fill error_msg.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>Bad, oversized and hostile requests get a failure reply, never a server fault.</summary>
public sealed class InputBoundsTests : IAsyncLifetime
{
    private const string k_Board = RankingServiceOptions.DefaultBoardId;

    private TestDatabase m_Database = null!;
    private RankingServiceHandle m_Service = null!;
    private Player m_Player = null!;

    /// <summary>
    /// The order matters: the service needs the database's options, and the player needs the
    /// address the service reports once started.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_Database = await TestDatabase.CreateAsync("sqlite");
        m_Service = await RankingService.StartAsync(m_Database.Options());
        m_Player = new Player(m_Service.Url);
        await m_Player.LoginAsync("Ana");
    }

    /// <summary>
    /// Runs in the reverse order of the set-up, so the service has stopped before its database is
    /// disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        m_Player.Dispose();
        await m_Service.StopAsync();
        await m_Database.DisposeAsync();
    }

    /// <summary>
    /// In order: 2 characters, 33 characters (26 letters and 7 digits), a control character, a line
    /// break, a missing field, a repeated field, and only spaces. Names must have 3 to 32
    /// characters, so the first two lie just outside the range.
    /// </summary>
    [Theory]
    [InlineData("username=Al&city=Rio&club=Sol", "username")]
    [InlineData("username=ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456&city=Rio&club=Sol", "username")]
    [InlineData("username=Ana%07x&city=Rio&club=Sol", "username")]
    [InlineData("username=Ana&city=Ri%0Ao&club=Sol", "city")]
    [InlineData("username=Ana&city=Rio", "club")]
    [InlineData("username=Ana&username=Bea&city=Rio&club=Sol", "username")]
    [InlineData("username=%20%20%20&city=Rio&club=Sol", "username")]
    public async Task BadLoginFieldsAreListedInErrors(string form, string field)
    {
        JsonObject reply = await Post("games/login/", form);

        Assert.Equal("FAIL", reply["status"]?.GetValue<string>());
        // Field faults leave error_msg empty; a client has to read the errors list to learn what
        // was wrong.
        Assert.Equal("", reply["error_msg"]?.GetValue<string>());
        Assert.Contains(reply["errors"]!.AsArray(), e => e!["field"]!.GetValue<string>() == field);
    }

    /// <summary>
    /// Length is judged after trimming: "  A  " has five characters but counts as one. Five marks
    /// on one letter are too many here, while the two on the e of Nguyễn pass in the storage test
    /// below, so a changed limit has to stay between these.
    /// </summary>
    [Theory]
    [InlineData("\u200B\u200B\u200B", "contains invisible or formatting characters")]
    [InlineData("Ana\u200D", "contains invisible or formatting characters")]
    [InlineData("\u202Eana\u202C", "contains invisible or formatting characters")]
    [InlineData("\u3164\u3164\u3164", "contains invisible or formatting characters")]
    [InlineData("Ana\uE000", "contains invisible or formatting characters")]
    [InlineData("\u0301Ana", "starts a character with a combining mark")]
    [InlineData("Ana \u0301x", "starts a character with a combining mark")]
    [InlineData("Zalgo: 31 marks", "has too many combining marks on one character")]
    [InlineData("a\u0300\u0301\u0302\u0303\u0304bc", "has too many combining marks on one character")]
    [InlineData(" \u00A0 \u3000 ", "must not be blank")]
    [InlineData("  A  ", "must be 3 to 32 characters")]
    public async Task NamesThatHideOrDisguiseThemselvesAreRefused(string name, string problem)
    {
        // The Zalgo row is only a label; the name really sent is A, 31 combining acute accents,
        // then na.
        if (name.StartsWith("Zalgo", StringComparison.Ordinal))
        {
            name = "A" + string.Concat(Enumerable.Repeat("\u0301", 31)) + "na";
        }

        JsonObject reply = await Post("games/login/", "username=" + Uri.EscapeDataString(name) + "&city=Rio&club=Sol");

        // Compares the whole errors array, so a name may be reported for one problem only, and the
        // city and club must pass.
        Assert.Equal("[{\"field\":\"username\",\"message\":\"" + problem + "\"}]", reply["errors"]?.ToJsonString());
    }

    /// <summary>
    /// Outer spaces go, inner runs shrink to one, a no-break space becomes a plain one, and a
    /// letter followed by its accent becomes the single composed character. The Devanagari row must
    /// come back unchanged: its combining signs are ordinary spelling and must not be caught by the
    /// rules on marks.
    /// </summary>
    [Theory]
    [InlineData("  Ana   Luz ", "Ana Luz")]
    [InlineData("Jose\u0301", "José")]
    [InlineData("Nguye\u0302\u0303n", "Nguyễn")]
    [InlineData("Ana\u00A0Luz", "Ana Luz")]
    [InlineData("\u0915\u094D\u0937\u093F\u0924\u093F", "\u0915\u094D\u0937\u093F\u0924\u093F")]
    public async Task NamesAreStoredComposedWithPlainSingleSpaces(string typed, string stored)
    {
        using var player = new Player(m_Service.Url);
        await player.LoginAsync(typed);
        // A user appears on the board only once a score is uploaded. The player from the set-up
        // has none, so the first row is this one.
        await player.UploadAsync(1_000_000);

        JsonArray top = await player.TopAsync(1);

        Assert.Equal(stored, top[0]!["username"]!.GetValue<string>());
    }

    [Fact]
    public async Task ThirtyTwoCharactersOfAnyScriptAreAccepted()
    {
        // 16 ç and 16 emoji make 32 code points but 48 UTF-16 units, so a limit checked with
        // string.Length would wrongly refuse this name.
        JsonObject reply = await Post("games/login/", "username=" + Uri.EscapeDataString(new string('ç', 16) + "😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀😀") + "&city=Rio&club=Sol");

        Assert.Equal("OK", reply["status"]?.GetValue<string>());
    }

    /// <summary>
    /// 2147483648 is int.MaxValue plus one. "+5" is refused although int.Parse would take it by
    /// default, so the service must accept digits only.
    /// </summary>
    [Theory]
    [InlineData("new_score=-1&new_time=0")]
    [InlineData("new_score=2147483648&new_time=0")]
    [InlineData("new_score=12abc&new_time=0")]
    [InlineData("new_score=+5&new_time=0")]
    [InlineData("new_score=&new_time=0")]
    [InlineData("new_time=0")]
    [InlineData("new_score=5&new_time=-3")]
    public async Task ScoresOutsideZeroToTheLargestIntAreRefused(string form)
    {
        // Uses the logged-in player's own id and cookie, so the refusal can only come from the
        // form fields.
        JsonObject reply = await Post("games/score/" + m_Player.Id + "/BrakmoorRun/", form);

        Assert.Equal("FAIL", reply["status"]?.GetValue<string>());
        Assert.NotEmpty(reply["errors"]!.AsArray());
    }

    /// <summary>
    /// 0 and 101 are the nearest lengths outside the range; 1 and 100 are shown to work in
    /// LengthsFromOneToAHundredAreServed.
    /// </summary>
    [Theory]
    [InlineData("games/leaderboard/" + k_Board + "/BrakmoorRun/0/")]
    [InlineData("games/leaderboard/" + k_Board + "/BrakmoorRun/101/")]
    [InlineData("games/leaderboard/" + k_Board + "/BrakmoorRun/ten/")]
    [InlineData("games/leaderboard/" + k_Board + "/BrakmoorRun/-1/")]
    [InlineData("games/leaderboard/" + k_Board + "/OtherGame/10/")]
    [InlineData("games/leaderboard/3B0E7C2A-58D4-4F1B-A7E6-C9D2E8B41F5A/BrakmoorRun/10/")]
    [InlineData("games/leaderboard/00000000-0000-0000-0000-000000000000/BrakmoorRun/10/")]
    [InlineData("games/leaderboard/x'%20OR%201=1--/BrakmoorRun/10/")]
    public async Task BadLeaderboardRequestsAreRefused(string path)
    {
        JsonObject reply = await m_Player.GetAsync(path);

        Assert.Equal("FAIL", reply["status"]?.GetValue<string>());
        Assert.NotEqual("", reply["error_msg"]?.GetValue<string>());
    }

    /// <summary>
    /// The length is an upper bound: with one score stored, asking for 100 rows yields one.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(100, 1)]
    public async Task LengthsFromOneToAHundredAreServed(int length, int rows)
    {
        await m_Player.UploadAsync(10);

        Assert.Equal(rows, (await m_Player.TopAsync(length)).Count);
    }

    /// <summary>
    /// {0} is replaced by the logged-in player's id, so the first two cases start from a valid one.
    /// </summary>
    [Theory]
    [InlineData("games/score/{0}/NoSuchGame/", "Unknown game")]
    [InlineData("games/score/{0}xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx/BrakmoorRun/", "Unknown game")]
    [InlineData("games/score/someone-else/BrakmoorRun/", "Not logged in as this user")]
    public async Task UploadsToUnknownPlacesAreRefused(string template, string message)
    {
        JsonObject reply = await Post(string.Format(System.Globalization.CultureInfo.InvariantCulture, template, m_Player.Id), "new_score=1&new_time=0");

        Assert.Equal(message, reply["error_msg"]?.GetValue<string>());
    }

    /// <summary>
    /// The first two bodies are equally long, but only the first announces its length, so the limit
    /// must also hold while the body is read. The empty byte array carries no Content-Type at all.
    /// </summary>
    public static TheoryData<string, HttpContent> OddBodies => new()
    {
        { "Request body too large", new StringContent("username=Ana&city=Rio&club=" + new string('x', 5000), Encoding.UTF8, "application/x-www-form-urlencoded") },
        { "Request body too large", Unsized("username=Ana&city=Rio&club=" + new string('x', 5000)) },
        { "Expected a form body", new StringContent("{\"username\":\"Ana\"}", Encoding.UTF8, "application/json") },
        { "Expected a form body", new ByteArrayContent(Array.Empty<byte>()) },
    };

    [Theory]
    [MemberData(nameof(OddBodies))]
    public async Task BodiesThatAreNotSmallFormsAreRefused(string message, HttpContent body)
    {
        JsonObject reply = await m_Player.SendAsync(new HttpRequestMessage(HttpMethod.Post, "games/login/") { Content = body });

        Assert.Equal("FAIL", reply["status"]?.GetValue<string>());
        Assert.Equal(message, reply["error_msg"]?.GetValue<string>());
    }

    [Fact]
    public async Task TheSessionCookieIsHttpOnly()
    {
        using var client = new HttpClient { BaseAddress = new Uri(m_Service.Url) };
        HttpResponseMessage response = await client.PostAsync("games/login/", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["username"] = "Ana", ["city"] = "Rio", ["club"] = "Sol",
        }));

        string cookie = Assert.Single(response.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith("brakmoor_session=", cookie);
    }

    /// <summary>
    /// Takes the form already encoded and sends it as it stands. FormUrlEncodedContent would escape
    /// the percent signs again, and cases such as %07 would no longer test anything.
    /// </summary>
    private async Task<JsonObject> Post(string path, string form) =>
        await m_Player.SendAsync(new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"),
        });

    private static StreamContent Unsized(string text)
    {
        var content = new StreamContent(new NonSeekableStream(Encoding.UTF8.GetBytes(text)));
        // StreamContent sets no type by itself; without this the body would be refused for not
        // being a form instead of for its size.
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");
        return content;
    }

    /// <summary>Sent chunked: no Content-Length for the server to check first.</summary>
    private sealed class NonSeekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for seekable streams, which a MemoryStream
        /// otherwise is.
        /// </summary>
        public override bool CanSeek => false;
    }
}
