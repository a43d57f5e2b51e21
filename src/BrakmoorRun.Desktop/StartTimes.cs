using System.Diagnostics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// How long after the process started the first frame ended and the main scene was built (ready
/// for its activation, which the loading screen holds back for its minimum time).
/// </summary>
public sealed class StartTimes
{
    public const string MainScene = "Main";

    private readonly DateTime m_ProcessStart = ProcessStart();

    public double FirstFrameMs { get; private set; } = -1;

    public double MainReadyMs { get; private set; } = -1;

    /// <summary>Collections of every generation (and of the oldest) by the time the main scene was built.</summary>
    public int CollectionsAtMainReady { get; private set; } = -1;

    public int FullCollectionsAtMainReady { get; private set; } = -1;

    /// <summary>Called after each frame; only the first frames do anything.</summary>
    public void Frame(World world)
    {
        if (FirstFrameMs < 0)
        {
            FirstFrameMs = SinceStart();
        }
        if (MainReadyMs < 0 && world.Scenes.IsReady(MainScene))
        {
            MainReadyMs = SinceStart();
            CollectionsAtMainReady = GC.CollectionCount(0);
            FullCollectionsAtMainReady = GC.CollectionCount(2);
        }
    }

    public void WriteTo(SessionReport report)
    {
        if (FirstFrameMs >= 0)
        {
            report.Set("firstFrameMs", Math.Round(FirstFrameMs, 1));
        }
        if (MainReadyMs >= 0)
        {
            report.Set("mainReadyMs", Math.Round(MainReadyMs, 1));
            report.Set("collectionsAtMainReady", CollectionsAtMainReady);
            report.Set("gen2CollectionsAtMainReady", FullCollectionsAtMainReady);
        }
    }

    private double SinceStart() => (DateTime.UtcNow - m_ProcessStart).TotalMilliseconds;

    private static DateTime ProcessStart()
    {
        using Process self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
