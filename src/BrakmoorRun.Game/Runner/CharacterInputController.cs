using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// The runner controller on the runner's root. It turns swipes of the first touch into lane changes,
/// jumps and slides, moves the runner body (sideways to its lane, up along the jump arc) and keeps
/// the run's lives, item counters and victory flag. Forward motion belongs to the track. Jumps and
/// slides are measured in track distance and stretch with the track's speed.
/// </summary>
public class CharacterInputController : Component
{
    private const int k_StartingLane = 1;
    private const float k_TrackSpeedToJumpAnimSpeedRatio = 1.0f;
    private const float k_SwipeThreshold = 0.02f;
    private const float k_LeavingTheHouseLength = 2.4f;
    private const float k_VictoryDelay = 0.2f;

    private static readonly int s_DeadHash = Animator.StringToHash("Dead");
    private static readonly int s_StartingHash = Animator.StringToHash("Starting");
    private static readonly int s_MovingHash = Animator.StringToHash("Moving");
    private static readonly int s_JumpingHash = Animator.StringToHash("Jumping");
    private static readonly int s_SlidingHash = Animator.StringToHash("Sliding");
    private static readonly int s_JumpingSpeedHash = Animator.StringToHash("JumpSpeed");
    private static readonly int s_PrayingHash = Animator.StringToHash("Praying");
    private static readonly int s_LeavingTheHouseHash = Animator.StringToHash("LeavingTheHouse");
    private static readonly int s_RunToStopHash = Animator.StringToHash("RunToStop");
    private static readonly int s_VictoryHash = Animator.StringToHash("Victory");
    private static readonly int s_RotateCameraHash = Animator.StringToHash("RotateCamera");
    private static readonly int s_LeavingTheHouseCamHash = Animator.StringToHash("LeavingTheHouseCam");
    private const string k_ChangeLaneState = "ChangeLane";

    public TrackManager? trackManager;
    public Character? character;
    public CharacterCollider? characterCollider;
    public Animator? cameraAnimator;
    public SceneObject? cameraBoom;
    public float jumpLength = 2.0f;
    public float jumpHeight = 1.2f;
    public float slideLength = 2.0f;
    public float laneChangeSpeed = 1.0f;
    public int maxLife = 3;
    public bool invincible;
    public float invincibilityTime = 10.0f;
    public bool isVictory;

    private float m_JumpStart;
    private float m_SlideStart;
    private Vector3 m_TargetPosition = Vector3.Zero;
    private Vector3 m_StartPosition = new(0f, 0f, 2f);
    private Vector2 m_StartingTouch;
    private bool m_IsSwiping;
    private readonly WaitForSeconds m_LeavingTheHouseWait = new(k_LeavingTheHouseLength);
    private readonly WaitForSeconds m_VictoryWait = new(k_VictoryDelay);
    private readonly VictoryRoutine m_Victory;

    public CharacterInputController()
    {
        m_Victory = new VictoryRoutine(this);
    }

    public int Item1Count { get; set; }
    public int Item2Count { get; set; }
    public int Item3Count { get; set; }
    public int Item4Count { get; set; }

    /// <summary>Lane changes the runner made this run (swipes that moved it to another lane).</summary>
    public int LaneChanges { get; private set; }
    public int CurrentLife { get; set; }
    public bool IsJumping { get; private set; }
    public bool IsSliding { get; private set; }
    public int CurrentLane { get; private set; }

    /// <summary>The body's lateral target below the root.</summary>
    public Vector3 TargetPosition => m_TargetPosition;

    /// <summary>Track distance at which the current (or last) jump began.</summary>
    public float JumpStartDistance => m_JumpStart;

    /// <summary>Track distance at which the current (or last) slide began.</summary>
    public float SlideStartDistance => m_SlideStart;

    /// <summary>A touch is being tracked and has not produced its move yet.</summary>
    public bool IsSwiping => m_IsSwiping;

    private Animator? RunnerAnimator => character?.animator;

    private AudioSource? CharacterAudio => character?.audioSource;

