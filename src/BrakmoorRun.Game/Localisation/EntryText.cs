namespace LocalisationAndTranslation;

/// <summary>One text key with its translations, in any order; the first value per language counts.</summary>
public class EntryText
{
    public string key;
    public List<Translation> Translations;

    /// <summary>When set, the first translation stands for every language.</summary>
    public bool untranslatable;

    public EntryText()
        : this("")
    {
    }

    public EntryText(string key)
    {
        this.key = key;
        Translations = new List<Translation>();
    }

    public bool ContainsKey(string? language) => FindTranslation(language) >= 0;

    public int GetIndex(string? language) => FindTranslation(language);

    public string GetTranslation(string? language)
    {
        if (untranslatable)
        {
            return Translations.Count > 0 ? Translations[0].translation ?? "" : "";
        }
        int index = FindTranslation(language);
        return index >= 0 ? Translations[index].translation ?? "" : "";
    }

    /// <summary>Appends an empty translation for the language; a second one for it is allowed.</summary>
    public void Add(string language) => Translations.Add(new Translation(language, ""));

    public void Remove(int index) => Translations.RemoveAt(index);

    public void Remove(string? language)
    {
        int index = FindTranslation(language);
        if (index >= 0)
        {
            Translations.RemoveAt(index);
        }
    }

    private int FindTranslation(string? language)
    {
        if (language == null)
        {
            return -1;
        }
        for (int i = 0; i < Translations.Count; i++)
        {
            if (string.Equals(Translations[i].language, language, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
