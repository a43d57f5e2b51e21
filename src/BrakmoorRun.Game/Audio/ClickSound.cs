using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

/// <summary>
/// Plays its clip, overlapping, on each click of the button on the same object; on a toggle at each
/// change, and on a slider as it moves, at most one click per <see cref="k_SliderTickSeconds"/> so a
/// drag ticks rather than buzzes.
/// </summary>
public sealed class ClickSound : Component
{
    // Real time: the sliders live on the settings panel of a paused run.
    private const float k_SliderTickSeconds = 0.12f;

    public AudioClip? sound;

    private float m_LastTick = float.NegativeInfinity;

#pragma warning disable IDE1006 // given names, looked up at each use
    public UiButton? button => GetComponent<UiButton>();

    public AudioSource? source => GetComponent<AudioSource>();
#pragma warning restore IDE1006

    protected override void OnStart()
    {
        SceneObject.AddComponent<AudioSource>();
        // An audio source the object already carried comes first and plays the click.
        AudioSource s = source!;
        s.playOnAwake = false;
        s.clip = sound;
        // First among the listeners: the click sounds before a listener hides the button's screen.
        button?.onClick.Insert(0, OnClick);
        GetComponent<UiToggle>()?.onValueChanged.Insert(0, _ => PlaySound());
        GetComponent<UiSlider>()?.onValueChanged.Insert(0, _ => OnSlide());
    }

    private void PlaySound() => source?.PlayOneShot(sound, 1f);

    private void OnClick() => PlaySound();

    private void OnSlide()
    {
        float now = World.Clock.UnscaledTime;
        if (now - m_LastTick < k_SliderTickSeconds)
        {
            return;
        }
        m_LastTick = now;
        PlaySound();
    }
}
