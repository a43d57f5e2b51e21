using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace BrakmoorRun.RankingServer;

/// <summary>A running instance: its bound address and the way to stop it.</summary>
public sealed class RankingServiceHandle : IAsyncDisposable
{
    private readonly WebApplication m_App;
    private readonly IRankingStore m_Store;
    private int m_Stopped;

    internal RankingServiceHandle(WebApplication app, IRankingStore store, ILogger logger, string url)
    {
        m_App = app;
        m_Store = store;
        Logger = logger;
        Url = url;
    }

    /// <summary>The address it listens on, ending with "/".</summary>
    public string Url { get; }

    public string StoreKind => m_Store.Kind;

    internal ILogger Logger { get; }

    /// <summary>
    /// Stops taking connections, lets requests in flight finish (up to the shutdown time-out), drains
    /// the queued writes, then closes the store.
    /// </summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref m_Stopped, 1) != 0)
        {
            return;
        }
        try
        {
            await m_App.StopAsync().ConfigureAwait(false);
            await m_App.DisposeAsync().ConfigureAwait(false);
        }
        finally
        {
            await m_Store.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
