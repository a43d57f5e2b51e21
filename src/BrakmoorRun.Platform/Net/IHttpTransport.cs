namespace BrakmoorRun.Platform;

/// <summary>HTTP GET and form POST for the game; tests point it at a real server on loopback.</summary>
public interface IHttpTransport
{
    HttpRequest Get(string url);

    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}
