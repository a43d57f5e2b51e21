/*
 * Keeps users, boards and scores in PostgreSQL through one shared NpgsqlDataSource, from which
 * each call borrows a pooled connection. MigrateAsync has to run before the other queries, because
 * it creates the tables they use. WriteAsync sends new users and scores as one batch in one
 * transaction, and the upsert's own condition decides whether a score replaces the stored one. The
 * remaining calls are single statements that commit by themselves. The store owns the data source,
 * and DisposeAsync closes it.
 */
using Npgsql;
using NpgsqlTypes;

namespace BrakmoorRun.RankingServer.Storage;

/// <summary>
/// PostgreSQL for more than one machine: every instance on the same database sees the same users,
/// sessions and scores. Commits use the server's synchronous commit, so an acknowledged write is on
/// disk.
/// </summary>
public sealed class PostgresRankingStore : IRankingStore
{
    // Any fixed number; serialises schema changes of instances that start together.
    private const long k_MigrationLock = 0x42524b4d52554e;

    /// <summary>
    /// The position is the version: entry 0 brings a database to version 1, entry 1 to version 2.
    /// Add new steps at the end only; a database that has recorded a step does not run it again, so
    /// an edit to an old entry would reach new databases alone. The scores_rank index has the same
    /// column order as the sort in ReadTopAsync, so the two should change together.
    /// </summary>
    private static readonly string[] s_Migrations =
    {
        """
        CREATE TABLE users(
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            city TEXT NOT NULL,
            club TEXT NOT NULL,
            session_hash BYTEA NOT NULL UNIQUE,
            created_at BIGINT NOT NULL);
        CREATE TABLE boards(
            id TEXT PRIMARY KEY,
            game TEXT NOT NULL UNIQUE);
        CREATE TABLE scores(
            board_id TEXT NOT NULL REFERENCES boards(id),
            user_id TEXT NOT NULL REFERENCES users(id),
            score INTEGER NOT NULL,
            time INTEGER NOT NULL,
            achieved_at BIGINT NOT NULL,
            PRIMARY KEY(board_id, user_id));
        CREATE INDEX scores_rank ON scores(board_id, score DESC, achieved_at ASC, user_id ASC);
        """,
        """
        CREATE TABLE health(
            id INTEGER PRIMARY KEY,
            checked_at BIGINT NOT NULL);
        INSERT INTO health(id, checked_at) VALUES (1, 0);
        """,
    };

    private readonly NpgsqlDataSource m_Source;

    /// <summary>
    /// Creating the source opens no connection, so an unreachable server shows up at the first
    /// call, not here.
    /// </summary>
    public PostgresRankingStore(string connectionString)
    {
        m_Source = NpgsqlDataSource.Create(connectionString);
    }

    public string Kind => "postgresql";

