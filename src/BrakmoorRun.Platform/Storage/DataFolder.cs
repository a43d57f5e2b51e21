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

    public void EnsureExists() => Directory.CreateDirectory(Path);

    public bool FileExists(string fullPath) => File.Exists(fullPath);

    public Stream OpenRead(string fullPath) => new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read);

    /// <summary>Opens for writing, creating the file if absent; an existing file is not truncated.</summary>
    public Stream OpenWrite(string fullPath)
    {
        string? dir = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        return new FileStream(fullPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
    }

    public byte[] ReadAllBytes(string fullPath) => File.ReadAllBytes(fullPath);

    public string ReadAllText(string fullPath) => File.ReadAllText(fullPath);

    /// <summary>Writes through a temporary file and a rename, so readers never see half a file.</summary>
    public void WriteAllBytesAtomically(string fullPath, byte[] bytes)
    {
        string? dir = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        string temp = fullPath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, fullPath, overwrite: true);
    }
}
