using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;
using BrakmoorRun.RankingServer;

namespace BrakmoorRun.Desktop;

/// <summary>
/// A newcomer's leaderboard with no set-up: when no ranking address is configured, the ranking
/// service runs inside the game on a loopback port the system picks, with SQLite in the data folder,
/// and its address goes to the client directly. Nothing else that listens on loopback is ever taken
/// for it, and two games at once each run their own (on a shared data folder they share one board).
/// A configured address is used as given and nothing is started.
/// </summary>
public sealed class EmbeddedRanking : IRankingEndpoint, IDisposable
{
    private static readonly TimeSpan s_StopTimeout = TimeSpan.FromSeconds(5);

    private readonly Task<RankingServiceHandle?> m_Start;

    private EmbeddedRanking(Task<RankingServiceHandle?> start)
    {
        m_Start = start;
    }

    /// <summary>Whether the start-up has finished, with a running service or without.</summary>
    public bool IsDone => m_Start.IsCompleted;

    /// <summary>The running service; null while starting or when it could not start.</summary>
    public RankingServiceHandle? Service => m_Start.IsCompletedSuccessfully ? m_Start.Result : null;

    public string? Url => Service?.Url;

    /// <summary>
    /// Call once at start with the command line's ranking address (or null), the preference store and
    /// the game's data folder; null when an address is configured. Dispose the result at exit.
    /// Starting runs in the background.
    /// </summary>
    public static EmbeddedRanking? Start(string? rankingUrl, IPreferenceStore preferences, string dataFolder)
    {
        if (RankingSettings.ConfiguredBaseURL(rankingUrl, preferences) != null)
        {
            return null;
        }
        string folder = Path.Combine(dataFolder, "ranking");
        return new EmbeddedRanking(Task.Run(() => StartServiceAsync(folder)));
    }

    /// <summary>Waits until start-up has settled; for tests and tools.</summary>
    public bool WaitSettled(TimeSpan timeout)
    {
        try
        {
            return m_Start.Wait(timeout);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    private static async Task<RankingServiceHandle?> StartServiceAsync(string dataFolder)
    {
        try
        {
            var options = new RankingServiceOptions
            {
                Url = "http://127.0.0.1:0",
                DataFolder = dataFolder,
                MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                LoopbackHostsOnly = true,
            };
            RankingServiceHandle handle = await RankingService.StartAsync(options).ConfigureAwait(false);
            Log.Info("Ranking service started in the game at {0} ({1})", handle.Url, handle.StoreKind);
            return handle;
        }
        catch (Exception e)
        {
            // The game runs on without a leaderboard.
            Log.Warning("Ranking service could not start in {0}: {1}", dataFolder, e.Message);
            return null;
        }
    }

    public void Dispose()
    {
        if (!WaitSettled(s_StopTimeout))
        {
            return;
        }
        RankingServiceHandle? service = Service;
        if (service != null && service.StopAsync().Wait(s_StopTimeout))
        {
            Log.Info("Ranking service in the game stopped");
        }
    }
}