    /// <summary>Resets the runner for a new run and starts its intro animation.</summary>
    public void Begin()
    {
        CurrentLane = k_StartingLane;
        isVictory = false;
        m_IsSwiping = false;
        CurrentLife = maxLife;
        Item1Count = 0;
        Item2Count = 0;
        Item3Count = 0;
        Item4Count = 0;
        LaneChanges = 0;

        StopJumping();
        StopSliding();

        characterCollider?.Init();

        m_TargetPosition = Vector3.Zero;
        Node.Position = m_StartPosition;

        Animator? animator = RunnerAnimator;
        if (animator == null)
        {
            return;
        }
        // A trigger or flag left by the last run (a "Hit" the death took over, a victory) would
        // steer the new intro; every run starts from the controllers' defaults.
        animator.Rebind();
        cameraAnimator?.Rebind();
        animator.Enabled = true;
        animator.SetBool(s_DeadHash, false);
        if (animator.HasState(0, s_LeavingTheHouseHash))
        {
            animator.Play(s_LeavingTheHouseHash);
            StartTask(EndRun());
            animator.SetBool(s_StartingHash, true);
            cameraAnimator?.Play(s_LeavingTheHouseCamHash);
        }
        else
        {
            animator.Play(s_PrayingHash);
            cameraAnimator?.Play(s_RotateCameraHash);
        }
    }

    public void End() => characterCollider?.End();

    /// <summary>Ends the leaving-the-house intro once the walk out of the door is over.</summary>
    public IEnumerator EndRun()
    {
        yield return m_LeavingTheHouseWait;
        character?.EndLeavingTheHouse();
    }

    public void StartMoving()
    {
        Animator? animator = RunnerAnimator;
        if (animator == null)
        {
            return;
        }
        animator.Enabled = true;
        animator.SetBool(s_MovingHash, true);
    }

    public void StopMoving()
    {
        StopJumping();
        StopSliding();
        RunnerAnimator?.SetBool(s_MovingHash, false);
    }

    protected override void OnUpdate()
    {
        Animator? animator = RunnerAnimator;
        // A pause disables the runner's animator: nothing moves and no touch is read.
        if ((animator != null && !animator.Enabled) || trackManager == null || !trackManager.IsMoving)
        {
            return;
        }

        // While the runner reads swipes, the arrow keys are swipes rather than the screens' focus keys.
        World.Input.ClaimDirectionKeys();
        ReadSwipe();

        float speedRatio = trackManager.SpeedRatio;
        if (IsSliding)
        {
            float r = (trackManager.WorldDistance - m_SlideStart) / (slideLength * (1f + speedRatio));
            if (r >= 1f)
            {
                StopSliding();
            }
        }

        float height = m_TargetPosition.Y;
        if (IsJumping)
        {
            float r = (trackManager.WorldDistance - m_JumpStart) / (jumpLength * (1f + speedRatio));
            if (r >= 1f)
            {
                StopJumping();
            }
            else
            {
                height = MathF.Sin(r * MathF.PI) * jumpHeight;
            }
        }

        if (characterCollider != null)
        {
            SceneNode body = characterCollider.Node;
            var target = new Vector3(m_TargetPosition.X, height, m_TargetPosition.Z);
            body.LocalPosition = MoveTowards(body.LocalPosition, target, laneChangeSpeed * World.Clock.DeltaTime);
        }
    }

    private void ReadSwipe()
    {
        TouchInput input = World.Input;
        if (input.TouchCount != 1)
        {
            return;
        }
        Touch touch = input.GetTouch(0);
        if (input.PointerCaptured)
        {
            // A press on a button is not a swipe, and the touch it began is not tracked.
            m_IsSwiping = false;
            return;
        }
        if (m_IsSwiping)
        {
            // Both axes over the width, so a swipe of a given length counts the same either way.
            float width = input.ScreenWidth;
            Vector2 d = (touch.Position - m_StartingTouch) / width;
            if (d.Length() > k_SwipeThreshold)
            {
                if (MathF.Abs(d.Y) > MathF.Abs(d.X))
                {
                    if (d.Y < 0f)
                    {
                        Slide();
                    }
                    else
                    {
                        Jump();
                    }
                }
                else
                {
                    ChangeLane(d.X < 0f ? -1 : 1);
                }
                m_IsSwiping = false;
            }
        }

        if (touch.Phase == TouchPhase.Began)
        {
            m_StartingTouch = touch.Position;
            m_IsSwiping = true;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            m_IsSwiping = false;
        }
    }

    public void Jump()
    {
        if (IsJumping || trackManager == null)
        {
            return;
        }
        if (IsSliding)
        {
            StopSliding();
        }
        m_JumpStart = trackManager.WorldDistance;
        float correctJumpLength = jumpLength * (1f + trackManager.SpeedRatio);
        Animator? animator = RunnerAnimator;
        animator?.SetFloat(s_JumpingSpeedHash, trackManager.Speed / correctJumpLength * k_TrackSpeedToJumpAnimSpeedRatio);
        animator?.SetBool(s_JumpingHash, true);
        IsJumping = true;
        if (character != null && character.jumpSound.Length > 0)
        {
            CharacterAudio?.PlayOneShot(character.jumpSound[World.Random.Range(0, character.jumpSound.Length)]);
        }
        characterCollider?.Jump(true);
    }

