/*
 * Gives each ranking server test its own empty storage, so tests can't see each other's rows.
 * CreateAsync picks a unique temp folder and, for PostgreSQL, also creates a uniquely named
 * database through the admin connection. Options then builds service settings that point at that
 * storage, and DisposeAsync removes the folder and drops the database. The environment variables
 * decide whether the PostgreSQL kind is offered to theories at all.
 */
using Npgsql;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>
/// Where a test's service keeps its data: a fresh SQLite folder, or a fresh database on the
/// PostgreSQL server named by <see cref="Variable"/>. Removed again when the test ends.
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Variable = "BRAKMOOR_TEST_PG";

    public const string SkipReason = "PostgreSQL tests need " + Variable + " set to a connection string (run: eval \"$(bash .ci/postgres-setup.sh)\")";

    private readonly string? m_AdminConnection;
    private readonly string? m_DatabaseName;

    private TestDatabase(string kind, string dataFolder, string? connection, string? admin, string? databaseName)
    {
        Kind = kind;
        DataFolder = dataFolder;
        ConnectionString = connection;
        m_AdminConnection = admin;
        m_DatabaseName = databaseName;
    }

    /// <summary>
    /// An empty variable counts as unset, so callers only have to check for null.
    /// </summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    /// <summary>Set in CI: a missing server fails the PostgreSQL tests instead of skipping them.</summary>
    public static bool PostgresRequired => Environment.GetEnvironmentVariable("BRAKMOOR_REQUIRE_PG") == "1";

    /// <summary>
    /// True also when a server is required but not configured. Kinds then still lists "postgresql",
    /// and CreateAsync throws, which turns the missing server into a failure.
    /// </summary>
    public static bool PostgresWanted => PostgresConnection != null || PostgresRequired;

    /// <summary>"sqlite" always; "postgresql" too when a server is configured.</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { "sqlite" };
            if (PostgresWanted)
            {
                kinds.Add("postgresql");
            }
            return kinds;
        }
    }

    public string Kind { get; }

    public string DataFolder { get; }

    /// <summary>The PostgreSQL connection string, or null for SQLite.</summary>
    public string? ConnectionString { get; }

    public static async Task<TestDatabase> CreateAsync(string kind)
    {
        // Only the path is made here, not the folder, which is why DisposeAsync checks that it
        // exists.
        string folder = Path.Combine(Path.GetTempPath(), "brakmoor-ranking-test-" + Guid.NewGuid().ToString("N"));
        if (kind == "sqlite")
        {
            return new TestDatabase(kind, folder, null, null, null);
        }
        string admin = PostgresConnection ?? throw new InvalidOperationException(SkipReason);
        // The "N" format gives 32 lowercase hex digits without dashes, so the name is a valid
        // unquoted identifier. PostgreSQL folds unquoted names to lowercase, and this one stays
        // equal to the name put in the connection string.
        string name = "brakmoor_t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps the admin server and login and changes only the database.
        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new TestDatabase(kind, folder, builder.ConnectionString, admin, name);
    }

    public RankingServiceOptions Options(Action<RankingServiceOptions>? change = null)
    {
        var options = new RankingServiceOptions
        {
            Url = "http://127.0.0.1:0",
            DataFolder = DataFolder,
            PostgresConnectionString = ConnectionString,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            DisableRateLimits = true,
        };
        // Runs last, so a test can override any of the defaults above.
        change?.Invoke(options);
        return options;
    }

    public async ValueTask DisposeAsync()
    {
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, true);
        }
        if (m_AdminConnection != null)
        {
            // Pooled connections stay open after their users dispose them, and PostgreSQL refuses
            // to drop a database that has sessions. FORCE below ends those that remain.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(m_AdminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + m_DatabaseName + " WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
