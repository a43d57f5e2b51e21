using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>Marks the audio source on its object as localised under <see cref="key"/>.</summary>
public class LocalisedAudio : Component, ILocalisedObject
{
    public string key = "";
    public readonly EntryType type = EntryType.Audio;

    public string? Key
    {
        get => key;
        set => key = value ?? "";
    }

    public EntryType Type => type;

    /// <summary>Sets the source's clip, none included; playback is neither started nor restarted.</summary>
    public void Set(AudioClip? clip)
    {
        AudioSource? source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning("LocalisedObject '{0}' has no " + nameof(AudioSource) + " component associated.", Name);
            return;
        }
        source.clip = clip;
    }

    protected override void OnStart() => GUITranslator.RegisterOnStart(this, this);
}
