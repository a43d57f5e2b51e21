/*
 * Builds small text and picture tables in memory, with tiny sprites and clips, so that the table
 * tests need no files. Each call makes new tables and entries, so a test may edit what it gets
 * without touching another test's data. The order in which entries are added matters, because
 * tests address them by index and compare whole key lists.
 */
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Tests.Localisation;

/// <summary>Small tables for the localisation tests: English (main) and Spanish.</summary>
internal static class LocalisationFixtures
{
    public static EntryText Text(string key, params (string Language, string Text)[] translations)
    {
        var entry = new EntryText(key);
        foreach ((string language, string text) in translations)
        {
            entry.Translations.Add(new Translation(language, text));
        }
        return entry;
    }

    public static LanguageManager Languages()
    {
        var table = new LanguageManager();
        table.languages.Add(new Language("English", "en-US"));
        table.languages.Add(new Language("Spanish", "es-ES"));
        table.Add(Text("play", ("English", "Play"), ("Spanish", "Jugar")));
        // This entry has no Spanish value at all, while the next one has an empty one; lookups
        // must treat both alike.
        table.Add(Text("only_english", ("English", "Only English")));
        table.Add(Text("empty_spanish", ("English", "Hello"), ("Spanish", "")));
        // The Spanish value differs on purpose: if it ever came back, the untranslatable flag
        // would have been ignored.
        table.Add(new EntryText("brand") { untranslatable = true, Translations = { new Translation("English", "Brakmoor"), new Translation("Spanish", "Ignored") } });
        return table;
    }

    public static Sprite Sprite(string name) => new(name, 1, 1, new byte[4]);

    public static AudioClip Clip(string name) => new(name, new float[10], 1, 10);

    public static LocalisationManager Pictures(Sprite english, Sprite spanish)
    {
        var table = new LocalisationManager();
        var title = new EntryImage("title");
        title.Localisations.Add(new LocalisationImage("English", english));
        title.Localisations.Add(new LocalisationImage("Spanish", spanish));
        table.Add(title);
        var englishOnly = new EntryImage("english_only");
        // With no Spanish picture here, a Spanish lookup finds the key but no value.
        englishOnly.Localisations.Add(new LocalisationImage("English", english));
        table.Add(englishOnly);
        return table;
    }

    /// <summary>
    /// Copies the keys in table order, so a list taken before an edit can be compared with one
    /// taken after it.
    /// </summary>
    public static string[] Keys(LanguageManager table) => table.entries.Select(e => e.key).ToArray();
}
