using System.Collections;
using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>
/// The scene's localisation service: the current language, the registry of localised widgets and
/// the lookups with their fallback to the main language. One per scene; the language carries over
/// to the next translator through the "Language" preference.
/// </summary>
public class GUITranslator : Component
{
    /// <summary>The preference key that holds the chosen language's code.</summary>
    public static string LanguagePreference => "Language";

    private const float k_StartDelay = 0.01f;

    private static GUITranslator? s_Instance;

    /// <summary>The current language's name: the key values are stored under.</summary>
    public string? currentLanguage;

    /// <summary>The current language's code: what is persisted and what numbers are formatted with.</summary>
    public string? code;

    /// <summary>Every localised widget of the scene, each once, in order of first registration.</summary>
    public readonly LocalisedObjectRegistry localisedObjectsInScene = new();

    public LanguageManager? languageManager;
    public LocalisationManager? localisationManager;

    /// <summary>The claimed translator, or none when there is none or it was destroyed.</summary>
    public static GUITranslator? Instance => s_Instance != null && !s_Instance.IsDestroyed && !s_Instance.SceneObject.IsDestroyed ? s_Instance : null;

    public string? CurrentLanguage
    {
        get => currentLanguage;
        set => currentLanguage = value;
    }

    public string? Code
    {
        get => code;
        set => code = value;
    }

    protected override void OnCreate()
    {
        if (Instance == null)
        {
            s_Instance = this;
        }
        else if (Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        if (!CheckAssets())
        {
            return;
        }
        IPreferenceStore preferences = World.Preferences;
        string startCode = preferences.HasKey(LanguagePreference)
            ? preferences.GetString(LanguagePreference, "")
            : languageManager!.MainLanguage?.code ?? "";
        if (preferences.HasKey(LanguagePreference) && languageManager!.GetCurrentLanguage(startCode).Length == 0)
        {
            startCode = CorrectStoredLanguage(preferences, startCode);
        }
        code = startCode;
        currentLanguage = languageManager!.GetCurrentLanguage(startCode);
    }

    // A stored code the table does not know (an edited file, a language since dropped) would leave
    // every text empty and warn about each one every frame: the device's language stands in, else
    // the main language, and the preference is put right once.
    private string CorrectStoredLanguage(IPreferenceStore preferences, string stored)
    {
        Language? device = languageManager!.GetLanguageByName(World.System.SystemLanguage);
        string? fallback = !string.IsNullOrEmpty(device?.code) ? device.code : languageManager.MainLanguage?.code;
        if (string.IsNullOrEmpty(fallback))
        {
            return stored;
        }
        string shown = preferences.GetString(LanguagePreference, "") is { Length: > 0 } text ? "\"" + text + "\"" : "with no code";
        Log.Warning("The stored language " + shown + " is not in the table; using \"" + fallback + "\" and storing it");
        preferences.SetString(LanguagePreference, fallback);
        preferences.Flush();
        return fallback;
    }

    protected override void OnStart()
    {
        if (s_Instance == this)
        {
            StartTask(TranslateAfterStart());
        }
    }

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }

    /// <summary>Chooses and stores the language by code; callers re-apply it with <see cref="UpdateLocalisedObjects"/>.</summary>
    public void SetLanguage(string? code)
    {
        code ??= "";
        this.code = code;
        if (languageManager == null)
        {
            Log.Warning("Instance of LanguageManager is not set.");
            currentLanguage = "";
        }
        else
        {
            currentLanguage = languageManager.GetCurrentLanguage(code);
        }
        World.Preferences.SetString(LanguagePreference, code);
    }

    /// <summary>Picks the language whose name is the device's language, else the main language.</summary>
    public void CheckLanguageAndCode()
    {
        string deviceLanguage = World.System.SystemLanguage;
        if (!CheckAssets())
        {
            return;
        }
        Language? match = languageManager!.GetLanguageByName(deviceLanguage);
        SetLanguage(match != null ? match.code : languageManager.MainLanguage?.code ?? "");
    }

    public void UpdateGUI(string? code)
    {
        SetLanguage(code);
        UpdateLocalisedObjects();
    }

    public void UpdadeGUI() => UpdateLocalisedObjects();

    /// <summary>
    /// Re-applies the current language to every registered widget in registration order. Destroyed
    /// widgets are skipped and then dropped from the registry.
    /// </summary>
    public void UpdateLocalisedObjects()
    {
        if (!CheckAssets())
        {
            return;
        }
        bool metDestroyed = false;
        int count = localisedObjectsInScene.Count;
        for (int i = 0; i < count; i++)
        {
            ILocalisedObject obj = localisedObjectsInScene[i];
            if (LocalisedObjectRegistry.IsDestroyed(obj))
            {
                metDestroyed = true;
                continue;
            }
            Apply(obj);
        }
        if (metDestroyed)
        {
            localisedObjectsInScene.DropDestroyed();
        }
    }

