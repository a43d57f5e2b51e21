using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Ranking;

/// <summary>
/// Where the ranking client's address and names come from: the command line wins, then the
/// preference store, then the component's defaults. Bad values are logged and ignored.
/// </summary>
public static class RankingSettings
{
    public const string DefaultBaseURL = "http://127.0.0.1:8000/";

    public const string BaseURLKey = "RankingURL";
    public const string GameNameKey = "RankingGameName";
    public const string RankingLengthKey = "RankingLength";
    public const string LeaderboardIdKey = "RankingLeaderboardId";

    /// <summary>The address the client will use, from the command line and the preferences.</summary>
    public static string ResolveBaseURL(string? commandLine, IPreferenceStore preferences, string fallback = DefaultBaseURL) =>
        ConfiguredBaseURL(commandLine, preferences) ?? fallback;

    /// <summary>The address given on the command line or stored in the preferences, or null when neither gives a usable one.</summary>
    public static string? ConfiguredBaseURL(string? commandLine, IPreferenceStore preferences)
    {
        if (!string.IsNullOrEmpty(commandLine))
        {
            string? given = NormaliseBaseURL(commandLine);
            if (given != null)
            {
                return given;
            }
            Log.Warning("Ranking address \"{0}\" is not an http address; ignored", commandLine);
        }
        if (preferences.HasKey(BaseURLKey))
        {
            string stored = preferences.GetString(BaseURLKey);
            string? normalised = NormaliseBaseURL(stored);
            if (normalised != null)
            {
                return normalised;
            }
            Log.Warning("Stored ranking address \"{0}\" is not an http address; ignored", stored);
        }
        return null;
    }

    /// <summary>An absolute http(s) address ending in "/" (request paths are appended to it), or null.</summary>
    public static string? NormaliseBaseURL(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
        {
            return null;
        }
        string address = uri.GetLeftPart(UriPartial.Path);
        return address.EndsWith('/') ? address : address + "/";
    }

    public static void Apply(ZarnNetwork network, IPreferenceStore preferences)
    {
        network.baseURL = ResolveBaseURL(network.urlOverride, preferences, NormaliseBaseURL(network.baseURL) ?? DefaultBaseURL);
        if (preferences.HasKey(GameNameKey))
        {
            string game = preferences.GetString(GameNameKey);
            if (game.Length > 0)
            {
                network.gameName = game;
            }
        }
        if (preferences.HasKey(RankingLengthKey))
        {
            int length = preferences.GetInt(RankingLengthKey);
            if (length is >= 1 and <= 100)
            {
                network.rankingLength = length;
            }
            else
            {
                Log.Warning("Stored ranking length {0} is outside 1 to 100; ignored", length);
            }
        }
        if (preferences.HasKey(LeaderboardIdKey))
        {
            string board = preferences.GetString(LeaderboardIdKey);
            if (Guid.TryParseExact(board, "D", out _))
            {
                network.leaderboardId = board.ToLowerInvariant();
            }
            else
            {
                Log.Warning("Stored leaderboard id \"{0}\" is not a GUID; ignored", board);
            }
        }
    }

    /// <summary>A value put into a request path, escaped so it stays exactly one segment.</summary>
    public static string PathSegment(string? value)
    {
        string escaped = Uri.EscapeDataString(value ?? "");
        // "." and ".." survive escaping but would be folded away by the URL parser.
        return escaped is "." or ".." ? escaped.Replace(".", "%2E", StringComparison.Ordinal) : escaped;
    }
}
