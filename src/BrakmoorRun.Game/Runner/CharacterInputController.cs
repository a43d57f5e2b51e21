using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// The runner controller on the runner's root. For now only what the track calls on it: the run's
/// start and end, moving and stopping, the lane a position reset puts the runner in, and the per-run
/// counters. Swipes, jumps, slides and animation follow with the runner itself.
/// </summary>
public class CharacterInputController : Component
{
    private const int k_StartingLane = 1;

    public TrackManager? trackManager;
    public Character? character;
    public CharacterCollider? characterCollider;
    public float jumpLength = 2.0f;
    public float jumpHeight = 1.2f;
    public float slideLength = 2.0f;
    public float laneChangeSpeed = 1.0f;
    public int maxLife = 3;
    public bool invincible;
    public float invincibilityTime = 10.0f;
    public bool isVictory;

    private Vector3 m_TargetPosition = Vector3.Zero;
    private Vector3 m_StartPosition = new(0f, 0f, 2f);

    public int Item1Count { get; set; }
    public int Item2Count { get; set; }
    public int Item3Count { get; set; }
    public int Item4Count { get; set; }
    public int CurrentLife { get; set; }
    public bool IsJumping { get; private set; }
    public bool IsSliding { get; private set; }
    public int CurrentLane { get; private set; }

    /// <summary>The body's lateral target below the root.</summary>
    public Vector3 TargetPosition => m_TargetPosition;

    /// <summary>Resets the runner for a new run.</summary>
    public void Begin()
    {
        CurrentLane = k_StartingLane;
        isVictory = false;
        CurrentLife = maxLife;
        Item1Count = 0;
        Item2Count = 0;
        Item3Count = 0;
        Item4Count = 0;
        IsJumping = false;
        IsSliding = false;
        m_TargetPosition = Vector3.Zero;
        Node.Position = m_StartPosition;
    }

    public void End()
    {
    }

    public void StartMoving()
    {
    }

    public void StopMoving()
    {
        IsJumping = false;
        IsSliding = false;
    }

    /// <summary>Puts the lane target on <paramref name="targetLane"/> when the current segment allows it; ignored otherwise.</summary>
    public void SetCurrentLane(int targetLane)
    {
        if (targetLane < 0 || targetLane > 2)
        {
            return;
        }
        TrackSegment? segment = trackManager?.CurrentSegment;
        if (segment != null && !segment.validLanes[targetLane])
        {
            return;
        }
        CurrentLane = targetLane;
        float laneOffset = trackManager?.laneOffset ?? TrackManager.k_DefaultLaneOffset;
        m_TargetPosition = new Vector3((targetLane - 1) * laneOffset, 0f, 0f);
    }
}
