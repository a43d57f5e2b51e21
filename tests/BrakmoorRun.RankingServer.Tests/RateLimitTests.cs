/*
 * Checks who counts as one client, that reads and writes are counted apart, and how operators set
 * the limits. The first two tests start a service with very small limits and count the replies
 * that get through. The last one calls only ServiceCommandLine.Parse, with a dictionary in place
 * of the environment.
 */
using System.Net;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>Per-client limits behind a reverse proxy, and the operator's settings for them.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Two logins are allowed per client and each address sends three, so 4 accepted means two
    /// clients and 2 means one. Requests arrive from loopback, so only the first two rows and the
    /// last one trust the sender. In the last row the right-most address, the one the proxy itself
    /// adds, is the same for both; the differing left part can be made up by the client and must
    /// not yield a fresh allowance.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.6", 4)]
    [InlineData("127.0.0.0/8", "203.0.113.5", "203.0.113.6", 4)]
    [InlineData("", "203.0.113.5", "203.0.113.6", 2)]
    [InlineData("10.0.0.1", "203.0.113.5", "203.0.113.6", 2)]
    [InlineData("127.0.0.1", "198.51.100.1, 203.0.113.5", "198.51.100.2, 203.0.113.5", 2)]
    public async Task ForwardedClientsAreKeptApartOnlyBehindATrustedProxy(string trusted, string first, string second, int accepted)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("sqlite");
        // A lone comma stands for an empty proxy list, so the option is still given but names
        // nobody.
        RankingServiceOptions? options = ServiceCommandLine.Parse(new[] { "--write-limit", "2", "--trusted-proxy", trusted.Length > 0 ? trusted : "," }, _ => null, out string? error);
        Assert.Null(error);
        // Port 0 lets the system pick a free port; service.Url then holds the real one.
        options!.Url = "http://127.0.0.1:0";
        options.DataFolder = database.DataFolder;
        options.JsonConsoleLogs = false;
        options.MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning;
        await using RankingServiceHandle service = await RankingService.StartAsync(options);
        using var client = new HttpClient { BaseAddress = new Uri(service.Url) };

        int ok = 0;
        foreach (string forwardedFor in new[] { first, first, first, second, second, second })
        {
            using var login = new HttpRequestMessage(HttpMethod.Post, "games/login/")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "Ana", ["city"] = "Rio", ["club"] = "Sol" }),
            };
            login.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
            using HttpResponseMessage response = await client.SendAsync(login);
            ok += response.StatusCode == HttpStatusCode.OK ? 1 : 0;
        }

        Assert.Equal(accepted, ok);
    }

    [Fact]
    public async Task ReadsAndWritesHaveSeparateLimits()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("sqlite");
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options(o =>
        {
            o.DisableRateLimits = false;
            o.WritePermits = 2;
            o.ReadPermits = 3;
        }));
        using var ana = new Player(service.Url);

        var reads = new List<HttpStatusCode>();
        // Four different paths draw on one read allowance of 3, so the fourth gets 429. Each
        // request uses a new HttpClient, which shows that a new connection does not bring new
        // permits.
        foreach (string path in new[] { "health", "privacy_terms/", "games/leaderboard/" + Player.Board + "/BrakmoorRun/10/", "privacy_consent" })
        {
            using HttpResponseMessage response = await new HttpClient().GetAsync(service.Url + path);
            reads.Add(response.StatusCode);
        }
        var writes = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            // The reads are already used up here, yet two logins still pass. The third is refused
            // with a JSON reply, which Player can parse.
            writes.Add((await ana.LoginAsync("Ana"))["status"]?.GetValue<string>());
        }

        Assert.Equal(new[] { HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, (HttpStatusCode)429 }, reads);
        Assert.Equal(new[] { "OK", "OK", "FAIL" }, writes);
    }

    /// <summary>
    /// The defaults show through where nothing is set: 120 writes, 600 reads, 60 seconds. A single
    /// address becomes a network of one, /32 for IPv4 and /128 for IPv6. Proxies from the command
    /// line replace those of the environment and are not added to them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--write-limit", "7" }, "", "write=7 read=600 window=60 proxies=")]
    [InlineData(new string[0], "BRAKMOOR_RANKING_READ_LIMIT=9;BRAKMOOR_RANKING_TRUSTED_PROXIES=10.0.0.5, 10.1.0.0/16", "write=120 read=9 window=60 proxies=10.0.0.5/32 10.1.0.0/16")]
    [InlineData(new[] { "--trusted-proxy", "::1", "--rate-window", "10" }, "BRAKMOOR_RANKING_TRUSTED_PROXIES=10.0.0.5", "write=120 read=600 window=10 proxies=::1/128")]
    [InlineData(new[] { "--read-limit", "0" }, "", "--read-limit: \"0\" is not valid")]
    [InlineData(new[] { "--trusted-proxy", "proxy.example" }, "", "--trusted-proxy: \"proxy.example\" is not valid")]
    [InlineData(new string[0], "BRAKMOOR_RANKING_WRITE_LIMIT=lots", "BRAKMOOR_RANKING_WRITE_LIMIT: \"lots\" is not valid")]
    [InlineData(new[] { "--port", "1" }, "", "unknown option --port")]
    public void LimitsComeFromTheCommandLineOverTheEnvironment(string[] args, string environment, string expected)
    {
        // Entries are split at ";" and then at "=", so a value in a test row can hold neither;
        // commas and spaces are fine.
        Dictionary<string, string> variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .ToDictionary(p => p.Split('=')[0], p => p.Split('=')[1]);

        RankingServiceOptions? options = ServiceCommandLine.Parse(args, name => variables.GetValueOrDefault(name), out string? error);

        // Null options mean that parsing failed, so the expected text is then the error message,
        // which names the option or variable at fault.
        Assert.Equal(expected, options == null ? error : "write=" + options.WritePermits + " read=" + options.ReadPermits
            + " window=" + options.RateWindow.TotalSeconds + " proxies=" + string.Join(" ", options.TrustedProxies));
    }
}
