using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>Marks the image widget on its object as localised under <see cref="key"/>.</summary>
public class LocalisedImage : Component, ILocalisedObject
{
    public string key = "";
    public readonly EntryType type = EntryType.Image;

    public string? Key
    {
        get => key;
        set => key = value ?? "";
    }

    public EntryType Type => type;

    /// <summary>Shows the picture; none clears it.</summary>
    public void Set(Sprite? sprite)
    {
        UiImage? image = GetComponent<UiImage>();
        if (image == null)
        {
            Log.Warning("LocalisedObject '{0}' has no image component associated.", Name);
            return;
        }
        image.sprite = sprite;
    }

    protected override void OnStart() => GUITranslator.RegisterOnStart(this, this);
}
