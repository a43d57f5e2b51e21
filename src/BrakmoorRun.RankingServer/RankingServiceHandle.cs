using Microsoft.AspNetCore.Builder;

namespace BrakmoorRun.RankingServer;

/// <summary>A running instance: its bound address and the way to stop it.</summary>
public sealed class RankingServiceHandle : IAsyncDisposable
{
    private readonly WebApplication m_App;
    private int m_Stopped;

    internal RankingServiceHandle(WebApplication app, string url, string storeKind)
    {
        m_App = app;
        Url = url;
        StoreKind = storeKind;
    }

    /// <summary>The address it listens on, ending with "/".</summary>
    public string Url { get; }

    public string StoreKind { get; }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref m_Stopped, 1) != 0)
        {
            return;
        }
        await m_App.StopAsync().ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
