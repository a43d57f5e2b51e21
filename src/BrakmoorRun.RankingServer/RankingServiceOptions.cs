namespace BrakmoorRun.RankingServer;

/// <summary>How one instance of the service runs.</summary>
public sealed class RankingServiceOptions
{
    /// <summary>The game's fixed leaderboard, registered at start so a fresh database works at once.</summary>
    public const string DefaultBoardId = "3b0e7c2a-58d4-4f1b-a7e6-c9d2e8b41f5a";

    public const string DefaultGame = "BrakmoorRun";

    /// <summary>The environment variable holding a PostgreSQL connection string.</summary>
    public const string DatabaseVariable = "BRAKMOOR_RANKING_DB";

    /// <summary>The environment variable naming the folder of the SQLite file.</summary>
    public const string DataFolderVariable = "BRAKMOOR_RANKING_DATA";

    /// <summary>Addresses to listen on, for example "http://127.0.0.1:8000" (port 0 picks a free one).</summary>
    public string Url { get; set; } = "http://127.0.0.1:8000";

    /// <summary>The folder of the SQLite file; unused with PostgreSQL.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string; null keeps SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Leaderboards by id, each with the one game whose scores it ranks.</summary>
    public Dictionary<string, string> Boards { get; } = new(StringComparer.Ordinal) { [DefaultBoardId] = DefaultGame };

    /// <summary>
    /// Reverse proxies whose X-Forwarded-For names the client. A request from anywhere else is keyed
    /// on its own address whatever it claims, so nobody can spread their requests over made-up clients.
    /// </summary>
    public List<System.Net.IPNetwork> TrustedProxies { get; } = new();

    /// <summary>Requests one client may make per window on the reading endpoints.</summary>
    public int ReadPermits { get; set; } = 600;

    /// <summary>Logins and uploads one client may make per window.</summary>
    public int WritePermits { get; set; } = 120;

    public TimeSpan RateWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How long a board's top rows are served from memory; this instance's uploads refresh them at once.</summary>
    public TimeSpan LeaderboardCacheTime { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>How long any one database call may take; past it the request is answered 503.</summary>
    public TimeSpan DatabaseTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long after its login a session may upload scores and see its own row marked.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>How long a stop waits for requests in flight before it cuts them off.</summary>
    public TimeSpan ShutdownTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Only requests naming a loopback host ("127.0.0.1", "localhost", "[::1]") are served: the game's
    /// built-in service must not answer a web page that a rebinding name pointed at loopback.
    /// </summary>
    public bool LoopbackHostsOnly { get; set; }

    /// <summary>
    /// Requests are handled on the socket threads instead of being handed to the thread pool, which
    /// saves a thread switch each way. Safe only because no handler blocks: the SQLite calls, the one
    /// blocking kind, move to the pool themselves. Needs <see cref="RankingService.PrepareInlineSockets"/>
    /// before the process makes its first socket.
    /// </summary>
    public bool InlineSocketWork { get; set; }

    /// <summary>No rate limits at all (load measurements only).</summary>
    public bool DisableRateLimits { get; set; }

    /// <summary>One JSON object per log line on the console (standalone); otherwise warnings only.</summary>
    public bool JsonConsoleLogs { get; set; }

    public Microsoft.Extensions.Logging.LogLevel MinimumLogLevel { get; set; } = Microsoft.Extensions.Logging.LogLevel.Information;

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "BrakmoorRun", "ranking");
}
