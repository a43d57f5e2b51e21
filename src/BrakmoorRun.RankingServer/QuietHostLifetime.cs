using Microsoft.Extensions.Hosting;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Keeps the web host off the process's signals. The framework's console lifetime swallows SIGTERM
/// and SIGINT to stop only the web host, which inside the game left the game running; whoever runs
/// the service decides what a signal stops.
/// </summary>
internal sealed class QuietHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
