using System.Text.Json;
using System.Text.Json.Nodes;

namespace BrakmoorRun.Platform;

/// <summary>
/// Preferences in a JSON file ("preferences.json" in the config folder). Writes go to a temporary
/// file that is flushed to disk and then renamed over the old one, so a crash mid-write leaves the
/// previous good file. A corrupt file is set aside and the store starts from defaults.
/// </summary>
public sealed class JsonPreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";

    private bool m_Dirty;

    public JsonPreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(FilePath));
            if (root is not JsonObject obj)
            {
                throw new JsonException("the top level is not an object");
            }
            foreach (KeyValuePair<string, JsonNode?> pair in obj)
            {
                if (pair.Value is JsonValue value)
                {
                    if (value.TryGetValue(out int i))
                    {
                        ints[pair.Key] = i;
                    }
                    else if (value.TryGetValue(out string? s))
                    {
                        strings[pair.Key] = s;
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            strings.Clear();
            ints.Clear();
            string aside = FilePath + ".corrupt";
            Log.Warning("Preference file " + FilePath + " is unreadable (" + e.Message + "); starting from defaults, the old file is kept as " + aside);
            try
            {
                File.Copy(FilePath, aside, true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not keep the unreadable preference file: " + copy.Message);
            }
        }
    }

    protected override void Changed() => m_Dirty = true;

    public override void Flush()
    {
        base.Flush();
        if (!m_Dirty && File.Exists(FilePath))
        {
            return;
        }
        try
        {
            WriteAtomically();
            m_Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Preferences could not be written to " + FilePath + ": " + e.Message);
        }
    }

    private void WriteAtomically()
    {
        Directory.CreateDirectory(Folder);
        var root = new JsonObject();
        foreach (KeyValuePair<string, string> pair in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[pair.Key] = pair.Value;
        }
        foreach (KeyValuePair<string, int> pair in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[pair.Key] = pair.Value;
        }
        string temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            root.WriteTo(writer);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
    }
}
