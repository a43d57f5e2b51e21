namespace BrakmoorRun.Platform;

/// <summary>The persistent key/value store of strings and integers.</summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Writes pending changes to disk.</summary>
    void Flush();
}
