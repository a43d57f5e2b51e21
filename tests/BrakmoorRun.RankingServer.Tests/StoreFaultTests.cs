/*
 * Breaks the store under a running service and checks that clients get 503 rather than a false
 * success or a long wait. The lock test runs for each database kind: StallAsync takes locks on a
 * connection of its own, and disposing that connection ends the stall so recovery can be checked.
 * The other tests use SQLite files, deleting the database while it is in use and checking the
 * permission bits of the folder and files.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>Faults of the store on a real file or server: refused with 503, never acknowledged into nowhere.</summary>
public sealed class StoreFaultTests
{
    [Theory]
    [MemberData(nameof(TestDatabase.Kinds), MemberType = typeof(TestDatabase))]
    public async Task ALockedDatabaseAnswers503WithinTheDeadlineAndRecovers(string kind)
    {
        await using TestDatabase database = await TestDatabase.CreateAsync(kind);
        // The short database timeout is what makes the bound below reachable: 500 ms of waiting
        // must end in an answer within 3 seconds.
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options(o => o.DatabaseTimeout = TimeSpan.FromMilliseconds(500)));
        using var ana = new Player(service.Url) { ExpectFaults = true };
        // Ana logs in before the stall, so her upload meets the lock with a valid user; Bea's
        // first login has to meet it itself.
        await ana.LoginAsync("Ana");

        using var bea = new Player(service.Url) { ExpectFaults = true };
        var requests = new (string Name, Player By, Func<Task> Send)[]
        {
            ("upload", ana, () => ana.UploadAsync(100)),
            ("login", bea, () => bea.LoginAsync("Bea")),
            ("health", ana, () => ana.GetAsync("health")),
        };

        // The inner block releases the lock at its closing brace, before the recovery checks.
        await using (IAsyncDisposable stall = await StallAsync(database))
        {
            foreach ((string name, Player by, Func<Task> send) in requests)
            {
                var clock = Stopwatch.StartNew();
                await send();
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), name + " took " + clock.Elapsed);
                Assert.True(by.LastStatus == HttpStatusCode.ServiceUnavailable, name + " answered " + by.LastStatus);
            }
        }

        // The same service must recover without a restart once the lock is gone.
        await ana.GetAsync("health");
        Assert.Equal(HttpStatusCode.OK, ana.LastStatus);
        Assert.Equal("OK", (await ana.UploadAsync(200))["status"]!.GetValue<string>());
    }

    [Fact]
    public async Task ADeletedDatabaseFileRefusesWritesInsteadOfLosingThem()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("sqlite");
        await using RankingServiceHandle service = await RankingService.StartAsync(database.Options());
        using var ana = new Player(service.Url) { ExpectFaults = true };
        await ana.LoginAsync("Ana");
        await ana.UploadAsync(100);

        // On Unix a deleted file lives on for processes that have it open, so writes could appear
        // to succeed and vanish at the last close. That is why 503 is demanded next.
        File.Delete(Path.Combine(database.DataFolder, "ranking.db"));

        await ana.UploadAsync(900);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ana.LastStatus);
        await ana.GetAsync("health");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ana.LastStatus);
        // A new user's login is one more chance to recreate the file. Its reply is not checked,
        // only that no fresh, empty database appears.
        await new Player(service.Url) { ExpectFaults = true }.LoginAsync("Bea");
        Assert.False(File.Exists(Path.Combine(database.DataFolder, "ranking.db")));
    }

    [Fact]
    public async Task TheDatabaseAndItsFolderAreReadableByTheirOwnerOnly()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("sqlite");
        // The write-ahead log is checked while the service runs, because closing the store removes
        // it; the folder and main file are checked after the stop.
        await using (RankingServiceHandle service = await RankingService.StartAsync(database.Options()))
        {
            using var ana = new Player(service.Url);
            await ana.LoginAsync("Ana");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(database.DataFolder, "ranking.db-wal")));
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(database.DataFolder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(database.DataFolder, "ranking.db")));
    }

    /// <summary>Holds the database's write lock (SQLite) or locks its tables (PostgreSQL) until disposed.</summary>
    private static async Task<IAsyncDisposable> StallAsync(TestDatabase database)
    {
        // A database without a connection string is the SQLite kind, reached through its file.
        if (database.ConnectionString == null)
        {
            // Without pooling, disposing really closes the connection, which rolls back the open
            // transaction and frees the lock. The PostgreSQL branch relies on the same.
            var connection = new SqliteConnection("Data Source=" + Path.Combine(database.DataFolder, "ranking.db") + ";Pooling=False");
            await connection.OpenAsync();
            await using (SqliteCommand begin = connection.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE;";
                await begin.ExecuteNonQueryAsync();
            }
            return connection;
        }
        var pg = new NpgsqlConnection(database.ConnectionString + ";Pooling=false");
        await pg.OpenAsync();
        NpgsqlTransaction transaction = await pg.BeginTransactionAsync();
        // ACCESS EXCLUSIVE conflicts with every other table lock, so even a plain SELECT waits.
        await using (var lockTables = new NpgsqlCommand("LOCK TABLE users, scores, health IN ACCESS EXCLUSIVE MODE;", pg, transaction))
        {
            await lockTables.ExecuteNonQueryAsync();
        }
        // The transaction is left open on purpose: the locks last until the caller disposes this
        // connection.
        return pg;
    }
}
