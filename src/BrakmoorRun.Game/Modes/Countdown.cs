using System.Numerics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Modes;

/// <summary>
/// The three-two-one display before the track moves. It runs exactly while its object is active:
/// each digit grows from nothing over its second, a tick sounds when 2 and 1 appear, the ready sound
/// when the count reaches 0, and the next frame hides the display. It counts game time, so a time
/// scale of 0 freezes it as well.
/// </summary>
public class Countdown : Component
{
    private const float k_CountdownSpeed = 1.0f;

    public AudioClip? countSound;
    public AudioClip? readySound;

    [DesignerField]
    private float m_CountdownLength = 3.0f;
    private bool m_Paused;
    private float m_Value;
    private readonly NumberText m_Digits = new();

    /// <summary>The audio source on the display's object.</summary>
    public AudioSource? Source => GetComponent<AudioSource>();

    /// <summary>The label on the display's object.</summary>
    public TextLabel? Text => GetComponent<TextLabel>();

    /// <summary>Seconds left.</summary>
    public float Value => m_Value;

    public bool IsPaused => m_Paused;

    public float CountdownLength
    {
        get => m_CountdownLength;
        set => m_CountdownLength = value;
    }

    /// <summary>Shows the display and counts from the full length again (also when already counting).</summary>
    public void StartCountdown()
    {
        SceneObject.SetActive(true);
        Node.LocalScale = Vector3.Zero;
        m_Paused = false;
        m_Value = m_CountdownLength;
    }

    /// <summary>Ends a count without its ready sound and hides the display.</summary>
    public void Cancel()
    {
        m_Paused = false;
        m_Value = 0f;
        SceneObject.SetActive(false);
    }

    public void Pause() => m_Paused = true;

    public void Unpause() => m_Paused = false;

    protected override void OnUpdate()
    {
        if (m_Value <= 0f)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (m_Paused)
        {
            return;
        }
        float v = m_Value - World.Clock.DeltaTime * k_CountdownSpeed;
        if (MathF.Ceiling(v) < MathF.Ceiling(m_Value))
        {
            // A long frame may cross more than one second; it still sounds once.
            Source?.PlayOneShot(v > 0f ? countSound : readySound);
        }
        m_Value = v;
        TextLabel? label = Text;
        if (label != null)
        {
            label.text = m_Digits.Format((int)MathF.Ceiling(v), "D", null);
        }
        float f = m_Value - MathF.Floor(m_Value);
        float scale = m_Value < 0f || f == 0f ? 0f : 1f - f;
        Node.LocalScale = new Vector3(scale, scale, scale);
    }
}
