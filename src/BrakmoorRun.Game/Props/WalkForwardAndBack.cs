using System.Collections;
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Props;

/// <summary>
/// Paces a prop: three-second legs towards a fixed world point and back to where it started,
/// turning about on each leg. A prop farther than one leg's reach from an end stops short of it.
/// </summary>
public class WalkForwardAndBack : Component
{
    private const float k_Speed = 3f;
    private const float k_LegSeconds = 3f;
    private const float k_TargetDistance = 3f;

    private Vector3 _initialPosition;
    private Vector3 _targetPosition;
    // One routine per direction, restarted for every leg: props spawn with each segment, and a
    // leg every three seconds must not allocate.
    private readonly Leg m_Forward;
    private readonly Leg m_Backwards;

    public WalkForwardAndBack()
    {
        m_Forward = new Leg(this, forward: true);
        m_Backwards = new Leg(this, forward: false);
    }

    protected override void OnStart()
    {
        _initialPosition = Node.Position;
        // The world's forward axis, not the prop's: every walker heads for the same point.
        _targetPosition = Vector3.UnitZ * k_TargetDistance;
        RunTask(MoveForward());
    }

    private IEnumerator MoveForward() => m_Forward.Restart();

    private IEnumerator MoveBackwards() => m_Backwards.Restart();

    /// <summary>
    /// One leg: a half turn, then each frame a step towards the leg's end and a wait for the end of
    /// the frame; once three seconds have passed, the next leg starts and this one ends.
    /// </summary>
    private sealed class Leg : IEnumerator
    {
        private readonly WalkForwardAndBack m_Walker;
        private readonly bool m_Forward;
        private float m_Timer;
        private bool m_Turned;

        public Leg(WalkForwardAndBack walker, bool forward)
        {
            m_Walker = walker;
            m_Forward = forward;
        }

        public object Current => Wait.EndOfFrame;

        public Leg Restart()
        {
            m_Turned = false;
            return this;
        }

        public bool MoveNext()
        {
            SceneNode node = m_Walker.Node;
            if (!m_Turned)
            {
                // Adding 180 degrees to the yaw is a half turn about the world's up axis, applied last.
                node.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * node.Rotation);
                m_Timer = 0f;
                m_Turned = true;
            }
            else if (m_Timer >= k_LegSeconds)
            {
                m_Walker.RunTask(m_Forward ? m_Walker.MoveBackwards() : m_Walker.MoveForward());
                return false;
            }
            float dt = m_Walker.World.Clock.DeltaTime;
            m_Timer += dt;
            Vector3 goal = m_Forward ? m_Walker._targetPosition : m_Walker._initialPosition;
            node.Position = EngineMath.MoveTowards(node.Position, goal, k_Speed * dt);
            return true;
        }

        public void Reset() => Restart();
    }
}
