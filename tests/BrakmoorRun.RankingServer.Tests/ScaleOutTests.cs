/*
 * Runs a scale-out end to end: a shell script starts three service instances behind a proxy on one
 * PostgreSQL database, and parallel players log in and upload through that proxy. Once a third of
 * the planned uploads are acknowledged, one player's task kills the instance that has logged the
 * most scores while the others keep posting. The players share a dictionary of acknowledged scores
 * and a few interlocked counters, which are compared with the database and the instances' log
 * files after all tasks end. A last client then exceeds the write limit, and the script's stop
 * command runs whatever the outcome.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Npgsql;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>
/// The repository's scale-out script: three instances behind a real nginx on one PostgreSQL. One
/// instance is killed under load; every acknowledged score must survive and the others answer on.
/// Clients come from their own loopback addresses (127.0.0.x), as distinct players would.
/// </summary>
public sealed class ScaleOutTests
{
    /// <summary>
    /// Handed to the instances through the environment in Run, so the limit the test expects and
    /// the one it configures cannot drift apart.
    /// </summary>
    private const int k_WriteLimit = 40;
    /// <summary>
    /// Must stay below 100: scores are k * 100 + p, and a larger p would let two rounds share a
    /// value.
    /// </summary>
    private const int k_Players = 24;
    // A login and an upload each round: within the write limit.
    private const int k_RoundsEach = 15;

    /// <summary>
    /// The order matters: load and kill first, then the stored scores, then the limit, so the limit
    /// is measured with one instance gone.
    /// </summary>
    [ScaleOutFact]
    public async Task KillingOneInstanceUnderLoadLosesNoAcknowledgedScoreAndTheLimitHolds()
    {
        await using TestDatabase database = await TestDatabase.CreateAsync("postgresql");
        string dir = Path.Combine(database.DataFolder, "scale-out");
        Run("start", dir, database.ConnectionString!);
        try
        {
            // The script leaves the proxy's base URL in this file, so it can be read only after
            // the start command has returned.
            string proxy = File.ReadAllText(Path.Combine(dir, "proxy.address")).Trim();
            // Zero is no instance; the numbers run from 1 to 3. One task sets it, and it is read
            // only after WhenAll has joined that task.
            int victim = 0;
            var acknowledged = new ConcurrentDictionary<string, int>();
            int uploadsAcknowledged = 0;
            int afterKill = 0;
            int killed = 0;

            // Player p connects from 127.0.0.(10 + p), so 24 players use .10 to .33 and each posts
            // at most 30 times, under the limit of 40.
            await Task.WhenAll(Enumerable.Range(0, k_Players).Select(p => Task.Run(async () =>
            {
                using HttpClient client = ClientFrom("127.0.0." + (10 + p), proxy);
                // A new user for every score: each acknowledged score is then its user's only one,
                // so a lost write cannot hide behind a later, better one.
                for (int k = 1; k <= k_RoundsEach; k++)
                {
                    JsonNode? login = await TryPostAsync(client, "games/login/", "username=Player" + p + "&city=Rio&club=Sol");
                    string? id = login?["user_id"]?.GetValue<string>();
                    if (id == null)
                    {
                        // A failed login costs the round, not the test: requests caught by the
                        // kill are expected to fail.
                        continue;
                    }
                    // Player 5 in round 2 uploads 205. The lowest score is 100, so the 0 returned
                    // for a missing row can never pass as a stored score.
                    int score = k * 100 + p;
                    JsonNode? reply = await TryPostAsync(client, "games/score/" + id + "/BrakmoorRun/", "new_score=" + score + "&new_time=0");
                    if (reply?["status"]?.GetValue<string>() != "OK")
                    {
                        // An upload without an OK may or may not have been stored. It is left out,
                        // because only acknowledged scores are promised to survive.
                        continue;
                    }
                    // Recorded before the counters move, so the uploads that trigger the kill are
                    // themselves among those checked.
                    acknowledged[id] = score;
                    // Counts uploads acknowledged once the kill was triggered, the evidence that
                    // the remaining instances kept serving.
                    if (Volatile.Read(ref killed) == 1)
                    {
                        Interlocked.Increment(ref afterKill);
                    }
                    // Of 360 planned uploads the 120th triggers the kill. Increment hands each
                    // value to one task only, so a single task gets here, and Exchange sets the
                    // flag the others read.
                    if (Interlocked.Increment(ref uploadsAcknowledged) == k_Players * k_RoundsEach / 3 && Interlocked.Exchange(ref killed, 1) == 0)
                    {
                        // The busiest instance, so the kill surely hits requests in flight.
                        victim = Enumerable.Range(1, 3).MaxBy(i => ScoresLogged(dir, i));
                        // Kill ends the process at once, with no chance to finish requests or
                        // flush anything, unlike a stop signal.
                        Process.GetProcessById(Pid(dir, victim)).Kill();
                    }
                }
            })));

            Assert.Equal(1, killed);
            // More than 60 of the 360 uploads must succeed after the kill; up to 240 rounds were
            // still open, which leaves room for failed ones.
            Assert.True(afterKill > k_Players * k_RoundsEach / 6, "only " + afterKill + " uploads acknowledged after the kill");
            // The victim's log file outlives its process, so this shows that it had really taken
            // scores before it died.
            Assert.True(ScoresLogged(dir, victim) > 0);
            Dictionary<string, int> stored = await StoredScoresAsync(database.ConnectionString!);
            Assert.All(acknowledged, a => Assert.True(stored.GetValueOrDefault(a.Key) == a.Value, a.Key + " acknowledged " + a.Value + ", stored " + stored.GetValueOrDefault(a.Key)));
            // The load was spread: the others took scores too.
            Assert.True(Enumerable.Range(1, 3).Count(i => ScoresLogged(dir, i) > 0) >= 2);

            // One client over its limit through the proxy, after the kill: exactly the limit passes.
            using HttpClient greedy = ClientFrom("127.0.0.250", proxy);
            // The address .250 lies outside the players' range, so none of its allowance is spent
            // yet. Of 45 logins 40 must pass and 5 be refused; a separate count in each instance
            // would let more through.
            var statuses = new List<HttpStatusCode>();
            for (int i = 0; i < k_WriteLimit + 5; i++)
            {
                using var content = new StringContent("username=Greedy&city=Rio&club=Sol", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
                using HttpResponseMessage response = await greedy.PostAsync("games/login/", content);
                statuses.Add(response.StatusCode);
            }
            Assert.Equal(k_WriteLimit, statuses.Count(s => s == HttpStatusCode.OK));
            Assert.Equal(5, statuses.Count(s => s == (HttpStatusCode)429));
        }
        finally
        {
            Run("stop", dir, database.ConnectionString!);
        }
    }

    /// <summary>
    /// Counts the instance's score log entries by splitting on their opening text: two entries give
    /// three pieces, hence the minus one.
    /// </summary>
    private static int ScoresLogged(string dir, int instance)
    {
        // A running instance still has its log open for writing, so the reader must share write
        // access or the open could fail.
        using var stream = new FileStream(Path.Combine(dir, "instance-" + instance + ".log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split("\"Score ").Length - 1;
    }

    private static int Pid(string dir, int instance) =>
        int.Parse(File.ReadAllText(Path.Combine(dir, "instance-" + instance + ".pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs the deployment script with start or stop and fails the test if it hangs for 60 seconds
    /// or exits with anything but zero.
    /// </summary>
    private static void Run(string command, string dir, string connection)
    {
        string root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder that holds the solution file. The trailing
        // slash is trimmed because GetDirectoryName would otherwise only strip the slash and stay
        // in the same folder.
        while (!File.Exists(Path.Combine(root, "BrakmoorRun.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd('/'))!;
        }
        var info = new ProcessStartInfo("bash", new[] { Path.Combine(root, "deploy", "scale-out.sh"), command, dir })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["BRAKMOOR_RANKING_DB"] = connection;
        info.Environment["BRAKMOOR_RANKING_BIN"] = Path.Combine(AppContext.BaseDirectory, "BrakmoorRun.RankingServer");
        info.Environment["BRAKMOOR_RANKING_WRITE_LIMIT"] = k_WriteLimit.ToString(CultureInfo.InvariantCulture);
        using Process script = Process.Start(info)!;
        // Both streams are drained while the script runs; a full pipe would block it and look like
        // a hang.
        Task<string> output = script.StandardOutput.ReadToEndAsync();
        Task<string> errors = script.StandardError.ReadToEndAsync();
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(60)), "scale-out.sh " + command + " hung");
        // The message is built on success too, so this line also waits for both streams to close.
        // Processes the script leaves running must not hold on to its output.
        Assert.True(script.ExitCode == 0, "scale-out.sh " + command + " failed: " + output.Result + errors.Result);
    }

    /// <summary>A player's HTTP client with its own cookie jar, connecting from its own loopback address.</summary>
    private static HttpClient ClientFrom(string localAddress, string baseUrl)
    {
        var handler = new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting fixes the source address the proxy sees; port 0
                    // lets the system pick a free port.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    // The stream owns the socket from here, so the handler closes both together.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    // No stream owns the socket yet when bind or connect fails, so it has to be
                    // released here.
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(15) };
    }

    /// <summary>The reply, or null when the exchange failed (a dropped connection, a 5xx from the proxy).</summary>
    private static async Task<JsonNode?> TryPostAsync(HttpClient client, string path, string form)
    {
        try
        {
            using var content = new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            using HttpResponseMessage response = await client.PostAsync(path, content);
            // A 429 also gives null. A successful reply that is not JSON throws past the catch
            // below and fails the test.
            return response.IsSuccessStatusCode ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its own 15-second timeout as TaskCanceledException, so a stalled
            // request counts as a failed one.
            return null;
        }
    }

    /// <summary>
    /// Reads the table directly, not through an instance, so the check rests on what PostgreSQL
    /// holds rather than on what a service reports.
    /// </summary>
    private static async Task<Dictionary<string, int>> StoredScoresAsync(string connection)
    {
        await using var source = NpgsqlDataSource.Create(connection);
        await using NpgsqlCommand read = source.CreateCommand("SELECT user_id, score FROM scores;");
        await using NpgsqlDataReader reader = await read.ExecuteReaderAsync();
        var stored = new Dictionary<string, int>();
        while (await reader.ReadAsync())
        {
            stored[reader.GetString(0)] = reader.GetInt32(1);
        }
        return stored;
    }

    private sealed class ScaleOutFactAttribute : FactAttribute
    {
        /// <summary>
        /// The skip is decided when the attribute is constructed. If PostgreSQL is required, a
        /// missing nginx does not skip the test, so it fails visibly instead.
        /// </summary>
        public ScaleOutFactAttribute()
        {
            if (!TestDatabase.PostgresWanted)
            {
                Skip = TestDatabase.SkipReason;
            }
            else if (!TestDatabase.PostgresRequired && !File.Exists("/usr/sbin/nginx") && !File.Exists("/usr/bin/nginx"))
            {
                Skip = "The scale-out test needs nginx";
            }
        }
    }
}
