using System.Buffers.Binary;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Game.Flow;

/// <summary>
/// The settings record kept in "save.bin": a version and the three mixer volumes, 16 bytes,
/// little-endian. The volumes' default (the lowest finite single) means "not captured yet".
/// </summary>
public sealed class PlayerData
{
    private const int k_RecordSize = 16;
    private const int k_MaxKeptFile = 64 * 1024;

    private static PlayerData? m_Instance;

    public static int s_Version = 1;

    public string saveFile = "";
    public float masterVolume = float.MinValue;
    public float musicVolume = float.MinValue;
    public float SFXVolume = float.MinValue;

    public static PlayerData Instance
    {
        get
        {
            if (m_Instance == null)
            {
                Create();
            }
            return m_Instance!;
        }
    }

    /// <summary>Makes sure the shared record exists and re-reads the file (writing it when missing).</summary>
    public static void Create()
    {
        m_Instance ??= new PlayerData();
        DataFolder data = World.Current.Data;
        m_Instance.saveFile = data.Path + "/save.bin";
        if (data.RemoveStrayTemp(m_Instance.saveFile))
        {
            Log.Info("Removed what an interrupted save left beside " + m_Instance.saveFile);
        }
        FileKind kind = data.Kind(m_Instance.saveFile);
        if (kind == FileKind.Regular)
        {
            m_Instance.Read();
        }
        else if (kind == FileKind.Missing)
        {
            NewSave();
        }
        else
        {
            // Opening a pipe or a device could block for good; the settings stay in memory.
            Log.Warning("Settings file " + m_Instance.saveFile + " is " + DurableFile.Describe(kind) + ", not a regular file; the settings are kept in memory");
        }
    }

    public static void NewSave() => Instance.Save();

    /// <summary>Forgets the shared record (a new session in tests).</summary>
    internal static void ResetInstance() => m_Instance = null;

    /// <summary>
    /// Writes the record whole or not at all (a temporary file, flushed, renamed over the old one),
    /// so a crash mid-save leaves the previous record rather than an empty file. Bytes after the
    /// record, if the file had any, are kept.
    /// </summary>
    public void Save()
    {
        DataFolder data = World.Current.Data;
        byte[] bytes = Record();
        try
        {
            data.WriteAllBytesAtomically(saveFile, WithOldTail(data, bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Settings could not be saved to " + saveFile + ": " + e.Message);
        }
    }

    private byte[] Record()
    {
        var bytes = new byte[k_RecordSize];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, s_Version);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4), masterVolume);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(8), musicVolume);
        BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(12), SFXVolume);
        return bytes;
    }

    private byte[] WithOldTail(DataFolder data, byte[] record)
    {
        if (data.Kind(saveFile) != FileKind.Regular)
        {
            return record;
        }
        try
        {
            byte[]? old = data.ReadSmallFile(saveFile, k_MaxKeptFile);
            if (old == null || old.Length <= k_RecordSize)
            {
                return record;
            }
            record.CopyTo(old, 0);
            return old;
        }
        catch (IOException)
        {
            // Unreadable or overlong: the record alone is what is ever read back.
            return record;
        }
    }

    public void Read()
    {
        if (!TryReadRecord(out int version, out float master, out float music, out float sfx, out string problem))
        {
            // A record that cannot be read whole is handled like a bad version: rewritten from memory.
            Log.Warning("Settings file " + saveFile + " " + problem + "; it is rewritten from the current settings");
            RewriteAndReadBack();
            return;
        }
        if (version <= 0)
        {
            Log.Warning("Settings file " + saveFile + " has version " + version + "; it is rewritten from the current settings");
            RewriteAndReadBack();
            return;
        }
        // One bad volume loses only itself: it goes back to "not captured", so the mixer's own
        // value is used and stored on the next start of the music.
        bool replaced = false;
        masterVolume = Checked(master, "master volume", ref replaced);
        musicVolume = Checked(music, "music volume", ref replaced);
        SFXVolume = Checked(sfx, "effects volume", ref replaced);
        if (replaced)
        {
            Save();
        }
    }

    /// <summary>True for what the sliders write (-80..0 dB) and for the "not captured yet" mark.</summary>
    internal static bool IsUsableVolume(float db) => db == float.MinValue || (db >= Screens.SettingsExtras.k_SilentDb && db <= 0f);

    private float Checked(float db, string setting, ref bool replaced)
    {
        if (IsUsableVolume(db))
        {
            return db;
        }
        Log.Warning("Settings file " + saveFile + " holds " + db.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " dB for the " + setting + ", outside -80..0 dB; the default is used instead");
        replaced = true;
        return float.MinValue;
    }

    private void RewriteAndReadBack()
    {
        NewSave();
        // Read back what was written; if even that fails the in-memory values stand.
        if (TryReadRecord(out int version, out float master, out float music, out float sfx, out _) && version > 0
            && IsUsableVolume(master) && IsUsableVolume(music) && IsUsableVolume(sfx))
        {
            masterVolume = master;
            musicVolume = music;
            SFXVolume = sfx;
        }
    }

    private bool TryReadRecord(out int version, out float master, out float music, out float sfx, out string problem)
    {
        version = 0;
        master = music = sfx = float.MinValue;
        Span<byte> bytes = stackalloc byte[k_RecordSize];
        int read = 0;
        try
        {
            using Stream stream = World.Current.Data.OpenRead(saveFile);
            while (read < k_RecordSize)
            {
                int n = stream.Read(bytes[read..]);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
            return false;
        }
        if (read < k_RecordSize)
        {
            problem = "is " + read + " bytes long, shorter than a record";
            return false;
        }
        version = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        master = BinaryPrimitives.ReadSingleLittleEndian(bytes[4..]);
        music = BinaryPrimitives.ReadSingleLittleEndian(bytes[8..]);
        sfx = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        problem = "";
        return true;
    }
}
