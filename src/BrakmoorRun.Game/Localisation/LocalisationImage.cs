using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>The picture of one key in one language (by language name), or none.</summary>
public class LocalisationImage
{
    public string language;
    public Sprite? sprite;

    public LocalisationImage()
    {
        language = "";
    }

    public LocalisationImage(string language, Sprite? sprite)
    {
        this.language = language;
        this.sprite = sprite;
    }
}
