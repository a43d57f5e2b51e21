using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Themes;

/// <summary>The sparkle left by a pickup: swells, turns and goes after half a second.</summary>
public sealed class PickupEffect : Component
{
    private const float k_Life = 0.5f;
    private float m_Age;

    protected override void OnUpdate()
    {
        m_Age += World.Clock.DeltaTime;
        float k = 1f + m_Age * 3f;
        Node.LocalScale = new Vector3(k, k, k);
        Node.Rotate(Vector3.UnitY, 9f);
        if (m_Age >= k_Life)
        {
            SceneObject.Destroy();
        }
    }
}
