/*
 * Turns two JSON files into a LanguageManager, which holds languages and texts, and a
 * LocalisationManager, which holds pictures and clips. The Languages and Localisations properties
 * load the shared tables on first use under one lock and keep them; the Load and Parse methods
 * build a new table on each call and leave the shared ones alone. Control runs from Load through
 * ReadFile to Parse, which walks the lists with the small JSON helpers at the end and adds entries
 * through AddUnique. Banner sprites are drawn during parsing, so the cost of building them falls
 * on the load.
 */
using BrakmoorRun.Content.Audio;
using System.Text.Json;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Content.Localisation;

/// <summary>
/// Loads the two localisation tables from the JSON files in Data/Localisation into the tables' own
/// types. Broken data never stops the game: a file that cannot be read gives a table that still
/// holds the main language, and a malformed entry is skipped; each case logs what was wrong.
/// </summary>
public static class LocalisationTables
{
    /// <summary>
    /// Guards both fields below, so threads that ask at the same time get the same table and each
    /// file is loaded by one of them.
    /// </summary>
    private static readonly object s_Lock = new();
    private static LanguageManager? s_Languages;
    private static LocalisationManager? s_Localisations;

    /// <summary>The language every fallback table keeps, so codes and number formatting still work.</summary>
    public static Language FallbackLanguage => new("English", "en-US");

    /// <summary>
    /// Built from the application's base directory, not the current directory, so the files are
    /// found wherever the game is started from.
    /// </summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Data", "Localisation");

    public static string LanguageFile(string folder) => Path.Combine(folder, LanguageManager.DefaultFileName + ".json");

    public static string LocalisationFile(string folder) => Path.Combine(folder, LocalisationManager.DefaultFileName + ".json");

    /// <summary>The game's tables, read once from <see cref="DefaultFolder"/> and shared read-only.</summary>
    public static LanguageManager Languages
    {
        get
        {
            lock (s_Lock)
            {
                // The field is set only after the load returns. A fallback table is kept like any
                // other, so a file repaired while the game runs is not read again; an exception
                // leaves the field null and the next access tries again.
                return s_Languages ??= LoadLanguageManager(LanguageFile(DefaultFolder));
            }
        }
    }

    /// <summary>The game's picture and clip table, read once and shared read-only.</summary>
    public static LocalisationManager Localisations
    {
        get
        {
            lock (s_Lock)
            {
                // Clip names are looked up in GameAudioLibrary.Shared while the lock is held,
                // because this load passes no resolver and so gets GameClip.
                return s_Localisations ??= LoadLocalisationManager(LocalisationFile(DefaultFolder));
            }
        }
    }

    public static LanguageManager LoadLanguageManager(string path)
    {
        string? json = ReadFile(path);
        // Null means the read failed and has already been logged. An empty file gives an empty
        // string instead, which goes on to the parser and is reported there as invalid JSON.
        return json == null ? FallbackLanguageManager() : ParseLanguageManager(json, path);
    }

    /// <summary>Reads a picture and clip table from a file; its clips come from the game's audio library unless <paramref name="clips"/> says otherwise.</summary>
    public static LocalisationManager LoadLocalisationManager(string path, Func<string, AudioClip?>? clips = null)
    {
        string? json = ReadFile(path);
        // GameClip is filled in only here. A direct call to ParseLocalisationManager without a
        // resolver finds no clip, and logs a warning for each one named.
        return json == null ? new LocalisationManager() : ParseLocalisationManager(json, path, clips ?? GameClip);
    }

    /// <summary>The game's clip of that name, or none (the loader then says which name it could not find).</summary>
    public static AudioClip? GameClip(string name) => GameAudioLibrary.Shared.Contains(name) ? GameAudioLibrary.Shared.Get(name) : null;

