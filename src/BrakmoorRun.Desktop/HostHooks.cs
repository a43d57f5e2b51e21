using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Where the host's other parts plug in, each in its own file of this partial class. A part that is
/// not built in leaves its hook empty and the host carries on without it.
/// </summary>
internal static partial class HostHooks
{
    /// <summary>The sound output for this session: the window's audio device, a WAV file, or none.</summary>
    public static IAudioOutput? CreateAudioOutput(HostOptions options)
    {
        IAudioOutput? output = null;
        try
        {
            CreateAudioOutput(options, ref output);
        }
        catch (Exception e)
        {
            // No sound card (a server, Xvfb) must leave a silent game, not a dead one.
            Log.Warning("Audio output unavailable, running silent: " + e.Message);
            output = null;
        }
        return output;
    }

    /// <summary>Starts whatever services the session needs before the game (the in-process ranking service); disposed at exit.</summary>
    public static IDisposable? StartServices(HostOptions options)
    {
        IDisposable? services = null;
        try
        {
            StartEmbeddedRanking(options, ref services);
        }
        catch (Exception e)
        {
            Log.Warning("The built-in ranking service did not start: " + e.Message);
            services = null;
        }
        return services;
    }

    /// <summary>Last figures for the report, just before it is written.</summary>
    public static void BeforeReport(World world)
    {
        try
        {
            AddReportFigures(world);
        }
        catch (Exception e)
        {
            World.ReportException(e);
        }
    }

    /// <summary>Sets <paramref name="output"/> from the options (headless: no device; <c>Settings.AudioOut</c>: a WAV file).</summary>
    static partial void CreateAudioOutput(HostOptions options, ref IAudioOutput? output);

    /// <summary>When <c>options.Settings.RankingUrl</c> is unset, starts the service on loopback, sets that address and hands back its handle.</summary>
    static partial void StartEmbeddedRanking(HostOptions options, ref IDisposable? service);

    static partial void AddReportFigures(World world);
}
