using Microsoft.Data.Sqlite;

namespace BrakmoorRun.RankingServer.Storage;

/// <summary>
/// One SQLite file in WAL mode. Reads use pooled connections and run beside the single writer;
/// every write transaction is synced to disk before it returns (synchronous FULL).
/// </summary>
public sealed class SqliteRankingStore : IRankingStore
{
    public const string FileName = "ranking.db";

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
    };

    private readonly string m_ConnectionString;

    public SqliteRankingStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        m_ConnectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string Kind => "sqlite";

    public string FilePath { get; }

    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancel).ConfigureAwait(false);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version(version INTEGER NOT NULL);", cancel).ConfigureAwait(false);
        long version;
        await using (SqliteCommand read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;"))
        {
            version = (long)(await read.ExecuteScalarAsync(cancel).ConfigureAwait(false) ?? 0L);
        }
        for (long step = version; step < s_Migrations.Length; step++)
        {
            await ExecuteAsync(connection, transaction, s_Migrations[step], cancel).ConfigureAwait(false);
            await using SqliteCommand mark = Command(connection, transaction, "INSERT INTO schema_version(version) VALUES ($v);");
            mark.Parameters.AddWithValue("$v", step + 1);
            await mark.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task CreateUserAsync(NewUser user, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        await using SqliteCommand insert = Command(connection, null,
            "INSERT INTO users(id, name, city, club, session_hash, created_at) VALUES ($id, $name, $city, $club, $hash, $at);");
        insert.Parameters.AddWithValue("$id", user.Id);
        insert.Parameters.AddWithValue("$name", user.Name);
        insert.Parameters.AddWithValue("$city", user.City);
        insert.Parameters.AddWithValue("$club", user.Club);
        insert.Parameters.AddWithValue("$hash", user.SessionHash);
        insert.Parameters.AddWithValue("$at", user.CreatedAt);
        await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task<string?> FindSessionUserAsync(byte[] sessionHash, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: false, cancel).ConfigureAwait(false);
        await using SqliteCommand find = Command(connection, null, "SELECT id FROM users WHERE session_hash = $hash;");
        find.Parameters.AddWithValue("$hash", sessionHash);
        return await find.ExecuteScalarAsync(cancel).ConfigureAwait(false) as string;
    }

    public async Task EnsureBoardAsync(string boardId, string game, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        await using SqliteCommand insert = Command(connection, null, "INSERT INTO boards(id, game) VALUES ($id, $game) ON CONFLICT DO NOTHING;");
        insert.Parameters.AddWithValue("$id", boardId);
        insert.Parameters.AddWithValue("$game", game);
        await insert.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }

    public async Task WriteScoresAsync(IReadOnlyList<ScoreUpload> scores, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: true, cancel).ConfigureAwait(false);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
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
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<LeaderboardRow>> ReadTopAsync(string boardId, int count, CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: false, cancel).ConfigureAwait(false);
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
        var rows = new List<LeaderboardRow>(count);
        await using SqliteDataReader reader = await top.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false))
        {
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4)));
        }
        return rows;
    }

    public async Task<bool> PingAsync(CancellationToken cancel)
    {
        await using SqliteConnection connection = await OpenAsync(write: false, cancel).ConfigureAwait(false);
        await using SqliteCommand ping = Command(connection, null, "SELECT 1;");
        return await ping.ExecuteScalarAsync(cancel).ConfigureAwait(false) is long one && one == 1;
    }

    public ValueTask DisposeAsync()
    {
        // Pooled handles keep the file open (and its WAL unmerged) until cleared.
        using var connection = new SqliteConnection(m_ConnectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    private async Task<SqliteConnection> OpenAsync(bool write, CancellationToken cancel)
    {
        var connection = new SqliteConnection(m_ConnectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        if (write)
        {
            // An acknowledged write must survive a power cut, not only a crash of the process.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON;", cancel).ConfigureAwait(false);
        }
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using SqliteCommand command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
    }
}
