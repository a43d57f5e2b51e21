using System.Collections;
using System.Numerics;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Track;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Runner;

/// <summary>
/// The runner body's collision handler. Its box volume is the runner's hit box; what the box meets
/// is told apart by the other volume's layer: obstacles cost a life and stop the track (unless the
/// runner is invincible), collectibles are counted and scored, the finish line starts the victory,
/// tutorial volumes show and hide their prompt. It also reshapes the box for jumps and slides and
/// owns the invincibility window with its sound and the main loop's pitch.
/// </summary>
public class CharacterCollider : Component
{
    public const int k_ObstaclesLayer = 9;
    public const int k_CollectiblesLayer = 10;
    public const int k_FinishLineLayer = 11;
    public const int k_TutorialLayer = 12;

    /// <summary>The clip voice whose pitch rises while the runner is invincible.</summary>
    public const string MainLoopVoice = "music_main_loop";

    private const float k_InvincibleSoundVolume = 0.3f;
    private const float k_InvincibleSoundFadeIn = 1f;
    private const float k_InvinciblePitch = 1.2f;
    private const float k_PickupEffectHeight = 1.5f;
    private const float k_ResetStepBack = 2f;
    private const string k_TutorialName = "Tutorial";

    // Made where used: a static vector field is kept boxed, made at its first read (the first slide, mid-run).
    private static Vector3 SlidingColliderScale => new(1f, 0.5f, 1f);
    private static Vector3 NotSlidingColliderScale => new(1f, 2f, 1f);

    private static readonly int s_HitHash = Animator.StringToHash("Hit");

    public CharacterInputController? controller;
    public Tutorial? tutorial;

    private TriggerVolume? m_Collider;
    private float _invincibleUntil;
    private SceneObject? _invincibleSoundRef;
    private SceneObject? m_FadingSound;
    private TimedTask? m_InvincibilityTask;
    // The countdown and its handle are used again at every protection pickup: a pickup allocates nothing.
    private readonly InvincibilityCountdown m_Countdown;
    private TimedTask m_CountdownHandle = TimedTask.Finished();
    private bool m_HasStandingShape;
    private Vector3 m_StandingSize;
    private Vector3 m_StandingCenter;

    public CharacterCollider()
    {
        m_Countdown = new InvincibilityCountdown(this);
    }

    /// <summary>Length in seconds of the current invincibility window, counted from its start.</summary>
    public float InvincibleUntil => _invincibleUntil;

    /// <summary>The invincibility sound's clip voice while it plays.</summary>
    public SceneObject? InvincibleSound => _invincibleSoundRef;

    /// <summary>The hit box (this object's own box volume).</summary>
    public TriggerVolume? Collider
    {
        get
        {
            if (m_Collider == null)
            {
                m_Collider = GetComponent<TriggerVolume>();
                KeepStandingShape();
            }
            return m_Collider;
        }
    }

    protected override void OnStart()
    {
        m_Collider = GetComponent<TriggerVolume>();
        KeepStandingShape();
    }

    private void KeepStandingShape()
    {
        if (m_Collider == null || m_HasStandingShape)
        {
            return;
        }
        m_StandingSize = m_Collider.size;
        m_StandingCenter = m_Collider.center;
        m_HasStandingShape = true;
    }

    // Shifting by halves and quarters and back drifts by rounding over a long run; back on the ground
    // the box takes its standing shape exactly.
    private void SnapWhenStanding(TriggerVolume box)
    {
        if (m_HasStandingShape && controller != null && !controller.IsJumping && !controller.IsSliding)
        {
            box.size = m_StandingSize;
            box.center = m_StandingCenter;
        }
    }

    /// <summary>Start of a run: hides a prompt left open and puts the body back at the root's origin.</summary>
    public void Init()
    {
        Tutorial? t = getTutorial();
        if (t != null && t.SceneObject.ActiveSelf)
        {
            t.Hide();
        }
        Node.LocalPosition = Vector3.Zero;
    }

#pragma warning disable IDE1006 // the given name of the lookup
    /// <summary>The tutorial overlay of the state that runs now: the "Tutorial" child of its object.</summary>
    public Tutorial? getTutorial()
#pragma warning restore IDE1006
    {
        GameManager? manager = GameManager.Instance;
        // A state entered by a push (the first one) is only on the stack.
        AState? state = manager?.GetCurrentState() ?? manager?.TopState;
        tutorial = state?.Node.Find(k_TutorialName)?.SceneObject.GetComponent<Tutorial>();
        return tutorial;
    }

