/*
 * Runs login, score upload and leaderboard against a real service, mostly once for each store kind
 * that TestDatabase.Kinds lists. Each test creates its own database, starts the service on it and
 * acts through Player objects, each holding its own session cookie. Because of await using, locals
 * are disposed in reverse order, so the service stops before its database goes. The later tests
 * cover what has to survive a restart, a second instance, an older token form and the end of a
 * session.
 */
using System.Text.Json.Nodes;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>The three exchanges over real HTTP, on each store.</summary>
public class RankingFlowTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task LoginUploadAndLeaderboardMarkOnlyTheSessionsOwnRow(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options());
        using var ana = new Player(service.Url);
        using var bea = new Player(service.Url);

        JsonObject login = await ana.LoginAsync("Ana", "Rio", "Sol");
        await bea.LoginAsync("Beatriz", "Porto", "Mar");
        Assert.Equal("OK", (await ana.UploadAsync(700))["status"]?.GetValue<string>());
        await bea.UploadAsync(900);
        // Lower than her 900, so it must not replace it: the board shows a user's best score, not
        // the latest.
        await bea.UploadAsync(800);

        Assert.Equal("OK", login["status"]?.GetValue<string>());
        // An id is 12 lower-case hex digits followed by 16 URL-safe Base64 characters, 28 in all.
        Assert.Matches("^[0-9a-f]{12}[A-Za-z0-9_-]{16}$", ana.Id);
        Assert.NotEqual(ana.Id, bea.Id);
        Assert.Equal(new[] { ("Beatriz", "Porto", "Mar", 900, false), ("Ana", "Rio", "Sol", 700, true) }, Rows(await ana.TopAsync()));
        // The same two rows as above, but the mark moves to Beatriz because the request carries
        // her cookie.
        Assert.Equal(new[] { true, false }, (await bea.TopAsync()).Select(r => r!["isPlayer"]!.GetValue<bool>()));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task TiesGoToTheEarlierScoreAndTheLengthCutsTheList(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options());
        var players = new List<Player>();
        foreach (string name in new[] { "First", "Second", "Third" })
        {
            var player = new Player(service.Url);
            await player.LoginAsync(name);
            await player.UploadAsync(500);
            players.Add(player);
        }
        // Repeating an equal score must not renew its time; otherwise First would drop behind
        // Second and Third.
        await players[0].UploadAsync(500);

        // Three players are tied and two rows are asked for, so the latest scorer, Third, is cut
        // off even though it is Third who asks.
        Assert.Equal(new[] { "First", "Second" }, (await players[2].TopAsync(2)).Select(r => r!["username"]!.GetValue<string>()));
        players.ForEach(p => p.Dispose());
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task UploadsForAnotherUsersIdAreRefused(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options());
        using var ana = new Player(service.Url);
        using var mallory = new Player(service.Url);
        using var anonymous = new Player(service.Url);
        await ana.LoginAsync("Ana");
        await ana.UploadAsync(100);
        await mallory.LoginAsync("Mallory");

        // Mallory has a valid session for the wrong user, the anonymous player has none. Both must
        // get the same answer.
        JsonObject forged = await mallory.UploadAsync(999_999, asUser: ana.Id);
        JsonObject cookieless = await anonymous.UploadAsync(999_999, asUser: ana.Id);

        foreach (JsonObject reply in new[] { forged, cookieless })
        {
            Assert.Equal("FAIL", reply["status"]?.GetValue<string>());
            Assert.Equal("Not logged in as this user", reply["error_msg"]?.GetValue<string>());
        }
        // Ana's 100 is untouched, and Mallory has no row, so the refused score was not credited to
        // the sender either.
        Assert.Equal(new[] { ("Ana", "Lisboa", "Clube", 100, true) }, Rows(await ana.TopAsync()));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task TextIsStoredVerbatimNotExecuted(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options());
        using var player = new Player(service.Url);
        // At 24 characters the name is within the limit of 32, so it reaches the store and is not
        // stopped by the input checks.
        const string name = "x'); DROP TABLE users;--";

        await player.LoginAsync(name, "São Paulo", "Ñandú \"FC\"");
        // The largest score allowed; one more is refused, as the tests of input bounds show.
        await player.UploadAsync(int.MaxValue);

        Assert.Equal(new[] { (name, "São Paulo", "Ñandú \"FC\"", int.MaxValue, true) }, Rows(await player.TopAsync(1)));
    }

    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task AcknowledgedScoresOutliveTheInstance(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        string id;
        // The block disposes the first instance before the second starts, so the score can only
        // come from the database.
        await using (RankingServiceHandle first = await RankingService.StartAsync(database.Options()))
        {
            using var player = new Player(first.Url);
            await player.LoginAsync("Ana");
            await player.UploadAsync(4321);
            id = player.Id;
        }

        await using RankingServiceHandle second = await RankingService.StartAsync(database.Options());
        using var reader = new Player(second.Url);

        // The reader has no cookie, so Ana's row is there but not marked as its own.
        Assert.Equal(new[] { ("Ana", "Lisboa", "Clube", 4321, false) }, Rows(await reader.TopAsync()));
        // Knowing an id is not enough to upload for it; the session cookie is needed too.
        Assert.Equal("FAIL", (await reader.UploadAsync(1, asUser: id))["status"]?.GetValue<string>());
    }

    [PostgresFact]
    public async Task TwoInstancesOnOneDatabaseActAsOneService()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("postgresql");
        // Both starts are under way before either is awaited, so the two instances prepare the
        // same new database at the same time and must not trip over each other.
        Task<RankingServiceHandle> startingA = RankingService.StartAsync(database.Options());
        Task<RankingServiceHandle> startingB = RankingService.StartAsync(database.Options());
        await using RankingServiceHandle a = await startingA;
        await using RankingServiceHandle b = await startingB;
        using var onA = new Player(a.Url);
        await onA.LoginAsync("Ana");
        // Besides checking for an empty board, this read makes A hold a copy of it, which is what
        // the wait further down has to outlast.
        Assert.Empty(await onA.TopAsync());

        // The same game, its cookie and all, reaching the other instance behind a balancer.
        using var onB = new Player(b.Url);
        foreach (System.Net.Cookie cookie in onA.Cookies.GetAllCookies())
        {
            // Only name and value are carried over. The cookie is registered under B's address
            // with the path "/", so it goes out with requests to any path there.
            onB.Cookies.Add(new Uri(b.Url), new System.Net.Cookie(cookie.Name, cookie.Value, "/"));
        }
        JsonObject upload = await onB.UploadAsync(2500, asUser: onA.Id);

        Assert.Equal("OK", upload["status"]?.GetValue<string>());
        // A's copy of the board may be up to its cache time old; after that it shows B's upload.
        await Task.Delay(database.Options().LeaderboardCacheTime + TimeSpan.FromMilliseconds(100));
        Assert.Equal(new[] { ("Ana", "Lisboa", "Clube", 2500, true) }, Rows(await onA.TopAsync()));
    }

    /// <summary>Sessions handed out before tokens began with their time keep working until they expire.</summary>
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task ASessionOfTheEarlierTokenFormStillUploads(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        RankingServiceOptions options = database.Options();
        // The earlier form is 32 random bytes with no time in front. The store is given their
        // SHA-256 hash, while the cookie carries the bytes themselves in Base64Url.
        byte[] raw = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        await using (Storage.IRankingStore store = RankingService.CreateStore(options))
        {
            // The database is new, so the schema has to be in place before the user is written.
            // The store is then disposed before the service opens the same database.
            await store.MigrateAsync(CancellationToken.None);
            // This id has 22 characters and does not fit the pattern of ids issued today, so
            // uploads must not insist on that pattern.
            var user = new Storage.NewUser("oldUserId0123456789abc", "Ana", "Lisboa", "Clube", System.Security.Cryptography.SHA256.HashData(raw), DateTime.UtcNow.Ticks);
            await store.WriteAsync(new[] { user }, Array.Empty<Storage.ScoreUpload>(), CancellationToken.None);
        }
        await using RankingServiceHandle service = await RankingService.StartAsync(options);
        using var ana = new Player(service.Url);
        ana.Cookies.Add(new Uri(service.Url), new System.Net.Cookie(SessionTokens.CookieName, System.Buffers.Text.Base64Url.EncodeToString(raw)));

        Assert.Equal("OK", (await ana.UploadAsync(300, asUser: "oldUserId0123456789abc"))["status"]?.GetValue<string>());
        Assert.Equal(new[] { ("Ana", "Lisboa", "Clube", 300, true) }, Rows(await ana.TopAsync()));
    }

    /// <summary>
    /// Turns rows into tuples, which compare by value, so one Assert.Equal checks each field, the
    /// order and the number of rows.
    /// </summary>
    private static (string, string, string, int, bool)[] Rows(JsonArray rows) => rows.Select(r => (
        r!["username"]!.GetValue<string>(),
        r["city"]!.GetValue<string>(),
        r["club"]!.GetValue<string>(),
        r["score"]!.GetValue<int>(),
        r["isPlayer"]!.GetValue<bool>())).ToArray();

    [Fact]
    public async Task ASessionPastItsLifetimeNoLongerUploadsOrFindsItsRow()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("sqlite");
        // The login, upload and first read below must all fit into these 500 ms; the 700 ms wait
        // then outlasts the lifetime by itself.
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options(o => o.SessionLifetime = TimeSpan.FromMilliseconds(500)));
        using var ana = new Player(service.Url);
        await ana.LoginAsync("Ana");
        Assert.Equal("OK", (await ana.UploadAsync(100))["status"]?.GetValue<string>());
        Assert.True((await ana.TopAsync())[0]!["isPlayer"]!.GetValue<bool>());

        await Task.Delay(700);

        Assert.Equal("Not logged in as this user", (await ana.UploadAsync(200))["error_msg"]?.GetValue<string>());
        // The score stays on the board at 100. Only the link between the cookie and the row is
        // gone, and the refused 200 left no trace.
        Assert.Equal(new[] { (100, false) }, (await ana.TopAsync()).Select(r => (r!["score"]!.GetValue<int>(), r["isPlayer"]!.GetValue<bool>())));
    }
}
