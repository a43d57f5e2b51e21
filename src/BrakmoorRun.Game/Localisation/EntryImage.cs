/*
 * Pairs one key with a list of pictures, where the position of a value decides which duplicate
 * counts. Queries and removal by language share FindLocalisation, which returns the first exact
 * match or -1, also for a null language.
 */
using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>One picture key with its pictures per language name.</summary>
public class EntryImage
{
    public string key;
    public List<LocalisationImage> Localisations;

    public EntryImage()
        : this("")
    {
    }

    public EntryImage(string key)
    {
        this.key = key;
        Localisations = new List<LocalisationImage>();
    }

    public bool ContainsKey(string? language) => FindLocalisation(language) >= 0;

    /// <summary>
    /// An index found here goes stale once the list changes, since removing an earlier value shifts
    /// later ones down.
    /// </summary>
    public int GetIndex(string? language) => FindLocalisation(language);

    public Sprite? GetLocalisation(string? language)
    {
        int index = FindLocalisation(language);
        return index >= 0 ? Localisations[index].sprite : null;
    }

    /// <summary>Appends an empty value for the language; a second one for it is allowed.</summary>
    public void Add(string language) => Localisations.Add(new LocalisationImage(language, null));

    public void Remove(int index) => Localisations.RemoveAt(index);

    /// <summary>
    /// Removes one value at most: from English, German, English, removing English leaves German,
    /// English, and GetIndex then gives 1 for English.
    /// </summary>
    public void Remove(string? language)
    {
        int index = FindLocalisation(language);
        if (index >= 0)
        {
            Localisations.RemoveAt(index);
        }
    }

    private int FindLocalisation(string? language)
    {
        if (language == null)
        {
            return -1;
        }
        for (int i = 0; i < Localisations.Count; i++)
        {
            if (string.Equals(Localisations[i].language, language, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
