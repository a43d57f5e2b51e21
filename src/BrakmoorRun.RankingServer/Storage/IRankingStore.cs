namespace BrakmoorRun.RankingServer.Storage;

/// <summary>
/// Everything the service keeps. Every instance of the service works through this alone, so two
/// instances on one database act as one service.
/// </summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql", for the health reply and the logs.</summary>
    string Kind { get; }

    /// <summary>Creates the schema or brings it to the current version.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>The user that the session with this token hash logged in as, and when; null when none did.</summary>
    Task<SessionUser?> FindSessionUserAsync(byte[] sessionHash, CancellationToken cancel);

    /// <summary>Registers a board for a game (start-up configuration); an existing one is kept.</summary>
    Task EnsureBoardAsync(string boardId, string game, CancellationToken cancel);

    /// <summary>
    /// In one transaction: adds the users (each bound to the session with its token hash), then writes
    /// the scores, keeping each user's best per board; returns once the transaction is durable.
    /// </summary>
    Task WriteAsync(IReadOnlyList<NewUser> users, IReadOnlyList<ScoreUpload> scores, CancellationToken cancel);

    /// <summary>The top rows of a board, best first, ties to the earlier score.</summary>
    Task<IReadOnlyList<LeaderboardRow>> ReadTopAsync(string boardId, int count, CancellationToken cancel);

    /// <summary>Commits a small write; throws when the store cannot take writes.</summary>
    Task CheckWritableAsync(CancellationToken cancel);
}

public sealed record NewUser(string Id, string Name, string City, string Club, byte[] SessionHash, long CreatedAt);

public sealed record ScoreUpload(string BoardId, string UserId, int Score, int Time, long AchievedAt);

public sealed record LeaderboardRow(string UserId, string Name, string City, string Club, int Score);

/// <summary>A session's user and the time (UTC ticks) it logged in, which bounds its lifetime.</summary>
public sealed record SessionUser(string UserId, long CreatedAt);
