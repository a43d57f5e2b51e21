using System.Net.Sockets;
using BrakmoorRun.Game.Ranking;
using BrakmoorRun.Platform;
using BrakmoorRun.RankingServer;

namespace BrakmoorRun.Desktop;

/// <summary>
/// A newcomer's leaderboard with no set-up: when the ranking address is the default loopback one and
/// nothing answers there, the ranking service runs inside the game, with SQLite in the data folder.
/// A configured address, or a service already listening, is left alone.
/// </summary>
public sealed class EmbeddedRanking : IDisposable
{
    private static readonly TimeSpan s_ProbeTimeout = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan s_StopTimeout = TimeSpan.FromSeconds(5);

    private readonly Task<RankingServiceHandle?> m_Start;

    private EmbeddedRanking(Task<RankingServiceHandle?> start)
    {
        m_Start = start;
    }

    /// <summary>Whether the start-up has finished (with or without an embedded service).</summary>
    public bool IsSettled => m_Start.IsCompleted;

    /// <summary>The embedded service once it runs; null while starting or when none was needed.</summary>
    public RankingServiceHandle? Service => m_Start.IsCompletedSuccessfully ? m_Start.Result : null;

    /// <summary>
    /// Call once at start with the command line's ranking address (or null), the preference store and
    /// the game's data folder; dispose the result at exit. Probing and starting run in the background.
    /// </summary>
    public static EmbeddedRanking Start(string? rankingUrl, IPreferenceStore preferences, string dataFolder)
    {
        string address = RankingSettings.ResolveBaseURL(rankingUrl, preferences);
        return new EmbeddedRanking(Task.Run(() => StartIfNeededAsync(address, Path.Combine(dataFolder, "ranking"))));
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

    private static async Task<RankingServiceHandle?> StartIfNeededAsync(string address, string dataFolder)
    {
        if (!string.Equals(address, RankingSettings.DefaultBaseURL, StringComparison.Ordinal))
        {
            return null;
        }
        var uri = new Uri(address);
        if (await AnswersAsync(uri.Host, uri.Port).ConfigureAwait(false))
        {
            Log.Info("Ranking service found at {0}", address);
            return null;
        }
        try
        {
            RankingServiceHandle handle = await RankingService.StartAsync(address.TrimEnd('/'), dataFolder).ConfigureAwait(false);
            Log.Info("Ranking service started in the game at {0} ({1})", handle.Url, handle.StoreKind);
            return handle;
        }
        catch (Exception e)
        {
            // Another program may have taken the port since the probe; the game runs on without one.
            Log.Warning("Ranking service could not start at {0}: {1}", address, e.Message);
            return null;
        }
    }

    private static async Task<bool> AnswersAsync(string host, int port)
    {
        using var client = new TcpClient();
        using var timeout = new CancellationTokenSource(s_ProbeTimeout);
        try
        {
            await client.ConnectAsync(host, port, timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!WaitSettled(s_StopTimeout))
        {
            return;
        }
        RankingServiceHandle? service = Service;
        service?.StopAsync().Wait(s_StopTimeout);
    }
}
