namespace BrakmoorRun.RankingServer.Storage;

/// <summary>The store cannot serve at all (its file vanished, it did not answer in time); answered with 503.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
