namespace BrakmoorRun.Platform;

/// <summary>
/// One HTTP exchange. The transfer runs off the main thread; a timed task yields the request and is
/// resumed on the main thread once it is done. On failure <see cref="IsError"/> is set and
/// <see cref="Error"/> holds the transport's text. It always completes: a reply, a failure, or an
/// abort (a timed task waiting for it was stopped) all end it.
/// </summary>
public sealed class HttpRequest : IAbortableOperation
{
    private volatile bool m_Done;
    private readonly CancellationTokenSource m_Cancel = new();

    public HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }

    public string Url { get; }

    public bool IsDone => m_Done;

    public bool IsError { get; private set; }

    public string Error { get; private set; } = "";

    public long ResponseCode { get; private set; }

    public string Text { get; private set; } = "";

    public bool IsAborted => m_Cancel.IsCancellationRequested;

    internal CancellationToken CancellationToken => m_Cancel.Token;

    /// <summary>Abandons the exchange; it completes as an error and its reply is dropped.</summary>
    public void Abort()
    {
        if (!m_Done)
        {
            m_Cancel.Cancel();
        }
    }

    internal void Complete(long code, string text, string? error)
    {
        ResponseCode = code;
        Text = text;
        IsError = error != null;
        Error = error ?? "";
        m_Done = true;
    }
}
