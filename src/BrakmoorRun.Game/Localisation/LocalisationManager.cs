using BrakmoorRun.Platform;

namespace LocalisationAndTranslation;

/// <summary>
/// The picture and audio clip tables, one authored data asset. Read by the game; the editing
/// operations serve the authoring tool. Searches scan from the front, so the first match wins.
/// </summary>
public class LocalisationManager
{
    /// <summary>The asset's default file name and the authoring menu entry that creates it.</summary>
    public static string DefaultFileName => "LocalisationManager";

    public static string MenuEntry => "Localisation/Localisation Manager";

    public List<EntryImage> entriesImage = new();
    public List<EntryAudio> entriesAudio = new();

    public Sprite? GetLocalisedSprite(string? key, string? language)
    {
        int index = FindEntryImage(key);
        if (index < 0)
        {
            Log.Warning("Localisation not found for Key '{0}' on '{1}'.", key, language);
            return null;
        }
        return entriesImage[index].GetLocalisation(language);
    }

    public AudioClip? GetLocalisedAudioClip(string? key, string? language)
    {
        int index = FindEntryAudio(key);
        if (index < 0)
        {
            Log.Warning("Localisation not found for Key '{0}' on '{1}'.", key, language);
            return null;
        }
        return entriesAudio[index].GetLocalisation(language);
    }

    public bool ContainsKeyImage(string? key) => FindEntryImage(key) >= 0;

    public bool ContainsKeyAudio(string? key) => FindEntryAudio(key) >= 0;

    // Pictures.

    /// <summary>Appends the entry unless its key is already there.</summary>
    public void Add(EntryImage entry) => Insert(entry, true);

    /// <summary>Inserts at 0 ≤ index ≤ count, without testing the key; otherwise nothing changes.</summary>
    public void Add(EntryImage entry, int index) => Insert(entry, index);

    public void Refresh(EntryImage entry) => Insert(entry, false);

    /// <summary>As the text table's move: a newIndex past an end puts the entry at that end.</summary>
    public void MoveImage(int oldIndex, int newIndex)
    {
        if (!TableIndex.Check(oldIndex, entriesImage.Count, nameof(MoveImage)))
        {
            return;
        }
        EntryImage entry = entriesImage[oldIndex];
        entriesImage.RemoveAt(oldIndex);
        Insert(entry, Math.Clamp(newIndex, 0, entriesImage.Count));
    }

    public void RemoveImageAt(int index)
    {
        if (TableIndex.Check(index, entriesImage.Count, nameof(RemoveImageAt)))
        {
            entriesImage.RemoveAt(index);
        }
    }

    public void Remove(EntryImage entry) => RemoveSame(entriesImage, entry);

    public void RemoveImageWithKey(string? key)
    {
        int index = FindEntryImage(key);
        if (index >= 0)
        {
            entriesImage.RemoveAt(index);
        }
    }

    // Audio clips.

    /// <summary>Appends the entry unless its key is already there.</summary>
    public void Add(EntryAudio entry) => Insert(entry, true);

    /// <summary>Inserts at 0 ≤ index ≤ count, without testing the key; otherwise nothing changes.</summary>
    public void Add(EntryAudio entry, int index) => Insert(entry, index);

    public void Refresh(EntryAudio entry) => Insert(entry, false);

    /// <summary>As the text table's move: a newIndex past an end puts the entry at that end.</summary>
    public void MoveAudio(int oldIndex, int newIndex)
    {
        if (!TableIndex.Check(oldIndex, entriesAudio.Count, nameof(MoveAudio)))
        {
            return;
        }
        EntryAudio entry = entriesAudio[oldIndex];
        entriesAudio.RemoveAt(oldIndex);
        Insert(entry, Math.Clamp(newIndex, 0, entriesAudio.Count));
    }

    public void RemoveAudioAt(int index)
    {
        if (TableIndex.Check(index, entriesAudio.Count, nameof(RemoveAudioAt)))
        {
            entriesAudio.RemoveAt(index);
        }
    }

    public void Remove(EntryAudio entry) => RemoveSame(entriesAudio, entry);

    public void RemoveAudioWithKey(string? key)
    {
        int index = FindEntryAudio(key);
        if (index >= 0)
        {
            entriesAudio.RemoveAt(index);
        }
    }

    private void Insert(EntryImage entry, bool add)
    {
        int index = FindEntryImage(entry.key);
        if (add && index < 0)
        {
            entriesImage.Add(entry);
        }
        else if (!add && index >= 0)
        {
            entriesImage[index] = entry;
        }
    }

    private void Insert(EntryAudio entry, bool add)
    {
        int index = FindEntryAudio(entry.key);
        if (add && index < 0)
        {
            entriesAudio.Add(entry);
        }
        else if (!add && index >= 0)
        {
            entriesAudio[index] = entry;
        }
    }

    private void Insert(EntryImage entry, int index)
    {
        if (index >= 0 && index <= entriesImage.Count)
        {
            entriesImage.Insert(index, entry);
        }
    }

    private void Insert(EntryAudio entry, int index)
    {
        if (index >= 0 && index <= entriesAudio.Count)
        {
            entriesAudio.Insert(index, entry);
        }
    }

    private static void RemoveSame<T>(List<T> list, T entry) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], entry))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    private int FindEntryImage(string? key)
    {
        if (key == null)
        {
            return -1;
        }
        for (int i = 0; i < entriesImage.Count; i++)
        {
            if (string.Equals(entriesImage[i].key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private int FindEntryAudio(string? key)
    {
        if (key == null)
        {
            return -1;
        }
        for (int i = 0; i < entriesAudio.Count; i++)
        {
            if (string.Equals(entriesAudio[i].key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
