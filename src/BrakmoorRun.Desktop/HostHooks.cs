using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Where the host's other parts plug in, each in its own file of this partial class. A part that is
/// not built in leaves its hook empty and the host carries on without it.
/// </summary>
internal static partial class HostHooks
{
    /// <summary>
    /// The sound output for this session: a WAV file when one was asked for, else the window's audio
    /// device, else none (headless, or no sound card: the game runs silent).
    /// </summary>
    public static IAudioOutput? CreateAudioOutput(HostOptions options)
    {
        if (options.Settings.AudioOut is string path)
        {
            try
            {
                return new WavFileAudioOutput(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning("The sound cannot be recorded to " + path + ": " + e.Message);
                return null;
            }
        }
        if (options.Headless)
        {
            return null;
        }
        IAudioOutput? output = null;
        try
        {
            CreateDeviceAudioOutput(ref output);
        }
        catch (Exception e)
        {
            // No sound card (a server, Xvfb) must leave a silent game, not a dead one.
            Log.Warning("Audio device unavailable, running silent: " + e.Message);
            output?.Dispose();
            output = null;
        }
        return output;
    }

    /// <summary>Opens the window's audio device; leaves <paramref name="output"/> null when there is none.</summary>
    static partial void CreateDeviceAudioOutput(ref IAudioOutput? output);
}
