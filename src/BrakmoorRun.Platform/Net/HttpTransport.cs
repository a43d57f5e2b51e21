using System.Net;

namespace BrakmoorRun.Platform;

/// <summary>
/// The platform's HTTP client: one cookie container for the session, transfers on the thread pool,
/// completion flagged for the main thread. A reply with a status of 400 or more is an error carrying
/// the status line as its text. Every exchange is bounded in time and in reply size, so a silent or
/// flooding peer ends as a failure instead of a screen that waits for minutes or a reply that fills
/// the memory.
/// </summary>
public sealed class HttpTransport : IHttpTransport, IDisposable
{
    /// <summary>The longest one exchange may take, connection included.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The largest reply body read; anything larger fails the exchange.</summary>
    public const int DefaultMaxReplyBytes = 1024 * 1024;

    private readonly HttpClient m_Client;

    public HttpTransport()
        : this(DefaultTimeout, DefaultMaxReplyBytes)
    {
    }

    public HttpTransport(TimeSpan timeout, int maxReplyBytes)
    {
        Cookies = new CookieContainer();
        var handler = new HttpClientHandler { CookieContainer = Cookies, UseCookies = true };
        m_Client = new HttpClient(handler) { Timeout = timeout, MaxResponseContentBufferSize = maxReplyBytes };
    }

    public CookieContainer Cookies { get; }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest("GET", url);
        _ = Send(request, () => new HttpRequestMessage(HttpMethod.Get, AsWritten(url)));
        return request;
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequest("POST", url);
        var pairs = form.ToArray();
        _ = Send(request, () => new HttpRequestMessage(HttpMethod.Post, AsWritten(url)) { Content = new FormUrlEncodedContent(pairs) });
        return request;
    }

    private async Task Send(HttpRequest request, Func<HttpRequestMessage> make)
    {
        try
        {
            using HttpRequestMessage message = make();
            using HttpResponseMessage response = await m_Client.SendAsync(message, request.CancellationToken).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(request.CancellationToken).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            request.Complete(code, text, code >= 400 ? "HTTP/1.1 " + code + " " + response.ReasonPhrase : null);
        }
        catch (OperationCanceledException) when (request.IsAborted)
        {
            request.Complete(0, "", "Request aborted");
        }
        catch (Exception e)
        {
            // Whatever went wrong, the waiting task must be resumed.
            request.Complete(0, "", e.Message);
        }
    }

    /// <summary>
    /// The address exactly as the caller escaped it: the URL parser would otherwise unescape "%2E%2E"
    /// and fold it away, letting a value put into one path segment climb out of it.
    /// </summary>
    private static Uri AsWritten(string url) => new(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });

    public void Dispose() => m_Client.Dispose();
}
