/*
 * Keeps strings and integers in two dictionaries, where a key lives in at most one because each
 * setter first removes it from the other. Setters and DeleteKey end in Changed, an empty hook
 * through which a subclass learns of edits to save.
 */
namespace BrakmoorRun.Platform;

/// <summary>Preferences kept in memory only; counts flushes for tests.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, string> strings = new();
    protected readonly Dictionary<string, int> ints = new();

    public int FlushCount { get; private set; }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
        Changed();
    }

    /// <summary>
    /// Nothing is converted between types: after SetString("volume", "7"), GetInt("volume", 3)
    /// returns 3, though HasKey is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        Changed();
    }

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key);

    public void DeleteKey(string key)
    {
        strings.Remove(key);
        ints.Remove(key);
        Changed();
    }

    public virtual void Flush() => FlushCount++;

    protected virtual void Changed()
    {
    }
}