    /// <summary>The text of the key in the current language, else the main language, else the empty string.</summary>
    public string GetLocalisedText(string? key)
    {
        if (!CheckAssets())
        {
            return "";
        }
        string text = languageManager!.GetTranslation(key, currentLanguage);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }
        Log.Warning("Translation of '{0}' is empty for language '{1}'", key, code);
        text = languageManager.GetTranslation(key, MainLanguageName);
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }
        Log.Warning("No translations found for {0}. At least set main language to avoid null.", key);
        return "";
    }

    public Sprite? GetLocalisedImage(string? key)
    {
        if (!CheckAssets())
        {
            return null;
        }
        Sprite? sprite = localisationManager!.GetLocalisedSprite(key, currentLanguage);
        if (sprite != null)
        {
            return sprite;
        }
        Log.Warning("Localisation of '{0}' is empty for language '{1}'", key, code);
        sprite = localisationManager.GetLocalisedSprite(key, MainLanguageName);
        if (sprite != null)
        {
            return sprite;
        }
        Log.Warning("No localisations found for {0}. At least set main language to avoid null.", key);
        return null;
    }

    public AudioClip? GetLocalisedAudio(string? key)
    {
        if (!CheckAssets())
        {
            return null;
        }
        AudioClip? clip = localisationManager!.GetLocalisedAudioClip(key, currentLanguage);
        if (clip != null)
        {
            return clip;
        }
        Log.Warning("Localisation of '{0}' is empty for language '{1}'", key, code);
        clip = localisationManager.GetLocalisedAudioClip(key, MainLanguageName);
        if (clip != null)
        {
            return clip;
        }
        Log.Warning("No localisations found for {0}. At least set main language to avoid null.", key);
        return null;
    }

    /// <summary>
    /// Registers a picture or clip widget when it starts. Should the translator not be claimed yet,
    /// the widget waits for one instead of being lost.
    /// </summary>
    internal static void RegisterOnStart(Component owner, ILocalisedObject obj)
    {
        GUITranslator? translator = Instance;
        if (translator != null)
        {
            translator.localisedObjectsInScene.Add(obj);
            return;
        }
        owner.StartTask(RegisterWhenClaimed(obj));
    }

    private static IEnumerator RegisterWhenClaimed(ILocalisedObject obj)
    {
        while (true)
        {
            yield return Wait.Seconds(k_StartDelay);
            GUITranslator? translator = Instance;
            if (translator != null)
            {
                translator.localisedObjectsInScene.Add(obj);
                yield break;
            }
        }
    }

    private string MainLanguageName => languageManager?.MainLanguage?.name ?? "";

    private void Apply(ILocalisedObject obj)
    {
        string? key = obj.Key;
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Localised Object '{0}' from '{1}' has no key.", obj.SceneObject.Name, NearestActiveName(obj.SceneObject));
            return;
        }
        switch (obj.Type)
        {
            case EntryType.Text when obj is LocalisedText text:
                ApplyText(text, key);
                break;
            case EntryType.Image when obj is LocalisedImage image:
                image.Set(GetLocalisedImage(key));
                break;
            case EntryType.Audio when obj is LocalisedAudio audio:
                audio.Set(GetLocalisedAudio(key));
                break;
            default:
                Log.Warning("No required component found on '{0}'. Check if components are being removed.", obj.SceneObject.Name);
                break;
        }
    }

    // A label still showing its text in the current language is left as it is. Otherwise a text found
    // directly is shown and remembered; anything else (an empty text, a missing key: the lookups that
    // warn) takes the full lookup again on every pass, so it warns as often as it always did.
    private void ApplyText(LocalisedText widget, string key)
    {
        LanguageManager table = languageManager!;
        if (widget.StillShows(key, currentLanguage, table))
        {
            return;
        }
        int index = table.IndexOf(key);
        if (index >= 0)
        {
            EntryText entry = table.entries[index];
            string text = entry.GetTranslation(currentLanguage);
            if (text.Length > 0)
            {
                widget.Show(text, key, currentLanguage, entry, index);
                return;
            }
        }
        widget.Forget();
        widget.Set(GetLocalisedText(key));
    }

    // The object itself when active, else its nearest active ancestor; the root when none is.
    private static string NearestActiveName(SceneObject obj)
    {
        SceneNode node = obj.Node;
        for (SceneNode? n = node; n != null; n = n.Parent)
        {
            if (n.SceneObject.ActiveInHierarchy)
            {
                return n.SceneObject.Name;
            }
            node = n;
        }
        return node.SceneObject.Name;
    }

    private IEnumerator TranslateAfterStart()
    {
        yield return Wait.Seconds(k_StartDelay);
        UpdateLocalisedObjects();
    }

    private bool CheckAssets()
    {
        if (languageManager == null)
        {
            Log.Warning("Instance of LanguageManager is not set.");
            return false;
        }
        if (localisationManager == null)
        {
            Log.Warning("Instance of LocalisationManager is not set.");
            return false;
        }
        return true;
    }
}
