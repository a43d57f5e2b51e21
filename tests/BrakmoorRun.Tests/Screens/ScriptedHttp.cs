using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>
/// An HTTP transport answered by the test on the main thread: each request gets the scripted
/// reply at once, or (with <see cref="Hang"/>) is left open until someone aborts it.
/// </summary>
public sealed class ScriptedHttp : IHttpTransport
{
    public List<HttpRequest> Requests { get; } = new();

    /// <summary>The reply body for a request (by method and URL); null: the connection fails.</summary>
    public Func<string, string, string?> Reply { get; set; } = static (_, _) => "{\"status\":\"OK\"}";

    public bool Hang { get; set; }

    public HttpRequest Get(string url) => Start("GET", url);

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Start("POST", url);

    /// <summary>A login that succeeds, uploads that are confirmed and a board of the given rows.</summary>
    public void Board(params (string Name, int Score, bool IsPlayer)[] rows)
    {
        string result = string.Join(",", rows.Select(r => "{\"username\":\"" + r.Name + "\",\"city\":\"c\",\"club\":\"k\",\"score\":" + r.Score + ",\"isPlayer\":" + (r.IsPlayer ? "true" : "false") + "}"));
        Reply = (method, url) => url.Contains("/leaderboard/", StringComparison.Ordinal)
            ? "{\"status\":\"OK\",\"result\":[" + result + "]}"
            : url.Contains("/login/", StringComparison.Ordinal) ? "{\"status\":\"OK\",\"user_id\":\"user-1\"}" : "{\"status\":\"OK\"}";
    }

    private HttpRequest Start(string method, string url)
    {
        var request = new HttpRequest(method, url);
        Requests.Add(request);
        if (!Hang)
        {
            string? body = Reply(method, url);
            if (body == null)
            {
                request.Complete(0, "", "Connection refused");
            }
            else
            {
                request.Complete(200, body, null);
            }
        }
        return request;
    }
}
