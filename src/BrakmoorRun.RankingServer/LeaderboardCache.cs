using System.Collections.Concurrent;
using BrakmoorRun.RankingServer.Storage;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// The top rows of each board, read from the store at most once per <see cref="RankingServiceOptions.LeaderboardCacheTime"/>
/// and dropped at once when this instance accepts a score, so a player always sees their own upload.
/// Uploads through another instance show after that time at the latest. Also remembers which user
/// a session belongs to and since when (that never changes once set).
/// </summary>
public sealed class LeaderboardCache
{
    private const int k_MaxSessions = 100_000;

    private readonly IRankingStore m_Store;
    private readonly long m_LifetimeTicks;
    private readonly TimeSpan m_DatabaseTimeout;
    private readonly ConcurrentDictionary<string, Entry> m_Boards = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, SessionUser> m_SessionUsers = new(StringComparer.Ordinal);

    // Bumped by every accepted upload; a read begun before the bump is never served after it.
    private long m_Version;

    public LeaderboardCache(IRankingStore store, RankingServiceOptions options)
    {
        m_Store = store;
        m_DatabaseTimeout = options.DatabaseTimeout;
        m_LifetimeTicks = (long)(options.LeaderboardCacheTime.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
    }

    /// <summary>The board's top rows (up to the largest ranking length), reading them if needed.</summary>
    public async Task<Snapshot> GetAsync(string boardId, CancellationToken cancel)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long version = Interlocked.Read(ref m_Version);
        if (m_Boards.TryGetValue(boardId, out Entry? entry) && now < entry.ExpiresAt && entry.Version == version)
        {
            return await entry.Loading.WaitAsync(cancel).ConfigureAwait(false);
        }
        var fresh = new Entry(now + m_LifetimeTicks, version, LoadAsync(boardId));
        // Replace what this request found stale; a copy another request put in meanwhile is kept.
        Entry chosen = m_Boards.AddOrUpdate(boardId, fresh, (_, current) => ReferenceEquals(current, entry) ? fresh : current);
        try
        {
            return await chosen.Loading.WaitAsync(cancel).ConfigureAwait(false);
        }
        catch when (chosen.Loading.IsFaulted)
        {
            // A failed read must not be served again to everyone for the cache's lifetime.
            m_Boards.TryRemove(new KeyValuePair<string, Entry>(boardId, chosen));
            throw;
        }
    }

    /// <summary>The board's rows when a fresh copy is already loaded; never waits.</summary>
    public bool TryGetFresh(string boardId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Snapshot? snapshot)
    {
        if (m_Boards.TryGetValue(boardId, out Entry? entry) && entry.Loading.IsCompletedSuccessfully
            && System.Diagnostics.Stopwatch.GetTimestamp() < entry.ExpiresAt && entry.Version == Interlocked.Read(ref m_Version))
        {
            snapshot = entry.Loading.Result;
            return true;
        }
        snapshot = null;
        return false;
    }

    /// <summary>Called once an upload is durable: the next read goes to the store.</summary>
    public void Invalidate(string boardId)
    {
        Interlocked.Increment(ref m_Version);
        m_Boards.TryRemove(boardId, out _);
    }

    /// <summary>The user of the session with this hash, or null when no user has it.</summary>
    public async Task<SessionUser?> SessionUserAsync(byte[] sessionHash, CancellationToken cancel)
    {
        string key = Convert.ToBase64String(sessionHash);
        if (m_SessionUsers.TryGetValue(key, out SessionUser? user))
        {
            return user;
        }
        user = await m_Store.FindSessionUserAsync(sessionHash, cancel).WaitAsync(cancel).ConfigureAwait(false);
        if (user != null)
        {
            if (m_SessionUsers.Count >= k_MaxSessions)
            {
                m_SessionUsers.Clear();
            }
            m_SessionUsers[key] = user;
        }
        return user;
    }

    private async Task<Snapshot> LoadAsync(string boardId)
    {
        // Shared by every request waiting for it, so bounded on its own rather than by one request.
        using var deadline = new CancellationTokenSource(m_DatabaseTimeout);
        IReadOnlyList<LeaderboardRow> rows = await m_Store.ReadTopAsync(boardId, InputRules.MaxRankingLength, deadline.Token).WaitAsync(deadline.Token).ConfigureAwait(false);
        return new Snapshot(rows);
    }

    private sealed record Entry(long ExpiresAt, long Version, Task<Snapshot> Loading);

    /// <summary>Rows best first, with the reply bytes for session-less requests made on demand.</summary>
    public sealed class Snapshot
    {
        private readonly byte[]?[] m_Replies = new byte[InputRules.MaxRankingLength + 1][];

        public Snapshot(IReadOnlyList<LeaderboardRow> rows)
        {
            Rows = rows;
        }

        public IReadOnlyList<LeaderboardRow> Rows { get; }

        public byte[] ReplyWithoutSession(int count) => m_Replies[count] ??= Replies.LeaderboardBytes(Rows, count);
    }
}
