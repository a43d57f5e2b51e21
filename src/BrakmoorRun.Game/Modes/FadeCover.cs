using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// A full-screen cover that hides a screen while it is put together and then fades away over
/// <see cref="duration"/> seconds of real time, so a pause does not hold the view hidden.
/// </summary>
public class FadeCover : Component
{
    public UiImage? image;
    public float duration = 0.35f;

    private float m_Left;

    /// <summary>The cover is (still partly) in front of the screen.</summary>
    public bool IsCovering => SceneObject.ActiveSelf && m_Left > 0f;

    /// <summary>Covers the screen fully; the fade starts with the next frame.</summary>
    public void Cover()
    {
        m_Left = duration;
        SetAlpha(1f);
        SceneObject.SetActive(true);
    }

    protected override void OnUpdate()
    {
        m_Left -= World.Clock.UnscaledDeltaTime;
        if (m_Left <= 0f || duration <= 0f)
        {
            m_Left = 0f;
            SceneObject.SetActive(false);
            return;
        }
        SetAlpha(m_Left / duration);
    }

    private void SetAlpha(float alpha)
    {
        if (image != null)
        {
            image.color = image.color.WithAlpha(alpha);
        }
    }
}
