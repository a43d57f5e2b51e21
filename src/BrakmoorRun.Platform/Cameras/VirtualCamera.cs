using System.Numerics;
using System.Runtime.CompilerServices;

namespace BrakmoorRun.Platform;

public enum FollowSpace
{
    /// <summary>The offset turns with the followed target (behind a runner on a turning track).</summary>
    Target = 0,

    /// <summary>The offset is in world axes.</summary>
    World = 1,
}

/// <summary>
/// A camera view the brain can render through. Activating its object makes it a candidate; the brain
/// shows the active one with the highest priority, the most recently activated winning ties. With a
/// follow target it places itself at the target plus an offset; with a look-at target it turns to
/// face it; otherwise its own node's pose is the view.
/// </summary>
public class VirtualCamera : Component
{
    private static readonly ConditionalWeakTable<World, List<VirtualCamera>> s_Active = new();
    private static long s_ActivationCounter;

    public int priority = 10;
    public SceneNode? follow;
    public SceneNode? lookAt;
    public Vector3 followOffset = new(0, 2, -6);
    public FollowSpace followSpace = FollowSpace.Target;

    /// <summary>Added to the look-at target's position (aim at a chest, not the feet).</summary>
    public Vector3 lookAtOffset;

    /// <summary>Seconds in which the follow position closes most of the gap (63 %); 0 follows rigidly.</summary>
    public float followDamping;

    /// <summary>Seconds in which the aim closes most of the gap; 0 aims rigidly.</summary>
    public float lookAtDamping;

    public float fieldOfView = 60f;

    /// <summary>The narrowest horizontal view the lens keeps in a tall window (see <see cref="Camera.minHorizontalFieldOfView"/>).</summary>
    public float minHorizontalFieldOfView;

    internal long ActivationStamp { get; private set; }

    /// <summary>The view computed by the last update: position, rotation, field of view.</summary>
    public Vector3 StatePosition { get; private set; }

    public Quaternion StateRotation { get; private set; } = Quaternion.Identity;

    internal static List<VirtualCamera> ActiveIn(World world) => s_Active.GetOrCreateValue(world);

    /// <summary>Works out the view for this frame; <paramref name="snap"/> skips damping (a camera just going live).</summary>
    public void UpdateState(float deltaTime, bool snap)
    {
        Vector3 position = Node.Position;
        if (follow != null)
        {
            Vector3 offset = followSpace == FollowSpace.Target ? Vector3.Transform(followOffset, follow.Rotation) : followOffset;
            Vector3 desired = follow.Position + offset;
            position = snap || followDamping <= 0f ? desired : EngineMath.Lerp(position, desired, Approach(followDamping, deltaTime));
            Node.Position = position;
        }
        Quaternion rotation = Node.Rotation;
        if (lookAt != null)
        {
            Vector3 aim = lookAt.Position + lookAtOffset - position;
            if (aim.LengthSquared() > 1e-10f)
            {
                Quaternion desired = EngineMath.LookRotation(aim, Vector3.UnitY);
                rotation = snap || lookAtDamping <= 0f ? desired : Quaternion.Slerp(rotation, desired, Approach(lookAtDamping, deltaTime));
                Node.Rotation = rotation;
            }
        }
        StatePosition = position;
        StateRotation = rotation;
    }

    protected override void OnActivate()
    {
        ActivationStamp = ++s_ActivationCounter;
        ActiveIn(World).Add(this);
    }

    protected override void OnDeactivate() => ActiveIn(World).Remove(this);

    private static float Approach(float damping, float deltaTime) => 1f - MathF.Exp(-deltaTime / damping);
}
