/*
 * Measures the ranking service over loopback HTTP with wrk, in up to three parts run one after
 * another and selected by the first argument. Each part works in its own temporary folder, which
 * it deletes in a finally block, and lets the service listen on a port the system picks. The
 * leaderboard and login parts start the service as a child process, while the upload part hosts it
 * inside this process. Leaderboard and upload runs first fill the service through its own HTTP
 * interface, and the upload run then replays the ids and cookies gained there from a generated Lua
 * script. Figures go to the console and do not affect the return value.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using BrakmoorRun.RankingServer;
using Npgsql;

namespace BrakmoorRun.Bench.Ranking;

/// <summary>
/// The ranking service under load on loopback, measured with wrk:
/// "leaderboard" — GET of the top 10, beside nginx serving the same reply bytes from a file;
/// "logins" — logins per second with durable acknowledgement, on SQLite;
/// "uploads" — score uploads per second with durable acknowledgement, on SQLite and on PostgreSQL
/// (PostgreSQL when BRAKMOOR_BENCH_PG or BRAKMOOR_TEST_PG holds a connection string).
/// Options: --seconds N (default 10), --connections N (default 64), --threads N (default 4),
/// --rounds N (leaderboard: alternating pairs of runs, default 3).
/// </summary>
public static class RankingBench
{
    private const string k_Board = RankingServiceOptions.DefaultBoardId;
    private const string k_Game = RankingServiceOptions.DefaultGame;

    /// <summary>
    /// Blocks until the asynchronous run ends, because the benchmark table takes synchronous
    /// delegates.
    /// </summary>
    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    public static async Task<int> RunAsync(string[] args)
    {
        // Only a first argument without a leading "--" names a part: "leaderboard --seconds 5"
        // runs that part alone, while "--seconds 5" runs all three.
        string what = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "all";
        int seconds = Option(args, "--seconds", 10);
        int connections = Option(args, "--connections", 64);
        int threads = Option(args, "--threads", 4);
        if (what is "all" or "leaderboard")
        {
            await LeaderboardAsync(seconds, connections, threads, Option(args, "--rounds", 3));
        }
        if (what is "all" or "logins")
        {
            await LoginsAsync(seconds, connections, threads);
        }
        if (what is "all" or "uploads")
        {
            await UploadsAsync("sqlite", null, seconds, connections, threads);
            // An empty variable counts as unset, and the bench variable wins when both are filled.
            string? postgres = Environment.GetEnvironmentVariable("BRAKMOOR_BENCH_PG") is { Length: > 0 } bench ? bench
                : Environment.GetEnvironmentVariable("BRAKMOOR_TEST_PG") is { Length: > 0 } test ? test : null;
            if (postgres != null)
            {
                await UploadsAsync("postgresql", postgres, seconds, connections, threads);
            }
            else
            {
                Console.WriteLine("uploads postgresql: skipped (set BRAKMOOR_BENCH_PG or BRAKMOOR_TEST_PG)");
            }
        }
        return 0;
    }

    private static async Task LeaderboardAsync(int seconds, int connections, int threads, int rounds)
    {
        string folder = TempFolder();
        // The standalone service as it ships (its own process, server GC, rate limiter on but set
        // too high to refuse the load generator's one address).
        using Process standalone = StartStandalone(folder, out string url);
        var service = new { Url = url };
        // Seeding comes before the reply is captured, and nothing uploads afterwards, so the
        // captured bytes stay valid as the reference for nginx.
        await SeedAsync(service.Url, 200);
        // Joined directly to the service URL, which therefore has to end in a slash. The path ends
        // in one too: nginx then treats it as a directory and answers with the index.html stored
        // there.
        string path = "games/leaderboard/" + k_Board + "/" + k_Game + "/10/";
        using var client = new HttpClient();
        byte[] reply = await client.GetByteArrayAsync(service.Url + path);

        string root = Path.Combine(folder, "nginx");
        Directory.CreateDirectory(Path.Combine(root, "html", path));
        await File.WriteAllBytesAsync(Path.Combine(root, "html", path, "index.html"), reply);
        int port = FreePort();
        using Process nginx = StartNginx(root, port);
        try
        {
            // Ensures nginx is up and returns exactly the captured bytes before any timing, or the
            // comparison would mean nothing.
            await WaitForAsync(client, "http://127.0.0.1:" + port + "/" + path, reply);
            // Warm-up first, so the service's first round does not pay for its compilation.
            await WrkRun.RunAsync(service.Url + path, threads, connections, 3);
            // Alternated, so both see the same busy machine; the ratio is taken per pair.
            Console.WriteLine($"leaderboard top-10 ({reply.Length} bytes), {connections} connections, {seconds} s each, {rounds} rounds");
            var ratios = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                WrkRun ours = await WrkRun.RunAsync(service.Url + path, threads, connections, seconds);
                WrkRun theirs = await WrkRun.RunAsync("http://127.0.0.1:" + port + "/" + path, threads, connections, seconds);
                Report("  service (sqlite, own process)", ours);
                Report("  nginx, same bytes", theirs);
                // Above 1 the service was faster: 50,000 against 40,000 requests per second gives
                // 1.25.
                ratios.Add(ours.RequestsPerSecond / theirs.RequestsPerSecond);
            }
            // Sorted for the median, which is the element at Count / 2: the second of 3, and the
            // third, the upper middle one, of 4. It needs at least one round.
            ratios.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  ratio service/nginx per round: {0}; median {1:F2}",
                string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture))), ratios[ratios.Count / 2]));
        }
        finally
        {
            // Disposing a Process only releases the handle, so both children are killed
            // explicitly. Waiting for their exit comes before the delete, since they keep files in
            // this folder.
            standalone.Kill();
            await standalone.WaitForExitAsync();
            nginx.Kill();
            await nginx.WaitForExitAsync();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Runs the upload load against one database kind. A null adminConnection selects SQLite in the
    /// temporary folder; otherwise a database is created for this run alone and dropped at the end.
    /// </summary>
    private static async Task UploadsAsync(string kind, string? adminConnection, int seconds, int connections, int threads)
    {
        string folder = TempFolder();
        string? database = null;
        string? connection = null;
        if (adminConnection != null)
        {
            // The GUID keeps concurrent runs apart and consists of hex digits only, so the name
            // can be put into the SQL text unquoted. CREATE DATABASE accepts no parameters for it.
            database = "brakmoor_bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(adminConnection, "CREATE DATABASE " + database);
            // Keeps the host, credentials and other settings of the admin connection and changes
            // only the database. Creating and dropping go through the admin connection, as a
            // database cannot be dropped from a session connected to it.
            connection = new NpgsqlConnectionStringBuilder(adminConnection) { Database = database }.ConnectionString;
        }
        try
        {
            // Disposed when the try block is left, thus before the finally block deletes the
            // folder and drops the database the service was using.
            await using RankingServiceHandle service = await RankingService.StartAsync(Options(folder, connection));
            List<(string Id, string Cookie)> users = await SeedAsync(service.Url, 1000);
            string script = Path.Combine(folder, "uploads.lua");
            await File.WriteAllTextAsync(script, UploadScript(users));
            WrkRun run = await WrkRun.RunAsync(service.Url, threads, connections, seconds, script);
            // Read through the service while it is still running; it serves as proof that the load
            // was really stored and not merely answered.
            long stored = await TopScoreAsync(service.Url);
            Console.WriteLine($"uploads {kind} ({DurabilityNote(kind, adminConnection)}), {users.Count} users, {connections} connections, {seconds} s");
            Report("  service", run);
            // Seeded scores stay below 5000; only the run's uploads reach past 10000.
            Console.WriteLine("  top score after the run: " + stored + (stored > 10000 ? " (the run's uploads are stored)" : " (UPLOADS MISSING)"));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
            if (database != null)
            {
                // Pooled connections from this process stay open after use and would count as
                // sessions on the database. They are closed first, and FORCE ends whatever
                // sessions remain.
                NpgsqlConnection.ClearAllPools();
                await ExecuteAsync(adminConnection!, "DROP DATABASE IF EXISTS " + database + " WITH (FORCE)");
            }
        }
    }

    /// <summary>
    /// Counts logins per second against the service in its own process, then checks the database
    /// file for the users it stored.
    /// </summary>
    private static async Task LoginsAsync(int seconds, int connections, int threads)
    {
        string folder = TempFolder();
        try
        {
            using Process standalone = StartStandalone(folder, out string url);
            string script = Path.Combine(folder, "logins.lua");
            // Each wrk thread runs the script in its own Lua state, so every thread counts from
            // Player1, and the timed run starts over after the warm-up. The stored user count
            // therefore need not equal the request count. The response hook looks for "OK" in the
            // body, so a refusal raises a Lua error.
            await File.WriteAllTextAsync(script, """
                local counter = 0
                request = function()
                  counter = counter + 1
                  return wrk.format("POST", "/games/login/", { ["Content-Type"] = "application/x-www-form-urlencoded" },
                    "username=Player" .. counter .. "&city=Lisboa&club=Clube")
                end
                response = function(status, headers, body)
                  if not string.find(body, '"OK"', 1, true) then
                    error("login refused: " .. body)
                  end
                end
                """);
            await WrkRun.RunAsync(url, threads, connections, 2, script);
            WrkRun run = await WrkRun.RunAsync(url, threads, connections, seconds, script);
            // The service is killed before counting, so the count covers only what had reached its
            // database files, not what it held in memory.
            standalone.Kill();
            await standalone.WaitForExitAsync();
            // The path follows from the --data folder that StartStandalone passes to the service.
            long users = await CountUsersAsync(Path.Combine(folder, "service", "ranking.db"));
            Console.WriteLine($"logins sqlite (WAL, synchronous=FULL; own process, after a 2 s warm-up), {connections} connections, {seconds} s");
            Report("  service", run);
            Console.WriteLine("  users stored after the run: " + users);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    private static async Task<long> CountUsersAsync(string file)
    {
        // Without pooling, disposing the connection really closes the file, so the caller can
        // delete the folder afterwards.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        await connection.OpenAsync();
        await using Microsoft.Data.Sqlite.SqliteCommand count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM users;";
        // SQLite returns integers as boxed long values, so the cast must be to long; casting
        // straight to int would throw.
        return (long)(await count.ExecuteScalarAsync())!;
    }

    /// <summary>
    /// Describes what an acknowledged write means for the figures. The SQLite text is fixed, while
    /// PostgreSQL is asked for its current settings, giving for example "on/on". For any kind but
    /// "sqlite" adminConnection must be set.
    /// </summary>
    private static string DurabilityNote(string kind, string? adminConnection)
    {
        if (kind == "sqlite")
        {
            return "WAL, synchronous=FULL";
        }
        using var connection = new NpgsqlConnection(adminConnection);
        connection.Open();
        using var show = new NpgsqlCommand("SELECT current_setting('fsync') || '/' || current_setting('synchronous_commit')", connection);
        return "fsync/synchronous_commit=" + show.ExecuteScalar();
    }

    /// <summary>Logs in this many players, each with a first score; returns their ids and cookies.</summary>
    private static async Task<List<(string Id, string Cookie)>> SeedAsync(string url, int count)
    {
        // Automatic cookies are off because all players share this client: a cookie container
        // would mix earlier players' session cookies into requests that carry their own Cookie
        // header.
        using var client = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = new Uri(url) };
        var users = new List<(string, string)>(count);
        for (int i = 0; i < count; i++)
        {
            HttpResponseMessage login = await client.PostAsync("games/login/", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["username"] = "Player " + i.ToString("D4", CultureInfo.InvariantCulture),
                ["city"] = "Lisboa",
                ["club"] = "Clube " + (i % 17).ToString(CultureInfo.InvariantCulture),
            }));
            string id = JsonNode.Parse(await login.Content.ReadAsStringAsync())!["user_id"]!.GetValue<string>();
            // Keeps only the name=value pair before the first semicolon; the attributes after it
            // do not belong in a Cookie request header.
            string cookie = login.Headers.GetValues("Set-Cookie").First().Split(';')[0];
            // Scores are spread by i * 37 % 5000: player 135 gets 4995 and player 136 wraps round
            // to 32. As 37 and 5000 share no factor, up to 5000 players all get different scores.
            using var upload = new HttpRequestMessage(HttpMethod.Post, "games/score/" + id + "/" + k_Game + "/")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["new_score"] = (i * 37 % 5000).ToString(CultureInfo.InvariantCulture), ["new_time"] = "0" }),
            };
            upload.Headers.Add("Cookie", cookie);
            string reply = await (await client.SendAsync(upload)).Content.ReadAsStringAsync();
            // A refusal is recognised by the reply body, not by the status code. Stopping here
            // keeps a half-filled board from being measured.
            if (!reply.Contains("\"OK\"", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("seed upload refused: " + reply);
            }
            users.Add((id, cookie));
        }
        return users;
    }

    /// <summary>Every request uploads a higher score than the last for one of the users, round robin.</summary>
    private static string UploadScript(List<(string Id, string Cookie)> users)
    {
        // Builds two Lua arrays in the same user order, so one index finds both the path and its
        // matching cookie. Ids and cookies are inserted as they are and must hold no quotes or
        // backslashes.
        var lua = new StringBuilder("local paths = {\n");
        foreach ((string id, _) in users)
        {
            lua.Append("  \"/games/score/").Append(id).Append('/').Append(k_Game).Append("/\",\n");
        }
        lua.Append("}\nlocal cookies = {\n");
        foreach ((_, string cookie) in users)
        {
            lua.Append("  \"").Append(cookie).Append("\",\n");
        }
        // The first brace closes the cookies table. Lua arrays start at 1, hence the + 1: with
        // 1000 users, counter 1 picks user 2 with score 10001, and counter 1000 picks user 1 with
        // score 11000. The counter is kept per wrk thread, so scores rise within a thread but
        // repeat across threads.
        lua.Append("""
            }
            local n = #paths
            local counter = 0
            request = function()
              counter = counter + 1
              local i = (counter % n) + 1
              return wrk.format("POST", paths[i], { ["Cookie"] = cookies[i], ["Content-Type"] = "application/x-www-form-urlencoded" },
                "new_score=" .. (10000 + counter) .. "&new_time=0")
            end
            response = function(status, headers, body)
              if not string.find(body, '"OK"', 1, true) then
                error("upload refused: " .. body)
              end
            end
            """);
        return lua.ToString();
    }

    /// <summary>
    /// Asks for a board of one row and reads its score, so the board must already hold an entry;
    /// seeding sees to that.
    /// </summary>
    private static async Task<long> TopScoreAsync(string url)
    {
        using var client = new HttpClient();
        JsonNode reply = JsonNode.Parse(await client.GetStringAsync(url + "games/leaderboard/" + k_Board + "/" + k_Game + "/1/"))!;
        return reply["result"]!.AsArray()[0]!["score"]!.GetValue<long>();
    }

    /// <summary>
    /// Settings for the service hosted in this process. Port 0 lets the system choose, so callers
    /// must take the real address from the handle. Rate limits are off because all the load comes
    /// from one address.
    /// </summary>
    private static RankingServiceOptions Options(string folder, string? postgres) => new()
    {
        Url = "http://127.0.0.1:0",
        DataFolder = folder,
        PostgresConnectionString = postgres,
        DisableRateLimits = true,
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
    };

    /// <summary>
    /// Starts the service executable that lies beside the bench binary and blocks until it logs its
    /// address. The caller owns the process and must kill it.
    /// </summary>
    private static Process StartStandalone(string folder, out string url)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun.RankingServer"), "--urls http://127.0.0.1:0 --data " + Path.Combine(folder, "service"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child inherits this process's environment; removing the variable keeps a database
        // configured there out of a run meant for the data folder.
        start.Environment.Remove(RankingServiceOptions.DatabaseVariable);
        start.Environment["BRAKMOOR_RANKING_READ_LIMIT"] = "1000000000";
        start.Environment["BRAKMOOR_RANKING_WRITE_LIMIT"] = "1000000000";
        Process process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        // ReadLine returns null once the child closes its output, normally by exiting, which ends
        // the loop and leads to the exception below.
        while (process.StandardOutput.ReadLine() is string line)
        {
            int at = line.IndexOf("Ranking service listening on ", StringComparison.Ordinal);
            if (at >= 0)
            {
                // Takes the text from the end of the marker to the next space, so anything logged
                // after the address is dropped.
                url = line[(at + "Ranking service listening on ".Length)..].Split(' ')[0];
                // Keep reading its log, so a full pipe never stalls it.
                _ = process.StandardOutput.ReadToEndAsync();
                _ = process.StandardError.ReadToEndAsync();
                return process;
            }
        }
        throw new InvalidOperationException("the service exited: " + process.StandardError.ReadToEnd());
    }

    /// <summary>
    /// Writes a private configuration and starts nginx with it. Logs, pid and temporary files all
    /// go under root, so no system folders are needed and deleting the run's folder removes them.
    /// </summary>
    private static Process StartNginx(string root, int port)
    {
        string config = Path.Combine(root, "nginx.conf");
        // With two dollar signs only doubled braces are filled in, so nginx's own single braces
        // stay literal. "daemon off" keeps nginx as the child this process started, which Kill
        // relies on. The empty types block makes index.html go out with the default type, JSON.
        File.WriteAllText(config, $$"""
            worker_processes auto;
            daemon off;
            pid {{root}}/nginx.pid;
            error_log {{root}}/error.log warn;
            events { worker_connections 4096; }
            http {
              access_log off;
              client_body_temp_path {{root}}/body;
              proxy_temp_path {{root}}/proxy;
              fastcgi_temp_path {{root}}/fastcgi;
              uwsgi_temp_path {{root}}/uwsgi;
              scgi_temp_path {{root}}/scgi;
              types { }
              default_type application/json;
              server {
                listen 127.0.0.1:{{port}};
                root {{root}}/html;
                index index.html;
              }
            }
            """);
        var start = new ProcessStartInfo("nginx", "-p " + root + " -c " + config) { RedirectStandardError = true, RedirectStandardOutput = true };
        return Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
    }

    /// <summary>
    /// Polls until nginx answers, pausing 50 ms after each failure, so 100 tries allow about 5 s.
    /// Only HttpRequestException, such as a refused connection or an error status, leads to another
    /// try; a wrong body throws at once, as waiting would not change it.
    /// </summary>
    private static async Task WaitForAsync(HttpClient client, string url, byte[] expected)
    {
        for (int i = 0; i < 100; i++)
        {
            try
            {
                byte[] got = await client.GetByteArrayAsync(url);
                if (got.AsSpan().SequenceEqual(expected))
                {
                    return;
                }
                throw new InvalidOperationException("nginx serves different bytes");
            }
            catch (HttpRequestException)
            {
                await Task.Delay(50);
            }
        }
        throw new InvalidOperationException("nginx did not answer at " + url);
    }

    /// <summary>
    /// Prints one result line with the wrk command that produced it, so a figure can be reproduced
    /// by hand. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static void Report(string label, WrkRun run) =>
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:F0} requests/s, p99 {2:F2} ms, {3} requests, {4} errors   [{5}]",
            label, run.RequestsPerSecond, run.P99Milliseconds, run.Requests, run.Errors, run.Command));

    /// <summary>
    /// Runs one statement on a connection of its own and outside a transaction, which CREATE
    /// DATABASE and DROP DATABASE require.
    /// </summary>
    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Binds to port 0 so the system assigns a port, notes the number and releases it again. nginx
    /// needs this because its port must stand in the configuration beforehand, while the service
    /// reports the port it got.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// The GUID gives each run a folder of its own, so parallel runs do not touch each other's
    /// files. The caller has to delete it.
    /// </summary>
    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "brakmoor-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Reads the value after the first occurrence of the name. The fallback applies if the name is
    /// absent, stands last or is followed by something that is not an int: "--seconds abc" yields
    /// 10.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }
}
