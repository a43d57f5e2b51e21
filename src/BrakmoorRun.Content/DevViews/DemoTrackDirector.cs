using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// Starts the track run at once and keeps the session report's track figures current: score,
/// distance, segments spawned and the runner's largest distance from the origin.
/// </summary>
public sealed class DemoTrackDirector : Component
{
    public TrackManager? track;
    public RenderSettings? look;

    private float m_MaxOriginDistance;

    public float MaxOriginDistance => m_MaxOriginDistance;

    protected override void OnStart()
    {
        if (look != null)
        {
            World.Rendering.Settings = look;
        }
        if (track == null)
        {
            return;
        }
        track.Begin();
        track.StartMove(true);
    }

    protected override void OnActivate() => World.Report.Writing += Fill;

    protected override void OnDeactivate()
    {
        // Leave the last figures behind when the scene goes before the report is written.
        Fill(World.Report);
        World.Report.Writing -= Fill;
    }

    protected override void OnUpdate()
    {
        if (track?.characterController == null)
        {
            return;
        }
        float d = track.characterController.Node.Position.Length();
        if (d > m_MaxOriginDistance)
        {
            m_MaxOriginDistance = d;
        }
    }

    private void Fill(SessionReport report)
    {
        if (track == null)
        {
            return;
        }
        report.Set("score", track.Score);
        report.Set("distance", Math.Round(track.WorldDistance, 3));
        report.Set("segmentsSpawned", track.segmentCount);
        report.Set("maxOriginDistance", Math.Round(m_MaxOriginDistance, 3));
    }
}
