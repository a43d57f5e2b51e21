namespace BrakmoorRun.Platform;

/// <summary>
/// The application's persistent data folder and the file operations the game may use in it.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path)
    {
        Path = path;
    }

    /// <summary>The folder's full path, without a trailing separator.</summary>
    public string Path { get; }

    /// <summary>A fresh folder under the system's temporary folder (tests and defaults).</summary>
    public static DataFolder Temporary() =>
        new(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "BrakmoorRun-" + Guid.NewGuid().ToString("N")));

    /// <summary>The user's data folder: $XDG_DATA_HOME/BrakmoorRun, else ~/.local/share/BrakmoorRun.</summary>
    public static string DefaultDataPath() => XdgPath("XDG_DATA_HOME", ".local/share");

    /// <summary>The user's config folder: $XDG_CONFIG_HOME/BrakmoorRun, else ~/.config/BrakmoorRun.</summary>
    public static string DefaultConfigPath() => XdgPath("XDG_CONFIG_HOME", ".config");

    private static string XdgPath(string variable, string fallback)
    {
        string? baseDir = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(baseDir) || !System.IO.Path.IsPathRooted(baseDir))
        {
            baseDir = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        }
        return System.IO.Path.Combine(baseDir, "BrakmoorRun");
    }

    /// <summary>
    /// False when the host found the folder cannot be written (a read-only disk): writes are then
    /// skipped without a word, since the host has said so once, and the game plays on in memory.
    /// </summary>
    public bool IsWritable { get; init; } = true;

    public void EnsureExists() => Directory.CreateDirectory(Path);

    public bool FileExists(string fullPath) => File.Exists(fullPath);

    /// <summary>Whether the path is a regular file, missing, a folder or a special file that must not be opened.</summary>
    public FileKind Kind(string fullPath) => FileProbe.Kind(fullPath);

    /// <summary>Opens a regular file for reading; anything else (a pipe would block) is an IOException.</summary>
    public Stream OpenRead(string fullPath)
    {
        FileKind kind = FileProbe.Kind(fullPath);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            throw new IOException(fullPath + " is " + DurableFile.Describe(kind) + ", not a regular file");
        }
        return new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>
    /// Writes through a temporary file, a flush to disk and a rename, then flushes the folder: after
    /// a crash or a power cut the file is the old one or the new one, never half of either. Does
    /// nothing when the folder is not writable.
    /// </summary>
    public void WriteAllBytesAtomically(string fullPath, ReadOnlySpan<byte> bytes)
    {
        if (IsWritable)
        {
            DurableFile.Write(fullPath, bytes);
        }
    }

    /// <summary>As <see cref="WriteAllBytesAtomically"/>, for content too large to hold twice: <paramref name="write"/> writes it.</summary>
    public void WriteAtomically(string fullPath, Action<Stream> write)
    {
        if (IsWritable)
        {
            DurableFile.Write(fullPath, write);
        }
    }

    /// <summary>At most <paramref name="maxBytes"/> of a regular file; null when missing; IOException otherwise.</summary>
    public byte[]? ReadSmallFile(string fullPath, int maxBytes) => DurableFile.Read(fullPath, maxBytes);

    /// <summary>Removes what an interrupted write left beside <paramref name="fullPath"/>; true when there was something.</summary>
    public bool RemoveStrayTemp(string fullPath) => IsWritable && DurableFile.RemoveTemp(fullPath);
}
