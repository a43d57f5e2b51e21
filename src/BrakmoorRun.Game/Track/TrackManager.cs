using System.Numerics;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Runner;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Track;

/// <summary>
/// Runs the track during a run. The segments stay where they were placed and the runner's root
/// advances along them: each physics step spawns at most one segment, scores the distance, places
/// the root on the current segment's path, passes and removes segments, shifts everything back
/// towards the origin when the runner is far from it, and raises speed and multiplier.
/// </summary>
public partial class TrackManager : Component
{
    internal const float k_DefaultLaneOffset = 1.5f;
    private const float k_Acceleration = 0.2f;
    private const int k_StartingSafeSegments = 2;
    private const float k_StartingSegmentDistance = 4.0f;
    // How far along the track, beyond a past segment's start, the runner goes before it is removed.
    private const float k_SegmentRemovalDistance = -50.0f;
    private const float k_FloatingOriginThreshold = 100057.0f;
    private const float k_ResetDistance = 4.0f;

    private static TrackManager? s_Instance;

    public int segmentCount;
    public int maxSegments = 100;
    public CharacterInputController? characterController;
    public float laneOffset = k_DefaultLaneOffset;
    public float minSpeed = 10f;
    public float maxSpeed = 30f;
    public int speedStep = 4;
    public int tutorialObstacleIndex;
    public string selectedStage = "Default";
    public float desiredSegmentCount = 7;
    public SceneObject? Mountains;

    private float m_CurrentSegmentDistance;
    private readonly List<TrackSegment> m_Segments = new(16);
    private readonly List<TrackSegment> m_PastSegments = new(16);
    private int m_SafeSegmentLeft;
    private ThemeData? _themeData;
    private int m_CurrentZone;
    private int m_PreviousSegment = -1;
    private float m_ScoreAccum;
    private bool _isStopped = true;

    public static TrackManager? Instance => s_Instance;

    public int Score { get; set; }
    public int Multiplier { get; set; }
    public bool IsMoving { get; set; }
    public int SafeLane { get; set; }
    public bool ResetPosition { get; set; }
    public float WorldDistance { get; set; }
    public float Speed { get; set; }

    public float SpeedRatio => (Speed - minSpeed) / (maxSpeed - minSpeed);

    /// <summary>The segment under the runner; none before the first segment is spawned.</summary>
    public TrackSegment? CurrentSegment => m_Segments.Count > 0 ? m_Segments[0] : null;

    /// <summary>The current segment and those spawned ahead of it, in track order.</summary>
    public IReadOnlyList<TrackSegment> Segments => m_Segments;

    /// <summary>Segments the runner has left and that are not removed yet, oldest first.</summary>
    public IReadOnlyList<TrackSegment> PastSegments => m_PastSegments;

    public ThemeData? Theme => _themeData;

    public int CurrentZone => m_CurrentZone;

    public float CurrentSegmentDistance => m_CurrentSegmentDistance;

    public bool IsStopped => _isStopped;

    /// <summary>The audio source on the track manager's object; the runner and the run states play one-shots through it.</summary>
    public AudioSource? Audio => GetComponent<AudioSource>();

    protected override void OnCreate() => s_Instance = this;

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    /// <summary>Prepares a run: loads the stage's theme, resets the counters and the runner.</summary>
    public void Begin()
    {
        World.Random.InitStateFromClock(World.Clock.LocalTicks);
        _isStopped = false;
        _themeData = AssetCatalog.Load<ThemeData>("Themes/" + selectedStage + "/ThemeData");
        Mountains?.SetActive(selectedStage == "Default");
        PrewarmPools();
        m_SafeSegmentLeft = k_StartingSafeSegments;
        m_CurrentSegmentDistance = k_StartingSegmentDistance;
        m_Segments.Clear();
        m_PastSegments.Clear();
        m_ScoreAccum = 0f;
        m_CurrentZone = 0;
        segmentCount = 0;
        WorldDistance = 0f;
        ResetPosition = false;
        tutorialObstacleIndex = 0;
        Score = 0;
        Multiplier = 1;
        SceneObject.SetActive(true);
        if (characterController != null)
        {
            characterController.SceneObject.SetActive(true);
            characterController.Begin();
        }
    }

