namespace BrakmoorRun.Platform;

/// <summary>
/// Reads and writes of small files that must survive a crash or a power cut: only regular files,
/// never more than a given size read, and writes through a temporary file beside the target that is
/// flushed to disk, renamed over the target, and followed by a flush of the folder.
/// </summary>
public static class DurableFile
{
    /// <summary>The end of every temporary name; older builds used the target's name plus this alone.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>A temporary file this old is debris even if its writer's process id runs again.</summary>
    internal static readonly TimeSpan s_StaleAfter = TimeSpan.FromHours(1);

    private static int s_TempCount;

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>, whole or not at all. Throws IOException on failure, leaving no temporary file.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        // A span cannot be captured by the writer; the bytes go through a stream over them.
        unsafe
        {
            fixed (byte* start = bytes)
            {
                using var source = new UnmanagedMemoryStream(start, bytes.Length);
                Write(path, stream => source.CopyTo(stream));
            }
        }
    }

    /// <summary>As <see cref="Write(string, ReadOnlySpan{byte})"/>, with the content written by <paramref name="write"/>.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        FileKind kind = FileProbe.Kind(path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            throw new IOException(path + " is " + Describe(kind) + ", not a regular file; it is left alone");
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = NewTempPath(path);
        try
        {
            if (!FileProbe.IsRegularOrMissing(temp))
            {
                throw new IOException(temp + " is " + Describe(FileProbe.Kind(temp)) + ", not a regular file");
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (FileProbe.Kind(temp) == FileKind.Regular)
            {
                TryDelete(temp);
            }
            throw;
        }
        FileProbe.FlushFolder(folder);
    }

    /// <summary>
    /// The whole of <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>;
    /// null when it is missing. Throws IOException when it is anything else or too long.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes)
    {
        FileKind kind = FileProbe.Kind(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        if (kind != FileKind.Regular)
        {
            throw new IOException(path + " is " + Describe(kind) + ", not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[maxBytes + 1];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        if (read > maxBytes)
        {
            throw new IOException(path + " is longer than " + maxBytes + " bytes");
        }
        return buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>
    /// A temporary name of this process's own ("save.bin.4711.3.tmp"), so two games on one folder
    /// never write into, or remove, each other's file.
    /// </summary>
    internal static string NewTempPath(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "."
        + Interlocked.Increment(ref s_TempCount).ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>
    /// Removes what writes interrupted by a crash left beside <paramref name="path"/>; true when there
    /// was any. A temporary file of a process that still runs is someone's write in flight and stays,
    /// unless it is older than any write takes.
    /// </summary>
    public static bool RemoveTemp(string path)
    {
        bool removed = false;
        string legacy = path + TempSuffix;
        if (FileProbe.Kind(legacy) == FileKind.Regular)
        {
            removed |= TryDelete(legacy);
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        string prefix = Path.GetFileName(path) + ".";
        string[] temps;
        try
        {
            temps = Directory.Exists(folder) ? Directory.GetFiles(folder, prefix + "*" + TempSuffix) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (string temp in temps)
        {
            if (OwnerOf(Path.GetFileName(temp), prefix) is int owner && IsStale(temp, owner))
            {
                removed |= TryDelete(temp);
            }
        }
        return removed;
    }

    /// <summary>The process id in "name.PID.N.tmp"; null for a name that is not one of ours.</summary>
    private static int? OwnerOf(string name, string prefix)
    {
        string middle = name[prefix.Length..^TempSuffix.Length];
        int dot = middle.IndexOf('.', StringComparison.Ordinal);
        return dot > 0
            && int.TryParse(middle.AsSpan(0, dot), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
            && uint.TryParse(middle.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _)
            ? pid : null;
    }

    private static bool IsStale(string temp, int owner)
    {
        try
        {
            if (FileProbe.Kind(temp) != FileKind.Regular)
            {
                return false;
            }
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > s_StaleAfter)
            {
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // This process's own writes clean up after themselves; another thread may be mid-write.
        return owner != Environment.ProcessId && !IsRunning(owner);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "a special file (a pipe, socket or device)",
        FileKind.Missing => "missing",
        _ => "a file",
    };
}
