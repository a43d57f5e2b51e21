using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Where the host's other parts plug in, each in its own file of this partial class. A part that is
/// not built in leaves its hook empty and the host carries on without it.
/// </summary>
internal static partial class HostHooks
{
    /// <summary>
    /// The sound output for this session: the window's audio device and/or a WAV recording, or none
    /// (headless, or no sound card: the game runs silent).
    /// </summary>
    public static IAudioOutput? CreateAudioOutput(HostOptions options)
    {
        IAudioOutput? output = null;
        try
        {
            CreateAudioOutput(options, ref output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("The sound cannot be recorded to " + options.Settings.AudioOut + ": " + e.Message);
            output?.Dispose();
            output = null;
        }
        return output;
    }

    static partial void CreateAudioOutput(HostOptions options, ref IAudioOutput? output);
}
