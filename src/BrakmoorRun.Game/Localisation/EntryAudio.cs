/*
 * Keeps one key's clips in a list that lookups and removal by language search front to back
 * through FindLocalisation. Names must match exactly, case included, and the first match wins, so
 * a later duplicate stays hidden until the earlier one is removed.
 */
using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>One audio clip key with its clips per language name.</summary>
public class EntryAudio
{
    public string key;
    public List<LocalisationAudio> Localisations;

    public EntryAudio()
        : this("")
    {
    }

    public EntryAudio(string key)
    {
        this.key = key;
        Localisations = new List<LocalisationAudio>();
    }

    public bool ContainsKey(string? language) => FindLocalisation(language) >= 0;

    public int GetIndex(string? language) => FindLocalisation(language);

    /// <summary>
    /// Null means either that the language has no value or that its value has no clip; ContainsKey
    /// tells the two apart.
    /// </summary>
    public AudioClip? GetLocalisation(string? language)
    {
        int index = FindLocalisation(language);
        return index >= 0 ? Localisations[index].clip : null;
    }

    /// <summary>Appends an value without a clip for the language; a second one for it is allowed.</summary>
    public void Add(string language) => Localisations.Add(new LocalisationAudio(language, null));

    /// <summary>
    /// The index must lie within the list, or RemoveAt throws; removal by language ignores a name
    /// it can't find.
    /// </summary>
    public void Remove(int index) => Localisations.RemoveAt(index);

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
