/*
 * Fetches the clouds' and foreground's rectangles once at start, then moves both each frame in
 * proportion to elapsed time. The sign of foregroundSpeed holds the swing's direction and also
 * feeds the cloud speed, so the drift changes whenever the foreground turns.
 */
using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>The loading screen's motion: the cloud strip drifts and wraps, the foreground swings from side to side.</summary>
public sealed class ParalaxLoading : Component
{
    public SceneObject? background;
    public SceneObject? clouds;
    public SceneObject? foreground;
    public float cloudsSpeed;
    public float cloudsReset;
    public float foregroundSpeed;
    public float foregroundReset;

    private UiRect? m_Transform1;
    private UiRect? m_Transform2;

    protected override void OnStart()
    {
        m_Transform1 = clouds?.GetComponent<UiRect>();
        m_Transform2 = foreground?.GetComponent<UiRect>();
    }

    protected override void OnUpdate()
    {
        if (m_Transform1 == null || m_Transform2 == null)
        {
            return;
        }
        float dt = World.Clock.DeltaTime;
        // With cloudsReset at -100, an X of -101 becomes -1: the overshoot is kept, and Y is set
        // to 0.
        if (m_Transform1.AnchoredPosition.X < cloudsReset)
        {
            m_Transform1.AnchoredPosition = new Vector2(m_Transform1.AnchoredPosition.X + MathF.Abs(cloudsReset), 0);
        }
        m_Transform1.Node.Translate(new Vector3(-1, 0, 0) * dt * (cloudsSpeed + foregroundSpeed));

        float x = m_Transform2.AnchoredPosition.X;
        // Movement runs along -X, so a negative speed goes right. Forcing the sign, not flipping
        // it, keeps the direction steady while x is still past the limit.
        if (x < -foregroundReset)
        {
            foregroundSpeed = -MathF.Abs(foregroundSpeed);
        }
        else if (x > foregroundReset)
        {
            foregroundSpeed = MathF.Abs(foregroundSpeed);
        }
        m_Transform2.Node.Translate(new Vector3(-1, 0, 0) * dt * foregroundSpeed);
    }
}