    /// <summary>A slide halves the box and keeps its bottom; standing up restores it.</summary>
    public void Slide(bool sliding)
    {
        TriggerVolume? box = Collider;
        if (box == null)
        {
            return;
        }
        if (sliding)
        {
            box.size *= SlidingColliderScale;
            box.center -= new Vector3(0f, box.size.Y * 0.5f, 0f);
        }
        else
        {
            box.center += new Vector3(0f, box.size.Y * 0.5f, 0f);
            box.size *= NotSlidingColliderScale;
            SnapWhenStanding(box);
        }
    }

    /// <summary>In the air the box rises by a quarter of its height, on top of the body's own rise.</summary>
    public void Jump(bool jumping)
    {
        TriggerVolume? box = Collider;
        if (box == null)
        {
            return;
        }
        float shift = box.size.Y * 0.25f;
        box.center += new Vector3(0f, jumping ? shift : -shift, 0f);
        if (!jumping)
        {
            SnapWhenStanding(box);
        }
    }

    protected override void OnTriggerEnter(TriggerVolume other)
    {
        switch (other.SceneObject.Layer)
        {
            case k_TutorialLayer:
                getTutorial()?.Show(this, other.GetComponent<TutorialObstacle>());
                break;
            case k_CollectiblesLayer:
                Pickup(other);
                break;
            case k_ObstaclesLayer:
                Hit(other);
                break;
            case k_FinishLineLayer:
                if (controller != null)
                {
                    RunTask(controller.Victory());
                }
                break;
        }
    }

    protected override void OnTriggerExit(TriggerVolume other)
    {
        if (other.SceneObject.Layer == k_TutorialLayer)
        {
            getTutorial()?.Hide();
        }
    }

    private void Pickup(TriggerVolume other)
    {
        Collectible? c = other.GetComponent<Collectible>();
        if (c == null)
        {
            return;
        }
        c.Collect(this);

        if (c.particle != null)
        {
            SceneObject effect = World.Spawn(c.particle);
            effect.Node.SetParent(Node, true);
            effect.Node.Position = new Vector3(c.Node.Position.X, k_PickupEffectHeight, Node.Position.Z + 1f);
        }

        if (c.group == Group.GodProtection && controller != null)
        {
            if (controller.invincible)
            {
                _invincibleUntil += controller.invincibilityTime;
            }
            else
            {
                controller.invincible = true;
                _invincibleUntil = controller.invincibilityTime;
                GetComponentInChildren<Character>()?.Invincible(true);
                if (c.activeSound != null)
                {
                    _invincibleSoundRef = MusicPlayer.Instance?.Play(c.activeSound, true, k_InvincibleSoundVolume, k_InvincibleSoundFadeIn);
                }
                SetMainLoopPitch(k_InvinciblePitch);
                m_InvincibilityTask = StartTask(DisableInvincibility(), m_CountdownHandle);
                m_CountdownHandle = m_InvincibilityTask;
            }
        }

        TrackManager? track = TrackManager.Instance;
        track?.Audio?.PlayOneShot(c.sound);
        track?.AddScore(c.score);
        c.SceneObject.Destroy();
    }