    /// <summary>
    /// Lock, schema changes and version rows share one transaction. PostgreSQL rolls back table
    /// creation too, so a failed step leaves the database at the version it had before.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await m_Source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // Must come before the version is read. A second instance waits here until the first
        // commits, then reads the new version and finds nothing left to do. The lock belongs to
        // the transaction and ends with it, on commit or rollback.
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key);", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", k_MigrationLock);
            await lockCommand.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version(version INTEGER NOT NULL);", cancel).ConfigureAwait(false);
        int version;
        // MAX over an empty table is NULL, which COALESCE turns into 0, the version of a new
        // database.
        await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, transaction))
        {
            version = Convert.ToInt32(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        }
        // With version 1 stored and two entries, the loop runs entry 1 alone and records version
        // 2. A stored version at or above the number of entries runs nothing.
        for (int step = version; step < s_Migrations.Length; step++)
        {
            await ExecuteAsync(connection, transaction, s_Migrations[step], cancel).ConfigureAwait(false);
            await using var mark = new NpgsqlCommand("INSERT INTO schema_version(version) VALUES (@v);", connection, transaction);
            mark.Parameters.AddWithValue("v", step + 1);
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The UNIQUE constraint on session_hash allows one row at most and gives the lookup its index.
    /// The session's age is not checked here; the caller gets CreatedAt to judge it.
    /// </summary>
    public async Task<SessionUser?> FindSessionUserAsync(byte[] sessionHash, CancellationToken cancel)
    {
        await using NpgsqlCommand find = m_Source.CreateCommand("SELECT id, created_at FROM users WHERE session_hash = @hash;");
        find.Parameters.AddWithValue("hash", sessionHash);
        await using NpgsqlDataReader reader = await find.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        return await reader.ReadAsync(cancel).ConfigureAwait(false) ? new SessionUser(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public async Task EnsureBoardAsync(string boardId, string game, CancellationToken cancel)
    {
        // With no conflict target this covers both unique columns: a known id is left alone, and
        // so is a new id for a game that already has a board.
        await using NpgsqlCommand insert = m_Source.CreateCommand("INSERT INTO boards(id, game) VALUES (@id, @game) ON CONFLICT DO NOTHING;");
        insert.Parameters.AddWithValue("id", boardId);
        insert.Parameters.AddWithValue("game", game);
        await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task WriteAsync(IReadOnlyList<NewUser> users, IReadOnlyList<ScoreUpload> scores, CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await m_Source.OpenConnectionAsync(cancel).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // One round trip for the whole batch; the statements still apply one after another, so two
        // uploads of one user in a batch keep the better.
        await using var batch = new NpgsqlBatch(connection, transaction);
        // Users go in before scores because scores.user_id references users(id), which lets one
        // batch carry a new user and that user's first score.
        foreach (NewUser user in users)
        {
            // Parameters are matched by position, so the order of the Add calls must follow $1 to
            // $6. A duplicate id or session hash is an error that undoes the whole batch.
            var insert = new NpgsqlBatchCommand("INSERT INTO users(id, name, city, club, session_hash, created_at) VALUES ($1, $2, $3, $4, $5, $6)");
            insert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = user.Id });
            insert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = user.Name });
            insert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = user.City });
            insert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = user.Club });
            insert.Parameters.Add(new NpgsqlParameter<byte[]> { TypedValue = user.SessionHash });
            insert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = user.CreatedAt });
            batch.BatchCommands.Add(insert);
        }
        foreach (ScoreUpload upload in scores)
        {
            // The comparison is strict, so an equal score keeps the row and time already there.
            // With 500 stored, uploads of 450, 700 and 700 leave the first 700 with its own
            // achieved_at.
            var upsert = new NpgsqlBatchCommand(
                """
                INSERT INTO scores(board_id, user_id, score, time, achieved_at) VALUES ($1, $2, $3, $4, $5)
                ON CONFLICT(board_id, user_id) DO UPDATE
                SET score = excluded.score, time = excluded.time, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score
                """);
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = upload.BoardId });
            upsert.Parameters.Add(new NpgsqlParameter<string> { TypedValue = upload.UserId });
            upsert.Parameters.Add(new NpgsqlParameter<int> { TypedValue = upload.Score });
            upsert.Parameters.Add(new NpgsqlParameter<int> { TypedValue = upload.Time });
            upsert.Parameters.Add(new NpgsqlParameter<long> { TypedValue = upload.AchievedAt });
            batch.BatchCommands.Add(upsert);
        }
        // If a statement fails, this throws before the commit and disposing the transaction rolls
        // everything back.
        await batch.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<LeaderboardRow>> ReadTopAsync(string boardId, int count, CancellationToken cancel)
    {
        // The user id comes last in the sort so that equal scores with equal times still have one
        // fixed order.
        await using NpgsqlCommand top = m_Source.CreateCommand(
            """
            SELECT s.user_id, u.name, u.city, u.club, s.score
            FROM scores s JOIN users u ON u.id = s.user_id
            WHERE s.board_id = @board
            ORDER BY s.score DESC, s.achieved_at ASC, s.user_id ASC
            LIMIT @count;
            """);
        top.Parameters.AddWithValue("board", boardId);
        top.Parameters.AddWithValue("count", count);
        // LIMIT keeps the result within this capacity. A negative count throws here, before the
        // query is sent.
        var rows = new List<LeaderboardRow>(count);
        await using NpgsqlDataReader reader = await top.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4)));
        }
        return rows;
    }

    public async Task CheckWritableAsync(CancellationToken cancel)
    {
        // The second migration inserts the row with id 1. Overwriting that one row makes each
        // check a real commit without the table growing.
        await using NpgsqlCommand touch = m_Source.CreateCommand("UPDATE health SET checked_at = @at WHERE id = 1;");
        touch.Parameters.AddWithValue("at", DateTime.UtcNow.Ticks);
        await touch.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => m_Source.DisposeAsync();

    /// <summary>
    /// Takes SQL without parameters, which may hold several statements separated by semicolons, as
    /// the migrations do.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
