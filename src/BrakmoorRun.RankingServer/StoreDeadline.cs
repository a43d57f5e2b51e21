using BrakmoorRun.RankingServer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// Every database call of a request runs under one deadline: a hung or locked database answers 503
/// in a few seconds instead of holding the request (and the balancer's health check) as long as it hangs.
/// </summary>
internal static class StoreDeadline
{
    /// <summary>Cancelled when the client goes away or the database time-out has passed.</summary>
    public static CancellationTokenSource Start(HttpContext context, RankingServiceOptions options)
    {
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(options.DatabaseTimeout);
        return deadline;
    }

    /// <summary>A fault of the store rather than of the service's own code: answered 503 and reported.</summary>
    public static bool IsStoreFault(Exception e) =>
        e is StoreUnavailableException or OperationCanceledException or TimeoutException or SqliteException or Npgsql.NpgsqlException;
}
