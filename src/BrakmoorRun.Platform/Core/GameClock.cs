using System.Diagnostics;

namespace BrakmoorRun.Platform;

/// <summary>
/// Game time. The host advances it one frame at a time with the frame's real duration; the time scale
/// turns that into game time (0 freezes game time, waits and physics steps). Inside physics-step
/// callbacks <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private double m_Time;
    private double m_UnscaledTime;
    private float m_TimeScale = 1f;

    internal bool inPhysicsStep;
    internal float frameDelta;
    internal float unscaledFrameDelta;

    /// <summary>The local date and time as 100-nanosecond ticks; tests replace it.</summary>
    public Func<long> LocalTicksSource { get; set; } = () => DateTime.Now.Ticks;

    /// <summary>The frame's (or, in a physics step, the step's) duration in game time.</summary>
    public float DeltaTime => inPhysicsStep ? FixedDeltaTime : frameDelta;

    public float UnscaledDeltaTime => unscaledFrameDelta;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time since start, in seconds.</summary>
    public float Time => (float)m_Time;

    public double TimeAsDouble => m_Time;

    /// <summary>Real time since the application started (not scaled).</summary>
    public float UnscaledTime => (float)m_UnscaledTime;

    public float RealtimeSinceStartup => (float)m_UnscaledTime;

    public int FrameCount { get; internal set; }

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>The frame rate the host should aim for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public long LocalTicks => LocalTicksSource();

    /// <summary>
    /// Seconds on a steady wall clock from an arbitrary start: real time however fast the frames run
    /// (a headless frame is 1/60 s of game time whatever it takes). Tests replace it.
    /// </summary>
    public Func<double> WallSecondsSource { get; set; } = () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public double WallSeconds => WallSecondsSource();

    internal void Advance(float unscaledDelta)
    {
        unscaledFrameDelta = unscaledDelta;
        frameDelta = unscaledDelta * m_TimeScale;
        m_UnscaledTime += unscaledDelta;
        m_Time += frameDelta;
    }
}