    /// <summary>Tears the run down: every segment goes, the runner's timed tasks end.</summary>
    public void End()
    {
        _isStopped = true;
        characterController?.End();
        foreach (TrackSegment segment in m_Segments)
        {
            segment.SceneObject.Destroy();
        }
        foreach (TrackSegment segment in m_PastSegments)
        {
            segment.SceneObject.Destroy();
        }
        segmentCount = 0;
        m_Segments.Clear();
        m_PastSegments.Clear();
        StopMove();
        if (characterController != null)
        {
            // Deactivating ends every timed task on the runner.
            characterController.SceneObject.SetActive(false);
            characterController.SceneObject.SetActive(true);
        }
    }

    public void StartMove(bool isRestart)
    {
        if (IsMoving)
        {
            return;
        }
        if (isRestart)
        {
            Speed = minSpeed;
        }
        IsMoving = true;
        Log.Info("The track moves");
        characterController?.StartMoving();
    }

    public void StopMove()
    {
        IsMoving = false;
        characterController?.StopMoving();
    }

    public void AddScore(int amount) => Score += amount * Multiplier;

    protected override void OnPhysicsStep()
    {
        if (_isStopped)
        {
            return;
        }
        if (desiredSegmentCount > m_Segments.Count)
        {
            SpawnNewSegment();
        }
        if (!IsMoving)
        {
            return;
        }
        float dt = World.Clock.DeltaTime;
        float d = Speed * dt;

        m_ScoreAccum += d;
        int n = (int)MathF.Floor(m_ScoreAccum);
        if (n >= 1)
        {
            Score += n * Multiplier;
            m_ScoreAccum -= n;
        }
        WorldDistance += d;
        m_CurrentSegmentDistance += d;

        if (ResetPosition)
        {
            characterController?.SetCurrentLane(SafeLane);
            ResetPosition = false;
            m_CurrentSegmentDistance -= k_ResetDistance;
        }

        if (m_Segments.Count == 0)
        {
            // No theme: nothing to place the runner on.
            return;
        }

        TrackSegment current = m_Segments[0];
        if (m_CurrentSegmentDistance > current.WorldLength)
        {
            m_CurrentSegmentDistance -= current.WorldLength;
            m_PastSegments.Add(current);
            m_Segments.RemoveAt(0);
            if (m_Segments.Count == 0)
            {
                return;
            }
            current = m_Segments[0];
        }

        current.GetPointAt(m_CurrentSegmentDistance / current.WorldLength, out Vector3 p, out Quaternion q);
        if (p.LengthSquared() > k_FloatingOriginThreshold)
        {
            ShiftOrigin(p);
            current.GetPointAt(m_CurrentSegmentDistance / current.WorldLength, out p, out q);
        }
        if (characterController != null)
        {
            characterController.Node.SetPositionAndRotation(p, q);
        }

        RemovePastSegments();

        if (Speed < maxSpeed)
        {
            Speed += k_Acceleration * dt;
        }
        else
        {
            Speed = maxSpeed;
        }
        Multiplier = (int)MathF.Floor(SpeedRatio * speedStep) + 1;

        UpdateMusicVolumes(SpeedRatio);
    }

    private void ShiftOrigin(Vector3 p)
    {
        foreach (TrackSegment segment in m_Segments)
        {
            segment.Node.Position -= p;
        }
        foreach (TrackSegment segment in m_PastSegments)
        {
            segment.Node.Position -= p;
        }
    }

    // A past segment goes once the runner has run more than 50 units along the track beyond the
    // segment's start (its node). Measured along the track, not along world Z, so a track that has
    // turned sideways or back still drops what lies behind; on a straight track heading +Z the two
    // measures agree.
    private void RemovePastSegments()
    {
        float behind = m_CurrentSegmentDistance;
        foreach (TrackSegment segment in m_PastSegments)
        {
            behind += segment.WorldLength;
        }
        while (m_PastSegments.Count > 0 && behind > -k_SegmentRemovalDistance)
        {
            TrackSegment oldest = m_PastSegments[0];
            behind -= oldest.WorldLength;
            oldest.Cleanup();
            m_PastSegments.RemoveAt(0);
        }
    }

    // Music stems fade in and out with the speed; without a music player the track runs the same.
    private static void UpdateMusicVolumes(float speedRatio) => MusicPlayer.Instance?.UpdateVolumes(speedRatio);
}
