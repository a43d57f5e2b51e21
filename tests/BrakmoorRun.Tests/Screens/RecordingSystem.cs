using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Screens;

/// <summary>System services that open nothing: they note the addresses asked for and the quit code.</summary>
public sealed class RecordingSystem : ISystemServices
{
    public List<string> OpenedUrls { get; } = new();

    /// <summary>What <see cref="OpenUrl"/> answers (false: as if no browser could be started).</summary>
    public bool CanOpen { get; set; } = true;

    public int? QuitCode { get; private set; }

    public string SystemLanguage => "English";

    public void Quit(int exitCode) => QuitCode = exitCode;

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        if (!CanOpen)
        {
            // As the real system does: it says why.
            Log.Warning("Could not open " + url + " in a browser: no browser in this test");
        }
        return CanOpen;
    }
}
