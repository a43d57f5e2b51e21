/*
 * Places its node behind and above a target in the late update, after turning a remembered heading
 * towards the target's level forward direction.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.DevViews;

/// <summary>Follows a target from behind and above, easing its turn so the bends read smoothly.</summary>
public sealed class DemoTrackCamera : Component
{
    public SceneNode? target;
    public float distance = 6.5f;
    public float height = 3.4f;
    public float lookAhead = 6f;

    private Vector3 m_Forward = Vector3.UnitZ;

    protected override void OnLateUpdate()
    {
        if (target == null)
        {
            return;
        }
        Vector3 forward = target.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f)
        {
            // This share keeps the easing nearly independent of frame rate: at 60 frames per
            // second it is 1 - e^-0.1, about 0.095 of the remaining turn each frame.
            float k = 1f - MathF.Exp(-6f * World.Clock.DeltaTime);
            m_Forward = Vector3.Normalize(Vector3.Lerp(m_Forward, Vector3.Normalize(forward), k));
        }
        Vector3 at = target.Position;
        Node.Position = at - m_Forward * distance + new Vector3(0, height, 0);
        Node.Rotation = EngineMath.LookRotation(at + m_Forward * lookAhead + new Vector3(0, 1f, 0) - Node.Position);
    }
}
