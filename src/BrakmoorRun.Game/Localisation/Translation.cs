namespace LocalisationAndTranslation;

/// <summary>The text of one key in one language (by language name); it may be empty.</summary>
public class Translation
{
    public string language;
    public string translation;

    public Translation()
    {
        language = "";
        translation = "";
    }

    public Translation(string language, string translation)
    {
        this.language = language;
        this.translation = translation;
    }
}
