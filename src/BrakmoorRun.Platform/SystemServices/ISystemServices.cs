namespace BrakmoorRun.Platform;

/// <summary>What the game may ask of the operating system.</summary>
public interface ISystemServices
{
    /// <summary>Asks the host to end the application with this exit code.</summary>
    void Quit(int exitCode);

    /// <summary>Opens an http or https address in the user's browser; false when it could not, having logged why.</summary>
    bool OpenUrl(string url);

    /// <summary>The device's language as an English name ("English", "Spanish", "Portuguese", ...).</summary>
    string SystemLanguage { get; }
}