    /// <summary>Reads a text table; <paramref name="source"/> names it in log lines.</summary>
    public static LanguageManager ParseLanguageManager(string json, string source)
    {
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The document is disposed when the try block ends, and its elements become unusable
            // with it. The clone has its own data and can be read for the rest of the method.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Error("Localisation table {0} is not valid JSON ({1}); only {2} is available, without texts", source, e.Message, FallbackLanguage);
            return FallbackLanguageManager();
        }
        var table = new LanguageManager();
        foreach (JsonElement item in Array(root, "languages", source))
        {
            string? name = Text(item, "name");
            string? code = Text(item, "code");
            // An empty code is accepted, but a missing or non-string one is not; the name must
            // also be non-empty.
            if (string.IsNullOrEmpty(name) || code == null)
            {
                Log.Warning("Localisation table {0}: a language without a name or a code is skipped", source);
                continue;
            }
            table.languages.Add(new Language(name, code));
        }
        // Reached when the list is missing, is not a list, or had all its items skipped. Unlike
        // the invalid JSON case, the text entries below are still read.
        if (table.languages.Count == 0)
        {
            Log.Error("Localisation table {0} lists no language; {1} is used as the main language", source, FallbackLanguage);
            table.languages.Add(FallbackLanguage);
        }
        foreach (JsonElement item in Array(root, "entries", source))
        {
            string? key = Text(item, "key");
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("Localisation table {0}: a text entry without a key is skipped", source);
                continue;
            }
            var entry = new EntryText(key) { untranslatable = Bool(item, "untranslatable") };
            // JSON property names are matched by case. This list is "Translations" with a capital,
            // while "languages" and "entries" are lower case; a list spelt "translations" counts
            // as absent and leaves the entry without texts, with no log line.
            foreach (JsonElement t in Array(item, "Translations", source))
            {
                string? language = Text(t, "language");
                if (language == null)
                {
                    Log.Warning("Localisation table {0}: a translation of '{1}' without a language is skipped", source, key);
                    continue;
                }
                // A missing or non-string text is stored as an empty string without a warning, so
                // the language is still present in the entry. The language name is not compared
                // with the languages read above.
                entry.Translations.Add(new Translation(language, Text(t, "translation") ?? ""));
            }
            // The check runs before the call, when this entry is not yet in the table. If
            // "menu_play" appears twice, the second entry is dropped whole; its translations are
            // not merged into the first.
            AddUnique(table.ContainsKey(key), () => table.Add(entry), source, key);
        }
        return table;
    }

    /// <summary>
    /// Reads a picture and clip table. A picture is described by its banner text and colours and
    /// built here; a clip is named and resolved through <paramref name="clips"/>.
    /// </summary>
    public static LocalisationManager ParseLocalisationManager(string json, string source, Func<string, AudioClip?>? clips = null)
    {
        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Cloned for the same reason as in ParseLanguageManager: the lists are read after the
            // document is disposed.
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Log.Error("Localisation table {0} is not valid JSON ({1}); no pictures or clips are available", source, e.Message);
            // This table holds no languages, so an empty one is enough here and no fallback
            // language is added.
            return new LocalisationManager();
        }
        var table = new LocalisationManager();
        foreach (JsonElement item in Array(root, "entriesImage", source))
        {
            string? key = Text(item, "key");
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("Localisation table {0}: a picture entry without a key is skipped", source);
                continue;
            }
            var entry = new EntryImage(key);
            foreach (JsonElement l in Array(item, "Localisations", source))
            {
                string? language = Text(l, "language");
                if (language == null)
                {
                    Log.Warning("Localisation table {0}: a picture of '{1}' without a language is skipped", source, key);
                    continue;
                }
                // The localisation is added even when Picture returns null, so the entry keeps a
                // record for that language with no sprite.
                entry.Localisations.Add(new LocalisationImage(language, Picture(l, key, language, source)));
            }
            AddUnique(table.ContainsKeyImage(key), () => table.Add(entry), source, key);
        }
        // Clips follow the same pattern as pictures, but duplicates are checked with
        // ContainsKeyAudio instead of ContainsKeyImage.
        foreach (JsonElement item in Array(root, "entriesAudio", source))
        {
            string? key = Text(item, "key");
            if (string.IsNullOrEmpty(key))
            {
                Log.Warning("Localisation table {0}: a clip entry without a key is skipped", source);
                continue;
            }
            var entry = new EntryAudio(key);
            foreach (JsonElement l in Array(item, "Localisations", source))
            {
                string? language = Text(l, "language");
                if (language == null)
                {
                    Log.Warning("Localisation table {0}: a clip of '{1}' without a language is skipped", source, key);
                    continue;
                }
                string? clipName = Text(l, "clip");
                AudioClip? clip = clipName == null ? null : clips?.Invoke(clipName);
                // Two cases give a null clip. No "clip" name is accepted silently, while a name
                // the resolver does not know is logged; both are still added for the language.
                if (clipName != null && clip == null)
                {
                    Log.Warning("Localisation table {0}: clip \"{1}\" of '{2}' on '{3}' does not exist", source, clipName, key, language);
                }
                entry.Localisations.Add(new LocalisationAudio(language, clip));
            }
            AddUnique(table.ContainsKeyAudio(key), () => table.Add(entry), source, key);
        }
        return table;
    }

    private static LanguageManager FallbackLanguageManager()
    {
        var table = new LanguageManager();
        table.languages.Add(FallbackLanguage);
        return table;
    }

    /// <summary>
    /// Returns null after logging when the file cannot be read. A missing file or folder is
    /// covered, since those exceptions derive from IOException; other exception types, such as the
    /// one for a null path, pass to the caller.
    /// </summary>
    private static string? ReadFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Localisation table {0} cannot be read: {1}", path, e.Message);
            return null;
        }
    }

    // The tables' own Add refuses a second entry with the same key; say so, since a translator
    // would otherwise wonder why an edit has no effect.
    private static void AddUnique(bool exists, Action add, string source, string key)
    {
        // The caller works out the flag, because texts, pictures and clips each have their own
        // ContainsKey method; the add action runs only when the key is new.
        if (exists)
        {
            Log.Warning("Localisation table {0}: key '{1}' appears more than once; the first one is kept", source, key);
            return;
        }
        add();
    }

    private static Sprite? Picture(JsonElement localisation, string key, string language, string source)
    {
        // An absent or null "sprite" is a normal way to say there is no picture, so it is not
        // logged. A sprite of the wrong kind goes on and ends in the warning below.
        if (!localisation.TryGetProperty("sprite", out JsonElement sprite) || sprite.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        string? text = sprite.ValueKind == JsonValueKind.Object ? Text(sprite, "text") : null;
        Color? background = BannerPicture.ParseColor(sprite.ValueKind == JsonValueKind.Object ? Text(sprite, "background") : null);
        Color? foreground = BannerPicture.ParseColor(sprite.ValueKind == JsonValueKind.Object ? Text(sprite, "foreground") : null);
        // "#FF8000" is accepted as a colour, but "#F80" is not, since ParseColor wants seven
        // characters. An empty text passes, and Build then draws a blank plate one character wide.
        if (text == null || background == null || foreground == null)
        {
            Log.Warning("Localisation table {0}: the picture of '{1}' on '{2}' needs a text and two \"#RRGGBB\" colours; it is left empty", source, key, language);
            return null;
        }
        // The sprite name joins key and language: "title_picture" for "English" becomes
        // "title_picture_English".
        return BannerPicture.Build(key + "_" + language, text, background.Value, foreground.Value);
    }

    /// <summary>
    /// Within this class the name Array means this method, which is why the framework type is
    /// written System.Array below.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement parent, string name, string source)
    {
        // A missing list counts as empty and is not logged, so optional lists can be left out. A
        // property that is present but null is not a list and does get the warning.
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(name, out JsonElement list))
        {
            return System.Array.Empty<JsonElement>();
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning("Localisation table {0}: \"{1}\" is not a list and is ignored", source, name);
            return System.Array.Empty<JsonElement>();
        }
        // Items that are not objects are dropped without a log line. Bool and Picture rely on
        // this, because TryGetProperty throws on other kinds of element.
        return list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object).ToArray();
    }

    /// <summary>
    /// Null stands for a missing property and for one of another type alike: a number 5 is not
    /// turned into "5". An empty string is returned as it is, so callers that refuse it test for it
    /// themselves.
    /// </summary>
    private static string? Text(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Only the JSON literal true counts; the string "true", the number 1 and a missing property
    /// all give false.
    /// </summary>
    private static bool Bool(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.True;
}
