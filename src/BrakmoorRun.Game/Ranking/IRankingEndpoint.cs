using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Ranking;

/// <summary>
/// The game's own ranking service, started beside the game when no address is configured. It is
/// done once the service runs or has failed to start; the client waits for that before its first
/// request, so it never talks to whatever else happens to listen on a well-known port.
/// </summary>
public interface IRankingEndpoint : IAsyncOperation
{
    /// <summary>The service's address ending in "/" once it runs; null while starting or after a failed start.</summary>
    string? Url { get; }
}
