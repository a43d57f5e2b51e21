using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BrakmoorRun.Platform;

/// <summary>
/// Preferences in a JSON file ("preferences.json" in the config folder), written whole or not at
/// all (see <see cref="DurableFile"/>). What an interrupted write left beside it is removed on load.
/// A corrupt file is set aside as "preferences.json.corrupt" and replaced at once by a good one, so
/// the next start does not find it again. Anything but a regular file in its place is left alone
/// and the preferences live in memory, as they do when the folder cannot be written.
/// </summary>
public sealed class JsonPreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "preferences.json";
    public const string CorruptSuffix = ".corrupt";

    // Far above any real file; a bigger one is treated as corrupt rather than read into memory.
    private const int k_MaxFileBytes = 1024 * 1024;

    private bool m_Dirty;
    private bool m_LeftAlone;
    private bool m_WriteFailed;

    /// <param name="writable">False when the host found the folder read-only and has said so: nothing is written.</param>
    public JsonPreferenceStore(string folder, bool writable = true)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        IsWritable = writable;
        if (writable && DurableFile.RemoveTemp(FilePath))
        {
            Log.Info("Removed what an interrupted write left beside " + FilePath);
        }
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public bool IsWritable { get; }

    private void Load()
    {
        FileKind kind = FileProbe.Kind(FilePath);
        if (kind == FileKind.Missing)
        {
            return;
        }
        if (kind != FileKind.Regular)
        {
            m_LeftAlone = true;
            Log.Warning("Preference file " + FilePath + " is " + DurableFile.Describe(kind) + ", not a regular file; it is left alone and the preferences are kept in memory");
            return;
        }
        try
        {
            byte[] bytes = DurableFile.Read(FilePath, k_MaxFileBytes) ?? Array.Empty<byte>();
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or DecoderFallbackException)
        {
            strings.Clear();
            ints.Clear();
            SetAside(e);
        }
    }

    private void Parse(byte[] bytes)
    {
        JsonNode? root = JsonNode.Parse(bytes);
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

    private void SetAside(Exception e)
    {
        string aside = FilePath + CorruptSuffix;
        if (!IsWritable)
        {
            Log.Warning("Preference file " + FilePath + " is unreadable (" + e.Message + "); starting from defaults");
            return;
        }
        Log.Warning("Preference file " + FilePath + " is unreadable (" + e.Message + "); starting from defaults, the old file is kept as " + aside);
        try
        {
            if (FileProbe.IsRegularOrMissing(aside))
            {
                File.Copy(FilePath, aside, true);
            }
        }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not keep the unreadable preference file: " + copy.Message);
        }
        // A good file at once: the next start must not find the broken one again.
        m_Dirty = true;
        Flush();
    }

    protected override void Changed() => m_Dirty = true;

    public override void Flush()
    {
        base.Flush();
        if (!IsWritable || m_LeftAlone || (!m_Dirty && File.Exists(FilePath)))
        {
            return;
        }
        try
        {
            DurableFile.Write(FilePath, Serialise());
            m_Dirty = false;
            if (m_WriteFailed)
            {
                m_WriteFailed = false;
                Log.Info("Preferences are written to " + FilePath + " again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once until a write succeeds again: the preferences stay in memory meanwhile.
            if (!m_WriteFailed)
            {
                m_WriteFailed = true;
                Log.Warning("Preferences could not be written to " + FilePath + ": " + e.Message + "; they are kept in memory");
            }
        }
    }

    private byte[] Serialise()
    {
        var root = new JsonObject();
        foreach (KeyValuePair<string, string> pair in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[pair.Key] = pair.Value;
        }
        foreach (KeyValuePair<string, int> pair in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[pair.Key] = pair.Value;
        }
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            root.WriteTo(writer);
        }
        return stream.ToArray();
    }
}
