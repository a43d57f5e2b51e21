/*
 * Builds the service's RankingServiceOptions from environment variables and then from command-line
 * arguments. Both passes are driven by one table, whose rows join an option name and a variable
 * name to the function that checks and stores the value. Parse first walks the table for the
 * environment, then walks the arguments and looks each one up in the same table, so a later value
 * overwrites an earlier one. A row's function returns false for text it rejects, and Parse turns
 * that into an error text and a null result.
 */
using System.Globalization;
using System.Net;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// The standalone service's settings: each from its environment variable, a command-line option
/// winning over it. Secrets (the PostgreSQL connection string) belong in the environment, where
/// other users of the machine cannot read them from the process list.
/// </summary>
public static class ServiceCommandLine
{
    /// <summary>
    /// Written by hand, not built from s_Settings, so a new row there needs its line here too.
    /// </summary>
    public const string Usage =
        """
        Usage: BrakmoorRun.RankingServer [options]
          --urls URL                 where to listen (default http://127.0.0.1:8000; port 0 picks one)
          --data FOLDER              the SQLite folder            (BRAKMOOR_RANKING_DATA)
          --db CONNECTION            PostgreSQL instead of SQLite (BRAKMOOR_RANKING_DB; prefer the variable)
          --trusted-proxy LIST       proxies whose X-Forwarded-For is believed: addresses or networks,
                                     comma-separated, e.g. 10.0.0.5,10.1.0.0/16 (BRAKMOOR_RANKING_TRUSTED_PROXIES)
          --write-limit N            logins and uploads per client per window, default 120 (BRAKMOOR_RANKING_WRITE_LIMIT)
          --read-limit N             other requests per client per window, default 600 (BRAKMOOR_RANKING_READ_LIMIT)
          --rate-window SECONDS      the rate limits' window, default 60 (BRAKMOOR_RANKING_RATE_WINDOW)
          --db-timeout SECONDS       longest database call before a 503, default 5 (BRAKMOOR_RANKING_DB_TIMEOUT)
          --session-days DAYS        how long a login may upload, default 7 (BRAKMOOR_RANKING_SESSION_DAYS)
        """;

    /// <summary>
    /// A null Variable means the setting can come from the command line alone.
    /// </summary>
    private sealed record Setting(string Option, string? Variable, Func<RankingServiceOptions, string, bool> Apply);

    /// <summary>
    /// The environment is applied in this order, so with two bad variables the upper row is the one
    /// reported.
    /// </summary>
    private static readonly Setting[] s_Settings =
    {
        new("--urls", null, (o, v) => Set(() => o.Url = v)),
        new("--data", RankingServiceOptions.DataFolderVariable, (o, v) => Set(() => o.DataFolder = v)),
        new("--db", RankingServiceOptions.DatabaseVariable, (o, v) => Set(() => o.PostgresConnectionString = v)),
        new("--trusted-proxy", "BRAKMOOR_RANKING_TRUSTED_PROXIES", AddProxies),
        new("--write-limit", "BRAKMOOR_RANKING_WRITE_LIMIT", (o, v) => Positive(v, n => o.WritePermits = n)),
        new("--read-limit", "BRAKMOOR_RANKING_READ_LIMIT", (o, v) => Positive(v, n => o.ReadPermits = n)),
        new("--rate-window", "BRAKMOOR_RANKING_RATE_WINDOW", (o, v) => Positive(v, n => o.RateWindow = TimeSpan.FromSeconds(n))),
        new("--db-timeout", "BRAKMOOR_RANKING_DB_TIMEOUT", (o, v) => Positive(v, n => o.DatabaseTimeout = TimeSpan.FromSeconds(n))),
        new("--session-days", "BRAKMOOR_RANKING_SESSION_DAYS", (o, v) => Positive(v, n => o.SessionLifetime = TimeSpan.FromDays(n))),
    };

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static RankingServiceOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment, out string? error)
    {
        error = null;
        var options = new RankingServiceOptions { JsonConsoleLogs = true };
        foreach (Setting setting in s_Settings)
        {
            // An empty variable counts as unset and leaves the default. An empty command-line
            // value does reach Apply.
            if (setting.Variable != null && environment(setting.Variable) is { Length: > 0 } value && !setting.Apply(options, value))
            {
                // Set accepts whatever it gets, so the value echoed here is a rejected number or
                // proxy list, not the connection string.
                error = setting.Variable + ": \"" + value + "\" is not valid";
                return null;
            }
        }
        // The environment's proxies are replaced, not extended, by the command line's.
        bool proxiesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            // The match is exact and case-sensitive: "--data=x" is an unknown option, because the
            // value must be the next argument.
            Setting? setting = Array.Find(s_Settings, s => s.Option == args[i]);
            if (setting == null || i + 1 >= args.Count)
            {
                error = setting == null ? "unknown option " + args[i] : args[i] + " needs a value";
                return null;
            }
            if (setting.Option == "--trusted-proxy" && !proxiesGiven)
            {
                options.TrustedProxies.Clear();
                proxiesGiven = true;
            }
            // Moves past the value, whatever it looks like: "--urls --data" sets Url to "--data".
            string value = args[++i];
            if (!setting.Apply(options, value))
            {
                error = setting.Option + ": \"" + value + "\" is not valid";
                return null;
            }
        }
        return options;
    }

    private static bool Set(Action apply)
    {
        apply();
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "120" gives 120 while "+5", " 5", "1,000", "0" and
    /// numbers beyond int.MaxValue are rejected.
    /// </summary>
    private static bool Positive(string text, Action<int> apply)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            return false;
        }
        apply(value);
        return true;
    }

    /// <summary>
    /// Items before a bad one are already added when this returns false; Parse then drops the whole
    /// options object. An empty list is valid and adds nothing, so on the command line it switches
    /// off the environment's proxies.
    /// </summary>
    private static bool AddProxies(RankingServiceOptions options, string list)
    {
        foreach (string item in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPNetwork.TryParse(item, out IPNetwork network))
            {
                options.TrustedProxies.Add(network);
            }
            else if (IPAddress.TryParse(item, out IPAddress? address))
            {
                options.TrustedProxies.Add(new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128));
            }
            else
            {
                return false;
            }
        }
        return true;
    }
}
