using System.Text.Json.Nodes;
using BrakmoorRun.Game.Modes;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>
/// Keeps the directly started run going: the stage's look, the bot when asked for, one entry in the
/// session report per run, and after a run has ended a fresh one. With <see cref="quitWhenDone"/> (a headless bot) the session plays runs back to back until the first
/// lost run, or until the runs together reach <see cref="maxSessionSeconds"/>, so a soak always
/// finishes; a won run (the finish line) is followed by the next one.
/// </summary>
public sealed class DemoRunDirector : Component
{
    public GameState? state;
    public TrackManager? track;
    public CharacterInputController? runner;
    public RenderSettings? look;
    public bool autoplay;
    public bool quitWhenDone;
    public float restartDelay = 4f;
    public float maxSessionSeconds = 600f;

    private float m_RunStart = -1f;
    private float m_RunEnd = -1f;
    private float m_EndedAt = -1f;
    private bool m_Recorded;
    private AutoplayBot? m_Bot;
    private float m_SessionSeconds;
    private int m_Victories;
    private int? m_BaseSeed;
    private bool m_OutOfTime;
    private bool m_WasInvincible;

    /// <summary>Runs finished (won, lost or cut off) in this session.</summary>
    public int RunCount { get; private set; }

    /// <summary>Game seconds the current (or last) run has lasted since the track first moved.</summary>
    public float SecondsSurvived => m_RunStart < 0f ? 0f : (m_RunEnd >= 0f ? m_RunEnd : World.Clock.Time) - m_RunStart;

    public AutoplayBot? Bot => m_Bot;

    protected override void OnStart()
    {
        m_BaseSeed = World.Random.FixedSeed;
        if (look != null)
        {
            World.Rendering.Settings = look;
        }
        if (autoplay && runner != null)
        {
            // The run world's builder adds the bot when asked for one.
            m_Bot = runner.SceneObject.GetComponent<AutoplayBot>() ?? runner.SceneObject.AddComponent<AutoplayBot>();
            m_Bot.runner = runner;
        }
    }

    protected override void OnActivate() => World.Report.Writing += Fill;

    protected override void OnDeactivate()
    {
        Fill(World.Report);
        World.Report.Writing -= Fill;
    }

    protected override void OnUpdate()
    {
        if (state == null || track == null || runner == null)
        {
            return;
        }
        NoteInvincibility();
        if (m_RunStart < 0f && track.IsMoving)
        {
            m_RunStart = World.Clock.Time;
        }
        bool outOfTime = quitWhenDone && m_SessionSeconds + SecondsSurvived >= maxSessionSeconds;
        if (!m_Recorded && (state.IsFinished || outOfTime))
        {
            m_OutOfTime = outOfTime && !state.IsFinished;
            m_RunEnd = World.Clock.Time;
            Record(World.Report);
            m_EndedAt = World.Clock.UnscaledTime;
            if (quitWhenDone && (outOfTime || !runner.isVictory))
            {
                World.System.Quit(0);
            }
            return;
        }
        if (m_Recorded && World.Clock.UnscaledTime - m_EndedAt >= restartDelay)
        {
            m_Recorded = false;
            m_RunStart = -1f;
            m_RunEnd = -1f;
            // A seeded session stays a replay, but each run gets a track of its own.
            if (m_BaseSeed is int seed)
            {
                World.Random.FixedSeed = seed + 7919 * RunCount;
            }
            state.manager?.SwitchState(GameState.StateName);
        }
    }

    private void NoteInvincibility()
    {
        if (runner != null && runner.invincible != m_WasInvincible)
        {
            m_WasInvincible = runner.invincible;
            Log.Info(m_WasInvincible ? "Demo run: the runner is protected" : "Demo run: the protection is over");
        }
    }

    private void Record(SessionReport report) => report.AddRun(Finish());

    /// <summary>Counts the run as over and describes it.</summary>
    private JsonObject Finish()
    {
        m_Recorded = true;
        RunCount++;
        m_SessionSeconds += SecondsSurvived;
        if (runner!.isVictory)
        {
            m_Victories++;
        }
        return Describe();
    }

    private JsonObject Describe() => new()
    {
        ["gameSecondsSurvived"] = Math.Round(SecondsSurvived, 3),
        ["lives"] = runner!.CurrentLife,
        ["score"] = track!.Score,
        ["items"] = new JsonArray(runner.Item1Count, runner.Item2Count, runner.Item3Count, runner.Item4Count),
        ["victory"] = runner.isVictory,
        ["laneChanges"] = runner.LaneChanges,
        ["ended"] = runner.isVictory ? "finish line" : runner.CurrentLife <= 0 ? "lives lost" : m_OutOfTime ? "session time" : "still running",
        ["distance"] = Math.Round(track.WorldDistance, 1),
        ["swipes"] = m_Bot?.SwipeCount ?? 0,
    };

    private void Fill(SessionReport report)
    {
        if (track == null)
        {
            return;
        }
        // A run still going when the report is written counts as far as it got, without ending it.
        bool running = !m_Recorded && m_RunStart >= 0f && runner != null;
        if (running)
        {
            report.AddRun(Describe());
        }
        report.Set("gameSecondsSurvived", Math.Round(SecondsSurvived, 3));
        report.Set("gameSecondsSurvivedTotal", Math.Round(m_SessionSeconds + (running ? SecondsSurvived : 0f), 3));
        report.Set("victories", m_Victories);
        report.Set("score", track.Score);
        report.Set("distance", Math.Round(track.WorldDistance, 3));
        report.Set("segmentsSpawned", track.segmentCount);
        if (runner != null)
        {
            report.Set("lives", runner.CurrentLife);
        }
    }
}
