using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>
/// The languages and the text table, one authored data asset. The game only reads it; the editing
/// operations serve the authoring tool. Every search is a front-to-back ordinal scan, so for
/// duplicate keys or languages the one nearer the front wins.
/// </summary>
public class LanguageManager
{
    /// <summary>The asset's default file name and the authoring menu entry that creates it.</summary>
    public static string DefaultFileName => "LanguageManager";

    public static string MenuEntry => "Localisation/Language Manager";

    /// <summary>Supported languages; the first is the main language, the fallback of every lookup.</summary>
    public List<Language> languages = new();

    public List<EntryText> entries = new();

    /// <summary>The first language, or none for a table without languages (a broken asset).</summary>
    public Language? MainLanguage => languages.Count > 0 ? languages[0] : null;

    /// <summary>The name of the first language with this code, or the empty string.</summary>
    public string GetCurrentLanguage(string? code)
    {
        int index = FindLanguageByCode(code);
        return index >= 0 ? languages[index].name ?? "" : "";
    }

    public Language? GetLanguageByName(string? name)
    {
        int index = FindLanguageByName(name);
        return index >= 0 ? languages[index] : null;
    }

    public bool ContainsLanguage(string? name) => FindLanguageByName(name) >= 0;

    /// <summary>Some language has the name and some language has the code; not necessarily the same one.</summary>
    public bool ContainsLanguage(string? name, string? code) => FindLanguageByName(name) >= 0 && FindLanguageByCode(code) >= 0;

    public string GetTranslation(string? key, string? language)
    {
        int index = FindEntry(key);
        if (index < 0)
        {
            Log.Warning("Translation not found for Key '{0}' on '{1}'.", key, language);
            return "";
        }
        return entries[index].GetTranslation(language);
    }

    public bool ContainsKey(string? key) => FindEntry(key) >= 0;

    /// <summary>Where the key's entry stands (the first with that key), or -1.</summary>
    internal int IndexOf(string? key) => FindEntry(key);

    /// <summary>Whether that entry, still under that key, is still at that index.</summary>
    internal bool IsEntryAt(int index, EntryText entry, string key) =>
        (uint)index < (uint)entries.Count && ReferenceEquals(entries[index], entry) && string.Equals(entry.key, key, StringComparison.Ordinal);

    /// <summary>Appends the entry unless its key is already there.</summary>
    public void Add(EntryText entry) => Insert(entry, true);

    /// <summary>Inserts at 0 ≤ index ≤ count, without testing the key; otherwise nothing changes.</summary>
    public void Add(EntryText entry, int index) => Insert(entry, index);

    /// <summary>Replaces the first entry with the same key; nothing happens when the key is absent.</summary>
    public void Refresh(EntryText entry) => Insert(entry, false);

    /// <summary>
    /// Takes the entry at oldIndex out and inserts it at newIndex, counted after the removal. A
    /// newIndex past either end puts it at that end, so the entry is never lost.
    /// </summary>
    public void Move(int oldIndex, int newIndex)
    {
        if (!TableIndex.Check(oldIndex, entries.Count, nameof(Move)))
        {
            return;
        }
        EntryText entry = entries[oldIndex];
        entries.RemoveAt(oldIndex);
        Insert(entry, Math.Clamp(newIndex, 0, entries.Count));
    }

    public void Remove(int index)
    {
        if (TableIndex.Check(index, entries.Count, nameof(Remove)))
        {
            entries.RemoveAt(index);
        }
    }

    /// <summary>Removes that very entry object, if present.</summary>
    public void Remove(EntryText entry)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i], entry))
            {
                entries.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Removes the first entry with this key, if any.</summary>
    public void Remove(string? key)
    {
        int index = FindEntry(key);
        if (index >= 0)
        {
            entries.RemoveAt(index);
        }
    }

    private void Insert(EntryText entry, bool add)
    {
        int index = FindEntry(entry.key);
        if (add && index < 0)
        {
            entries.Add(entry);
        }
        else if (!add && index >= 0)
        {
            entries[index] = entry;
        }
    }

    private void Insert(EntryText entry, int index)
    {
        if (index >= 0 && index <= entries.Count)
        {
            entries.Insert(index, entry);
        }
    }

    private int FindEntry(string? key)
    {
        if (key == null)
        {
            return -1;
        }
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private int FindLanguageByName(string? name)
    {
        if (name == null)
        {
            return -1;
        }
        for (int i = 0; i < languages.Count; i++)
        {
            if (string.Equals(languages[i].name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private int FindLanguageByCode(string? code)
    {
        if (code == null)
        {
            return -1;
        }
        for (int i = 0; i < languages.Count; i++)
        {
            if (string.Equals(languages[i].code, code, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
