using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Ranking;

/// <summary>
/// The online ranking client, one for the whole application: logs the player in, uploads a run's
/// score and downloads the top of the leaderboard. Each exchange is a timed task that the calling
/// screen starts on its own component; leaving the screen abandons the exchange.
/// </summary>
public sealed class ZarnNetwork : Component
{
    private const float k_LoggedOutWait = 0.1f;

    // More than any list shows; a reply with more rows is cut here so a flood cannot stall the screens.
    private const int k_MaxRows = 100;

    private static ZarnNetwork? s_Instance;

    private bool _reportedNoService;

    public string baseURL = RankingSettings.DefaultBaseURL;
    public string gameName = "BrakmoorRun";
    public int rankingLength = 10;
    public string leaderboardId = "3b0e7c2a-58d4-4f1b-a7e6-c9d2e8b41f5a";

    /// <summary>The address given on the command line, if any; it wins over the preference store.</summary>
    public string? urlOverride;

    /// <summary>The game's own service when no address is configured; its address replaces <see cref="baseURL"/> once known.</summary>
    public IRankingEndpoint? ownService;

    public LoginInfo loginInfo = new();
    public List<RankEntryData> rankEntries = new();

    /// <summary>This session's exchanges, for the screens and the session report.</summary>
    public readonly RankingCounts counts = new();

    public static ZarnNetwork? Instance => s_Instance;

    protected override void OnCreate()
    {
        if (s_Instance == null)
        {
            s_Instance = this;
        }
        else if (s_Instance != this)
        {
            SceneObject.Destroy();
        }
        World.KeepAcrossLoads(SceneObject);
        if (s_Instance == this)
        {
            RankingSettings.Apply(this, World.Preferences);
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    /// <summary>Logs in with the typed fields; afterwards <c>loginInfo.IsValid()</c> tells the outcome.</summary>
    public IEnumerator Login(string name, string city, string club)
    {
        loginInfo.id = "";
        loginInfo.name = name;
        loginInfo.club = club;
        loginInfo.city = city;
        if (!IsAddressKnown())
        {
            yield return ownService;
            if (!IsAddressKnown())
            {
                counts.failed++;
                yield break;
            }
        }
        HttpRequest request = World.Services.Http.PostForm(baseURL + "games/login/", new KeyValuePair<string, string>[]
        {
            new("username", name),
            new("city", city),
            new("club", club),
        });
        yield return request;
        JsonObject? reply = Read(request);
        if (reply == null)
        {
            yield break;
        }
        if (RankingReply.IsOk(reply))
        {
            loginInfo.id = RankingReply.Text(reply["user_id"]);
            Count(loginInfo.IsValid(), ref counts.logins);
            yield break;
        }
        RankingReply.ReportFailure(reply);
        counts.failed++;
    }

    /// <summary>Uploads a score for the logged-in player; only waits briefly when nobody is.</summary>
    public IEnumerator SendScore(int score, int time)
    {
        if (!loginInfo.IsValid())
        {
            yield return Wait.Seconds(k_LoggedOutWait);
            yield break;
        }
        if (!IsAddressKnown())
        {
            yield return ownService;
            if (!IsAddressKnown())
            {
                counts.failed++;
                yield break;
            }
        }
        string url = baseURL + "games/score/" + RankingSettings.PathSegment(loginInfo.id) + "/" + RankingSettings.PathSegment(gameName) + "/";
        HttpRequest request = World.Services.Http.PostForm(url, new KeyValuePair<string, string>[]
        {
            new("new_score", score.ToString(CultureInfo.InvariantCulture)),
            new("new_time", time.ToString(CultureInfo.InvariantCulture)),
        });
        yield return request;
        JsonObject? reply = Read(request);
        if (reply == null)
        {
            yield break;
        }
        if (RankingReply.IsOk(reply))
        {
            Log.Info("Score sent!");
            counts.uploads++;
            yield break;
        }
        RankingReply.ReportFailure(reply);
        counts.failed++;
    }

    /// <summary>Replaces <see cref="rankEntries"/> with a fresh download; the score plays no part.</summary>
    public IEnumerator GetRankingData(int score)
    {
        _ = score;
        rankEntries.Clear();
        if (!IsAddressKnown())
        {
            yield return ownService;
            if (!IsAddressKnown())
            {
                counts.failed++;
                yield break;
            }
        }
        string url = baseURL + "games/leaderboard/" + RankingSettings.PathSegment(leaderboardId) + "/" + RankingSettings.PathSegment(gameName)
            + "/" + RankingSettings.PathSegment(rankingLength.ToString(CultureInfo.InvariantCulture)) + "/";
        HttpRequest request = World.Services.Http.Get(url);
        yield return request;
        JsonObject? reply = Read(request);
        if (reply == null)
        {
            yield break;
        }
        if (!RankingReply.IsOk(reply))
        {
            RankingReply.ReportFailure(reply);
            counts.failed++;
            yield break;
        }
        if (reply["result"] is not JsonArray rows)
        {
            counts.failed++;
            yield break;
        }
        if (rows.Count > k_MaxRows)
        {
            Log.Warning("Ranking reply holds {0} rows; the first {1} are kept", rows.Count, k_MaxRows);
        }
        int position = 1;
        foreach (JsonNode? row in rows)
        {
            if (position > k_MaxRows)
            {
                break;
            }
            JsonObject? fields = row as JsonObject;
            rankEntries.Add(new RankEntryData
            {
                isPlayer = RankingReply.Bool(fields?["isPlayer"]),
                name = RankingReply.Text(fields?["username"]),
                city = RankingReply.Text(fields?["city"]),
                club = RankingReply.Text(fields?["club"]),
                score = RankingReply.Int(fields?["score"]),
                time = 0,
                position = position,
            });
            position++;
        }
        counts.leaderboards++;
    }

    /// <summary>A page on the ranking server's host, such as the privacy pages.</summary>
    public string PageURL(string path)
    {
        IsAddressKnown();
        string root = Uri.TryCreate(baseURL, UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Authority) : RankingSettings.DefaultBaseURL.TrimEnd('/');
        return root + path;
    }

    /// <summary>
    /// True once <see cref="baseURL"/> is the address to use: always, unless the game's own service
    /// is still starting or could not start (logged once, and every exchange then ends unsent).
    /// </summary>
    private bool IsAddressKnown()
    {
        if (ownService == null)
        {
            return true;
        }
        if (!ownService.IsDone)
        {
            return false;
        }
        if (ownService.Url != null)
        {
            baseURL = ownService.Url;
            ownService = null;
            return true;
        }
        if (!_reportedNoService)
        {
            Log.Info("The game's ranking service is not running");
            _reportedNoService = true;
        }
        return false;
    }

    /// <summary>The reply object of a completed request; null (logged and counted) after a transport failure or a non-JSON body.</summary>
    private JsonObject? Read(HttpRequest request)
    {
        if (request.IsError)
        {
            Log.Info("{0}", request.Error);
            counts.failed++;
            return null;
        }
        JsonObject? reply = RankingReply.Parse(request);
        if (reply == null)
        {
            counts.failed++;
        }
        return reply;
    }

    private void Count(bool success, ref int successes)
    {
        if (success)
        {
            successes++;
        }
        else
        {
            counts.failed++;
        }
    }
}
