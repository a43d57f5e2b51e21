using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>The audio clip of one key in one language (by language name), or none.</summary>
public class LocalisationAudio
{
    public string language;
    public AudioClip? clip;

    public LocalisationAudio()
    {
        language = "";
    }

    public LocalisationAudio(string language, AudioClip? clip)
    {
        this.language = language;
        this.clip = clip;
    }
}
