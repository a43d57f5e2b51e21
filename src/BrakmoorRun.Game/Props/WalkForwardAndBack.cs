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

    protected override void OnStart()
    {
        _initialPosition = Node.Position;
        // The world's forward axis, not the prop's: every walker heads for the same point.
        _targetPosition = Vector3.UnitZ * k_TargetDistance;
        StartTask(MoveForward());
    }

    private IEnumerator MoveForward() => Leg(_targetPosition, forward: true);

    private IEnumerator MoveBackwards() => Leg(_initialPosition, forward: false);

    private IEnumerator Leg(Vector3 goal, bool forward)
    {
        // Adding 180 degrees to the yaw is a half turn about the world's up axis, applied last.
        Node.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Node.Rotation);
        float timer = 0f;
        while (true)
        {
            float dt = World.Clock.DeltaTime;
            timer += dt;
            Node.Position = EngineMath.MoveTowards(Node.Position, goal, k_Speed * dt);
            yield return Wait.EndOfFrame;
            if (timer >= k_LegSeconds)
            {
                StartTask(forward ? MoveBackwards() : MoveForward());
                yield break;
            }
        }
    }
}
