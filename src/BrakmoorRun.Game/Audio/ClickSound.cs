using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Audio;

/// <summary>Plays its clip, overlapping, on each click of the button on the same object.</summary>
public sealed class ClickSound : Component
{
    public AudioClip? sound;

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
    }

    private void PlaySound() => source?.PlayOneShot(sound, 1f);

    private void OnClick() => PlaySound();
}