    public void StopJumping()
    {
        if (!IsJumping)
        {
            return;
        }
        RunnerAnimator?.SetBool(s_JumpingHash, false);
        IsJumping = false;
        characterCollider?.Jump(false);
    }

    public void Slide()
    {
        if (IsSliding || trackManager == null)
        {
            return;
        }
        if (IsJumping)
        {
            StopJumping();
        }
        m_SlideStart = trackManager.WorldDistance;
        float correctSlideLength = slideLength * (1f + trackManager.SpeedRatio);
        Animator? animator = RunnerAnimator;
        animator?.SetFloat(s_JumpingSpeedHash, trackManager.Speed / correctSlideLength * k_TrackSpeedToJumpAnimSpeedRatio);
        animator?.SetBool(s_SlidingHash, true);
        IsSliding = true;
        CharacterAudio?.PlayOneShot(character?.slideSound);
        characterCollider?.Slide(true);
    }

    public void StopSliding()
    {
        if (!IsSliding)
        {
            return;
        }
        RunnerAnimator?.SetBool(s_SlidingHash, false);
        IsSliding = false;
        characterCollider?.Slide(false);
    }

    /// <summary>Moves the lane target one lane left (−1) or right (+1), where the track allows it.</summary>
    public void ChangeLane(int direction)
    {
        if (trackManager == null || !trackManager.IsMoving)
        {
            return;
        }
        int targetLane = CurrentLane + direction;
        if (targetLane < 0 || targetLane > 2 || !IsLaneValid(targetLane))
        {
            return;
        }
        if (!IsJumping && !IsSliding)
        {
            CharacterAudio?.PlayOneShot(character?.dodgeSound);
            Animator? animator = RunnerAnimator;
            animator?.SetFloat(s_JumpingSpeedHash, trackManager.Speed / (jumpLength * (1f + trackManager.SpeedRatio)));
            animator?.Play(k_ChangeLaneState);
        }
        LaneChanges++;
        SetLaneTarget(targetLane);
    }

    /// <summary>Puts the lane target on <paramref name="targetLane"/> when the current segment allows it; ignored otherwise.</summary>
    public void SetCurrentLane(int targetLane)
    {
        if (targetLane < 0 || targetLane > 2 || !IsLaneValid(targetLane))
        {
            return;
        }
        SetLaneTarget(targetLane);
    }

    /// <summary>The finish line's sequence: run to a stop, then the victory pose, then the run stops.</summary>
    public IEnumerator Victory() => m_Victory.Restart();

    private void BeginVictory() => RunnerAnimator?.Play(s_RunToStopHash);

    private void CompleteVictory()
    {
        RunnerAnimator?.Play(s_VictoryHash);
        cameraAnimator?.Play(s_VictoryHash);
        trackManager?.StopMove();
        StopMoving();
        isVictory = true;
    }

    /// <summary>The finish: the runner slows to a stop, then the victory pose; an object restarted at every finish, so crossing it allocates nothing.</summary>
    private sealed class VictoryRoutine : IEnumerator
    {
        private readonly CharacterInputController m_Runner;
        private bool m_Begun;
        private bool m_Waiting;

        public VictoryRoutine(CharacterInputController runner) => m_Runner = runner;

        public object? Current => m_Waiting ? m_Runner.m_VictoryWait : null;

        public VictoryRoutine Restart()
        {
            m_Begun = false;
            m_Waiting = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!m_Begun)
            {
                m_Begun = true;
                m_Waiting = true;
                m_Runner.BeginVictory();
                return true;
            }
            m_Waiting = false;
            m_Runner.CompleteVictory();
            return false;
        }

        public void Reset() => Restart();
    }

    private bool IsLaneValid(int lane)
    {
        TrackSegment? segment = trackManager?.CurrentSegment;
        // Before the first segment exists nothing forbids a lane.
        return segment == null || (lane < segment.validLanes.Length && segment.validLanes[lane]);
    }

    private void SetLaneTarget(int lane)
    {
        CurrentLane = lane;
        float laneOffset = trackManager?.laneOffset ?? TrackManager.k_DefaultLaneOffset;
        m_TargetPosition = new Vector3((lane - 1) * laneOffset, 0f, 0f);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDistanceDelta || distance < 1e-6f)
        {
            return target;
        }
        return current + delta / distance * maxDistanceDelta;
    }
}
