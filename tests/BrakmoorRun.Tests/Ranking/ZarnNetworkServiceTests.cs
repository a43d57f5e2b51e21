/*
 * Plays whole exchanges between `ZarnNetwork` and the ranking service, so that both ends are
 * checked against the same requests and replies. Each test gets its own service on a free port
 * with its own data folder. The last two tests put a `PendingService` in place of the game's own
 * service, to control when its address appears and whether it does.
 */
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.RankingServer;

namespace BrakmoorRun.Tests.Ranking;

/// <summary>The client against the real ranking service, started in this process.</summary>
public sealed class ZarnNetworkServiceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps one test's players and
    /// scores out of the next.
    /// </summary>
    private readonly string m_Data = Path.Combine(Path.GetTempPath(), "brakmoor-ranking-" + Guid.NewGuid().ToString("N"));
    private RankingServiceHandle m_Service = null!;

    public async Task InitializeAsync()
    {
        m_Service = await RankingService.StartAsync("http://127.0.0.1:0", m_Data);
    }

    public async Task DisposeAsync()
    {
        // The service is stopped before its folder is deleted, so it is not using the files at
        // that moment.
        await m_Service.StopAsync();
        Directory.Delete(m_Data, true);
    }

    [Fact]
    public void LoginUploadAndDownloadMarkThePlayersOwnRow()
    {
        // The block disposes the rival's world before the player's client is created, as
        // `ZarnNetwork` keeps one shared instance and destroys later copies.
        using (var rival = new RankingClientFixture(m_Service.Url))
        {
            rival.RunToEnd(rival.Start(rival.Network.Login("Rival", "Porto", "Dragões")));
            rival.RunToEnd(rival.Start(rival.Network.SendScore(5000, 0)));
        }
        using var player = new RankingClientFixture(m_Service.Url);
        ZarnNetwork network = player.Network;

        player.RunToEnd(player.Start(network.Login("Ana", "Rio", "Sol")));
        player.RunToEnd(player.Start(network.SendScore(700, 0)));
        player.RunToEnd(player.Start(network.SendScore(300, 0)));
        player.RunToEnd(player.Start(network.GetRankingData(0)));

        Assert.True(network.loginInfo.IsValid());
        Assert.Equal(new[] { "Score sent!", "Score sent!" }, player.InfoLines());
        // The later 300 does not replace Ana's 700, and she has one row rather than two;
        // `isPlayer` is set only on the row of the login that asked.
        Assert.Equal(
            new[] { (1, "Rival", 5000, false), (2, "Ana", 700, true) },
            network.rankEntries.Select(r => (r.position, r.name, r.score, r.isPlayer)).ToArray());
    }

    [Fact]
    public void ARefusedLoginLogsTheFieldErrors()
    {
        using var player = new RankingClientFixture(m_Service.Url);

        // The client sends the two-letter name unchecked; the refusal, and the field error that is
        // logged, come from the service.
        player.RunToEnd(player.Start(player.Network.Login("Al", "Rio", "Sol")));

        Assert.False(player.Network.loginInfo.IsValid());
        Assert.Equal(new[] { "[{\"field\":\"username\",\"message\":\"must be 3 to 32 characters\"}]" }, player.InfoLines());
    }

    [Fact]
    public void TheClientWaitsForTheGamesOwnServiceAndThenUsesItsAddress()
    {
        // The client starts with the default address, so the login can only reach this service by
        // taking the address from `ownService`.
        using var player = new RankingClientFixture(RankingSettings.DefaultBaseURL);
        var own = new PendingService();
        player.Network.ownService = own;

        var login = player.Start(player.Network.Login("Ana", "Rio", "Sol"));
        player.World.Step(10);
        Assert.False(login.IsDone);
        // The address is set before `IsDone`, because the client may read it as soon as it sees
        // the service as done.
        own.Url = m_Service.Url;
        own.IsDone = true;
        player.RunToEnd(login);

        Assert.True(player.Network.loginInfo.IsValid());
        Assert.Equal(m_Service.Url, player.Network.baseURL);
        Assert.Equal(m_Service.Url + "privacy_terms/", player.Network.PageURL("/privacy_terms/"));
    }

    [Fact]
    public void WhenTheGamesOwnServiceCouldNotStartNothingIsSentAnywhere()
    {
        using var player = new RankingClientFixture(m_Service.Url);
        // Done without an address means the start failed. The fixture's own address leads to a
        // working service, so the empty results show that the client does not fall back to it.
        player.Network.ownService = new PendingService { IsDone = true };
        // A valid login is needed here, or the score would be held back merely for being logged
        // out. The login exchange runs last because it clears these fields.
        player.Network.loginInfo = new LoginInfo { id = "abc", name = "Ana", city = "Rio", club = "Sol" };

        player.RunToEnd(player.Start(player.Network.SendScore(10, 0)));
        player.RunToEnd(player.Start(player.Network.GetRankingData(0)));
        player.RunToEnd(player.Start(player.Network.Login("Ana", "Rio", "Sol")));

        Assert.Equal(new[] { "The game's ranking service is not running" }, player.InfoLines());
        Assert.False(player.Network.loginInfo.IsValid());
        Assert.Empty(player.Network.rankEntries);
    }

    private sealed class PendingService : IRankingEndpoint
    {
        public volatile bool IsDone;

        public string? Url { get; set; }

        bool BrakmoorRun.Platform.IAsyncOperation.IsDone => IsDone;
    }
}
