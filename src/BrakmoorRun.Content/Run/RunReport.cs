using System.Text.Json.Nodes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.PlainRun;

/// <summary>
/// Puts each run of one run state (plain or travel) into the session report: one "runs" entry when
/// a run ends, and the last run's score, distance, segments and survival time when the report is
/// written. Both states share one track, so only a run begun while its own state is shown counts.
/// </summary>
public sealed class RunReport : Component
{
    public AState? state;

    private float m_RunStart = -1f;
    private float m_RunEnd = -1f;
    private bool m_Recorded;

    // Leaving the run tears its track down and zeroes the track's count, so the report keeps its own.
    private int m_SegmentsSpawned;

    private float SecondsSurvived => m_RunStart < 0f ? 0f : (m_RunEnd >= 0f ? m_RunEnd : World.Clock.Time) - m_RunStart;

    protected override void OnActivate() => World.Report.Writing += Fill;

    protected override void OnDeactivate() => World.Report.Writing -= Fill;

    private IRunState? Run => state as IRunState;

    private Game.Track.TrackManager? Track => Run?.Run.Parts.Track;

    private Game.Runner.CharacterInputController? Runner => Run?.Run.Parts.Runner;

    protected override void OnUpdate()
    {
        if (state == null || Track is not { } track)
        {
            return;
        }
        bool shown = state.SceneObject.ActiveSelf;
        if (shown)
        {
            m_SegmentsSpawned = track.segmentCount;
        }
        // Pause -> Main menu leaves a run unfinished: it ends when its state is left.
        if (!Run!.IsFinished && shown)
        {
            if (m_Recorded)
            {
                // A new run has begun.
                m_Recorded = false;
                m_RunStart = -1f;
                m_RunEnd = -1f;
            }
            if (m_RunStart < 0f && track.IsMoving && shown)
            {
                m_RunStart = World.Clock.Time;
            }
            return;
        }
        if (!m_Recorded && m_RunStart >= 0f)
        {
            m_Recorded = true;
            m_RunEnd = World.Clock.Time;
            World.Report.AddRun(Describe());
        }
    }

    private JsonObject Describe()
    {
        var runner = Runner!;
        return new JsonObject
        {
            ["gameSecondsSurvived"] = Math.Round(SecondsSurvived, 3),
            ["lives"] = runner.CurrentLife,
            ["score"] = Track!.Score,
            ["items"] = new JsonArray(runner.Item1Count, runner.Item2Count, runner.Item3Count, runner.Item4Count),
            ["victory"] = runner.isVictory,
            ["laneChanges"] = runner.LaneChanges,
            ["state"] = state!.GetName(),
        };
    }

    private void Fill(SessionReport report)
    {
        if (Track is not { } track || m_RunStart < 0f)
        {
            return;
        }
        report.Set("gameSecondsSurvived", Math.Round(SecondsSurvived, 3));
        report.Set("score", track.Score);
        report.Set("distance", Math.Round(track.WorldDistance, 3));
        report.Set("segmentsSpawned", m_SegmentsSpawned);
        if (Runner is { } runner)
        {
            report.Set("lives", runner.CurrentLife);
            report.Set("laneChanges", runner.LaneChanges);
        }
    }
}