    private void Hit(TriggerVolume other)
    {
        Tutorial? t = getTutorial();
        if (t != null && t.SceneObject.ActiveSelf)
        {
            t.Hide();
        }
        if (controller == null || controller.invincible)
        {
            return;
        }

        controller.CurrentLife -= 1;
        Character? character = controller.character;
        character?.animator?.SetTrigger(s_HitHash);
        character?.audioSource?.PlayOneShot(character.hitSound);
        TrackManager? track = controller.trackManager ?? TrackManager.Instance;
        track?.StopMove();
        controller.StopMoving();
        other.Enabled = false;

        Obstacle? o = other.GetComponent<Obstacle>();
        if (o != null)
        {
            o.Impacted();
            if (controller.CurrentLife <= 0)
            {
                // The run is lost: the obstacle stays where it was hit.
                return;
            }
            if (o.resetPosition)
            {
                TrackManager? instance = TrackManager.Instance;
                if (instance != null)
                {
                    instance.ResetPosition = true;
                    int safeLane = FirstValidLane(o.segment);
                    if (safeLane >= 0)
                    {
                        instance.SafeLane = safeLane;
                    }
                }
                SceneNode root = controller.Node;
                root.LocalPosition -= new Vector3(0f, 0f, k_ResetStepBack);
                other.Enabled = true;
                return;
            }
        }
        other.SceneObject.Destroy();
    }

    /// <summary>Counts the invincibility window down, fading the sound over its last second.</summary>
    /// <summary>
    /// A timed task: counts the window down at the end of each frame, fades the sound out in its last
    /// second and ends the invincibility. The window is read on every pass: a second pickup lengthens it.
    /// </summary>
    public IEnumerator DisableInvincibility() => m_Countdown.Restart();

    private void FadeSoundInLastSecond(float elapsed)
    {
        if (elapsed > _invincibleUntil - 1f && IsAlive(_invincibleSoundRef))
        {
            // The fade is the voice's own, not this body's: the run's end deactivates this body and
            // would stop it half-way, leaving the loop playing.
            MusicPlayer.Instance?.FadeOut(_invincibleSoundRef!, 1f);
            m_FadingSound = _invincibleSoundRef;
            _invincibleSoundRef = null;
        }
    }

    private void CountdownOver()
    {
        m_InvincibilityTask = null;
        EndInvincibility();
    }

    private sealed class InvincibilityCountdown : IEnumerator
    {
        private readonly CharacterCollider m_Body;
        private float m_Elapsed;
        private bool m_Waited;

        public InvincibilityCountdown(CharacterCollider body) => m_Body = body;

        public object Current => Wait.EndOfFrame;

        public InvincibilityCountdown Restart()
        {
            m_Elapsed = 0f;
            m_Waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (m_Waited)
            {
                m_Waited = false;
                m_Body.FadeSoundInLastSecond(m_Elapsed);
            }
            if (m_Elapsed < m_Body._invincibleUntil)
            {
                m_Elapsed += m_Body.World.Clock.DeltaTime;
                m_Waited = true;
                return true;
            }
            m_Body.CountdownOver();
            return false;
        }

        public void Reset() => Restart();
    }

    /// <summary>The run ends: the invincibility, its sound and its pitch end at once.</summary>
    public void End()
    {
        // Silenced at once, also while its last second fades out.
        SilenceNow(_invincibleSoundRef);
        SilenceNow(m_FadingSound);
        _invincibleSoundRef = null;
        m_FadingSound = null;
        _invincibleUntil = 0f;
        // The countdown must not end a later window.
        StopTask(m_InvincibilityTask);
        m_InvincibilityTask = null;
        if (controller != null && controller.invincible)
        {
            EndInvincibility();
        }
    }

    private static void SilenceNow(SceneObject? voice)
    {
        if (IsAlive(voice))
        {
            voice!.GetComponent<AudioSource>()?.Stop();
            voice.Destroy();
        }
    }

    private void EndInvincibility()
    {
        if (controller != null)
        {
            controller.invincible = false;
        }
        GetComponentInChildren<Character>()?.Invincible(false);
        SetMainLoopPitch(1f);
    }

    private static void SetMainLoopPitch(float pitch)
    {
        AudioSource? loop = MusicPlayer.Instance?.Node.Find(MainLoopVoice)?.SceneObject.GetComponent<AudioSource>();
        if (loop != null)
        {
            loop.pitch = pitch;
        }
    }

    private static int FirstValidLane(TrackSegment? segment)
    {
        if (segment == null)
        {
            return -1;
        }
        for (int i = 0; i < segment.validLanes.Length; i++)
        {
            if (segment.validLanes[i])
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsAlive(SceneObject? obj) => obj != null && !obj.IsDestroyed && !obj.IsDestroyPending;
}
