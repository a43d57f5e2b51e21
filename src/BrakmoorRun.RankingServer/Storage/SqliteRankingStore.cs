/*
 * Keeps users, boards and scores in a single SQLite file that the constructor creates and
 * MigrateAsync then gives its tables, so MigrateAsync comes before the other queries. Calls take
 * their connection from OpenAsync, which refuses to work when the file has gone and gives writing
 * connections their durability and foreign-key settings. WriteAsync puts users and scores into one
 * transaction, and SQLite's write lock makes concurrent writers take turns. Queries and writes
 * first move off a caller's thread that is not a pool thread, since SQLite blocks while it works.
 * DisposeAsync releases the pooled handles.
 */
using Microsoft.Data.Sqlite;

namespace BrakmoorRun.RankingServer.Storage;

/// <summary>
/// One SQLite file in WAL mode. Reads use pooled connections and run beside the single writer;
/// every write transaction is synced to disk before it returns (synchronous FULL).
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    public const string FileName = "ranking.db";

    /// <summary>
    /// The position is the version: entry 0 makes version 1, entry 1 version 2. Append new steps
    /// and leave old ones as they are, since a database that recorded a step does not run it again.
    /// The scores_rank index follows the sort order in ReadTopAsync.
    /// </summary>
    private static readonly string[] s_Migrations =
    {
        """
        CREATE TABLE users(
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            city TEXT NOT NULL,
            club TEXT NOT NULL,
            session_hash BLOB NOT NULL UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE boards(
            id TEXT PRIMARY KEY,
            game TEXT NOT NULL UNIQUE);
        CREATE TABLE scores(
            board_id TEXT NOT NULL REFERENCES boards(id),
            user_id TEXT NOT NULL REFERENCES users(id),
            score INTEGER NOT NULL,
            time INTEGER NOT NULL,
            achieved_at INTEGER NOT NULL,
            PRIMARY KEY(board_id, user_id));
        CREATE INDEX scores_rank ON scores(board_id, score DESC, achieved_at ASC, user_id ASC);
        """,
        """
        CREATE TABLE health(
            id INTEGER PRIMARY KEY,
            checked_at INTEGER NOT NULL);
        INSERT INTO health(id, checked_at) VALUES (1, 0);
        """,
    };

    /// <summary>
    /// Connection pools are found by this exact text, so a fresh connection built from it is enough
    /// for OpenAsync and DisposeAsync to clear the right pool.
    /// </summary>
    private readonly string m_ConnectionString;

    /// <summary>
    /// A folder needs the execute bit for its owner to reach the files inside, which is why this
    /// mode has one more flag than the file's.
    /// </summary>
    private const UnixFileMode k_OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode k_OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <param name="dataFolder">Where the file lives; created readable by its owner only.</param>
    /// <param name="busyTimeout">How long a statement waits for another writer's lock before it fails.</param>
    public SqliteRankingStore(string dataFolder, TimeSpan? busyTimeout = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        // Only a folder made here gets the private mode; one that already exists keeps its
        // permissions.
        if (!Directory.Exists(dataFolder))
        {
            // The overload that takes a Unix mode throws on Windows, hence the two calls.
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dataFolder);
            }
            else
            {
                Directory.CreateDirectory(dataFolder, k_OwnerOnlyFolder);
            }
        }
        if (!File.Exists(FilePath))
        {
            // An empty file is an empty database; made here so it (and its journal files, which
            // take its mode) is private from the start. Names, cities and clubs are personal data.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting UnixCreateMode throws on Windows as well.
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = k_OwnerOnlyFile;
            }
            // CreateNew checks and creates in one step, so when two instances both found no file,
            // one makes it and the other gets an IOException. The filter lets that case pass
            // because the file now exists; an IOException that leaves no file still reaches the
            // caller.
            try
            {
                using (new FileStream(FilePath, create))
                {
                }
            }
            catch (IOException) when (File.Exists(FilePath))
            {
                // Another instance on the same folder made it first.
            }
        }
        // The timeout is in whole seconds, and 0 would mean waiting without limit. So it is
        // rounded up and kept at 1 or more: 250 ms gives 1, 2.5 s gives 3, and no argument gives
        // 30.
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            // Never create it again: a file deleted under a running service must not come back empty.
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling((busyTimeout ?? TimeSpan.FromSeconds(30)).TotalSeconds)),
        }.ToString();
    }

    public string Kind => "sqlite";

    public string FilePath { get; }

    public async Task MigrateAsync(CancellationToken cancel)
    {
        // Opened for writing so that the schema changes are committed with synchronous FULL too.
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        // Must run before the transaction starts, since SQLite cannot switch to WAL inside one.
        // The mode is recorded in the file, so later connections find it already set.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancel).ConfigureAwait(false);
        // The provider begins with BEGIN IMMEDIATE, which takes the write lock at once. A second
        // instance on the same file therefore waits here and then reads the version the first one
        // committed, so no step runs twice.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version(version INTEGER NOT NULL);", cancel).ConfigureAwait(false);
        long version;
        await using (SqliteCommand read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"))
        {
            // SQLite integers arrive as long, so the unboxing cast must be to long; a cast to int
            // would throw.
            version = (long)(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false) ?? 0L);
        }
        // A new file runs steps 0 and 1 and records versions 1 and 2. The step and its version row
        // commit together, so a failure leaves neither.
        for (long step = version; step < s_Migrations.Length; step++)
        {
            await ExecuteAsync(connection, transaction, s_Migrations[step], cancel).ConfigureAwait(false);
            await using SqliteCommand mark = Command(connection, transaction, "INSERT INTO schema_version(version) VALUES ($v);");
            mark.Parameters.AddWithValue("$v", step + 1);
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<SessionUser?> FindSessionUserAsync(byte[] sessionHash, CancellationToken cancel)
    {
        // Comes first because checking for the file and opening it block as well, not only the
        // query.
        await OffCallerThread();
        await using SqliteConnection connection = await OpenAsync(write: false, cancel).ConfigureAwait(false);
        await using SqliteCommand find = Command(connection, null, "SELECT id, created_at FROM users WHERE session_hash = $hash;");
        find.Parameters.AddWithValue("$hash", sessionHash);
        await using SqliteDataReader reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        // session_hash is unique, so there is one row at most. CreatedAt is returned unchecked,
        // for the caller to judge the session's age.
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? new SessionUser(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public async Task EnsureBoardAsync(string boardId, string game, CancellationToken cancel)
    {
        await OffCallerThread();
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        // No conflict target, so a repeated id and a game that already has a board are both
        // ignored without an error.
        await using SqliteCommand insert = Command(connection, null, "INSERT INTO boards(id, game) VALUES ($id, $game) ON CONFLICT DO NOTHING;");
        insert.Parameters.AddWithValue("$id", boardId);
        insert.Parameters.AddWithValue("$game", game);
        await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task WriteAsync(IReadOnlyList<NewUser> users, IReadOnlyList<ScoreUpload> scores, CancellationToken cancel)
    {
        await OffCallerThread();
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        // Takes the write lock before the first insert. While another writer holds it this waits
        // up to the busy timeout, then throws with nothing written.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Users are written before scores because foreign keys are enforced on this connection: a
        // score whose user is not yet in the table would fail.
        if (users.Count > 0)
        {
            await using SqliteCommand insert = Command(connection, transaction,
                "INSERT INTO users(id, name, city, club, session_hash, created_at) VALUES ($id, $name, $city, $club, $hash, $at);");
            // The parameters are created once and only their values change per user, so SQLite
            // compiles the statement once for the whole list.
            SqliteParameter id = insert.Parameters.Add("$id", SqliteType.Text);
            SqliteParameter name = insert.Parameters.Add("$name", SqliteType.Text);
            SqliteParameter city = insert.Parameters.Add("$city", SqliteType.Text);
            SqliteParameter club = insert.Parameters.Add("$club", SqliteType.Text);
            SqliteParameter hash = insert.Parameters.Add("$hash", SqliteType.Blob);
            SqliteParameter at = insert.Parameters.Add("$at", SqliteType.Integer);
            foreach (NewUser user in users)
            {
                id.Value = user.Id;
                name.Value = user.Name;
                city.Value = user.City;
                club.Value = user.Club;
                hash.Value = user.SessionHash;
                at.Value = user.CreatedAt;
                // A duplicate id or session hash throws here, and disposing the uncommitted
                // transaction undoes the users already inserted.
                await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
            }
        }
        if (scores.Count > 0)
        {
            await WriteScoresAsync(connection, transaction, scores, cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Runs inside the caller's transaction and does not commit; WriteAsync does that once both
    /// lists are written.
    /// </summary>
    private static async Task WriteScoresAsync(SqliteConnection connection, SqliteTransaction transaction, IReadOnlyList<ScoreUpload> scores, CancellationToken cancel)
    {
        // An upload replaces the stored row only when its score is strictly higher. With nothing
        // stored, uploads of 300, 500 and 500 insert the 300, replace it with the first 500 and
        // ignore the second, so the earlier time keeps its place in a tie.
        await using SqliteCommand upsert = Command(connection, transaction,
            """
            INSERT INTO scores(board_id, user_id, score, time, achieved_at) VALUES ($board, $user, $score, $time, $at)
            ON CONFLICT(board_id, user_id) DO UPDATE
            SET score = excluded.score, time = excluded.time, achieved_at = excluded.achieved_at
            WHERE excluded.score > scores.score;
            """);
        SqliteParameter board = upsert.Parameters.Add("$board", SqliteType.Text);
        SqliteParameter user = upsert.Parameters.Add("$user", SqliteType.Text);
        SqliteParameter score = upsert.Parameters.Add("$score", SqliteType.Integer);
        SqliteParameter time = upsert.Parameters.Add("$time", SqliteType.Integer);
        SqliteParameter at = upsert.Parameters.Add("$at", SqliteType.Integer);
        foreach (ScoreUpload upload in scores)
        {
            board.Value = upload.BoardId;
            user.Value = upload.UserId;
            score.Value = upload.Score;
            time.Value = upload.Time;
            at.Value = upload.AchievedAt;
            await upsert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
    }

    public async Task<IReadOnlyList<LeaderboardRow>> ReadTopAsync(string boardId, int count, CancellationToken cancel)
    {
        await OffCallerThread();
        await using SqliteConnection connection = await OpenAsync(write: false, cancel).ConfigureAwait(false);
        // Equal scores are ordered by the earlier achieved_at, then by user id, so the order is
        // the same on each read.
        await using SqliteCommand top = Command(connection, null,
            """
            SELECT s.user_id, u.name, u.city, u.club, s.score
            FROM scores s JOIN users u ON u.id = s.user_id
            WHERE s.board_id = $board
            ORDER BY s.score DESC, s.achieved_at ASC, s.user_id ASC
            LIMIT $count;
            """);
        top.Parameters.AddWithValue("$board", boardId);
        top.Parameters.AddWithValue("$count", count);
        // LIMIT keeps the result within this capacity; a negative count throws here, before the
        // query runs.
        var rows = new List<LeaderboardRow>(count);
        await using SqliteDataReader reader = await top.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4)));
        }
        return rows;
    }

    public async Task CheckWritableAsync(CancellationToken cancel)
    {
        await OffCallerThread();
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        // Overwrites the single row the second migration inserted, so checks do not grow the file.
        // The update needs the write lock and a synced commit, so a read-only file, a full disk or
        // a lock held past the timeout comes out as an exception.
        await using SqliteCommand touch = Command(connection, null, "UPDATE health SET checked_at = $at WHERE id = 1;");
        touch.Parameters.AddWithValue("$at", DateTime.UtcNow.Ticks);
        await touch.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync()
    {
        // Pooled handles keep the file open (and its WAL unmerged) until cleared.
        using var connection = new SqliteConnection(m_ConnectionString);
        // The connection is never opened; it only names the pool to clear.
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands the handle back to the pool.
    /// The write flag does not change how the file is opened, only whether the settings for durable
    /// commits are applied.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(bool write, CancellationToken cancel)
    {
        // A pooled handle would go on writing into a file that was deleted or moved away, and every
        // write acknowledged there would be lost at the next start.
        if (!File.Exists(FilePath))
        {
            // Drops the idle handles to the missing file, so that once a file is back at this path
            // the next call opens that one.
            using (var pooled = new SqliteConnection(m_ConnectionString))
            {
                SqliteConnection.ClearPool(pooled);
            }
            throw new StoreUnavailableException("The database file " + FilePath + " is gone");
        }
        var connection = new SqliteConnection(m_ConnectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        // These settings belong to a connection, not to the file, so they are applied at each open
        // for writing.
        if (write)
        {
            // An acknowledged write must survive a power cut, not only a crash of the process.
            // The cache (32 MB, kept with the pooled handle) holds the indexes' hot pages, so a
            // commit reads nothing back from the file.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA cache_size=-32768;", cancel).ConfigureAwait(false);
        }
        return connection;
    }

    /// <summary>
    /// SQLite answers its async calls synchronously, so a call would hold the caller's thread for
    /// as long as it runs (a sync, a busy wait): that may be a socket thread serving many clients.
    /// A pool thread may wait; the hop is saved there.
    /// </summary>
    private static async ValueTask OffCallerThread()
    {
        // The thread is tested first because Yield costs a trip through the scheduler.
        if (!Thread.CurrentThread.IsThreadPoolThread)
        {
            await Task.Yield();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        // The provider refuses a command whose Transaction differs from the one open on its
        // connection, so calls within a transaction must pass it; null fits when none is open.
        command.Transaction = transaction;
        return command;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using SqliteCommand command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
