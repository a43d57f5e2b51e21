using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Localisation;

/// <summary>
/// What a scene builder needs: the scene's translator wired to the shared tables, and the marks
/// that make a label or an image follow the language.
/// </summary>
public static class LocalisationSetup
{
    public const string TranslatorObjectName = "GUITranslator";

    /// <summary>
    /// A translator object under <paramref name="parent"/> (or a new root when none), with both
    /// tables set. It claims itself and picks the stored or main language when it joins the world.
    /// </summary>
    public static GUITranslator CreateTranslator(SceneNode? parent = null, LanguageManager? languages = null, LocalisationManager? localisations = null)
    {
        var obj = new SceneObject(TranslatorObjectName);
        if (parent != null)
        {
            obj.Node.SetParent(parent, false);
        }
        GUITranslator translator = obj.AddComponent<GUITranslator>();
        translator.languageManager = languages ?? LocalisationTables.Languages;
        translator.localisationManager = localisations ?? LocalisationTables.Localisations;
        return translator;
    }

    /// <summary>Marks the label as localised under <paramref name="key"/> (one of <see cref="LocalisationKeys"/>).</summary>
    public static LocalisedText Localise(this TextLabel label, string key)
    {
        LocalisedText localised = label.SceneObject.GetComponent<LocalisedText>() ?? label.SceneObject.AddComponent<LocalisedText>();
        localised.key = key;
        return localised;
    }

    /// <summary>Marks the image as localised under a picture key of <see cref="LocalisationKeys"/>.</summary>
    public static LocalisedImage Localise(this UiImage image, string key)
    {
        LocalisedImage localised = image.SceneObject.GetComponent<LocalisedImage>() ?? image.SceneObject.AddComponent<LocalisedImage>();
        localised.key = key;
        return localised;
    }

    /// <summary>Marks the audio source as localised under a clip key.</summary>
    public static LocalisedAudio Localise(this AudioSource source, string key)
    {
        LocalisedAudio localised = source.SceneObject.GetComponent<LocalisedAudio>() ?? source.SceneObject.AddComponent<LocalisedAudio>();
        localised.key = key;
        return localised;
    }
}
