namespace BrakmoorRun.Platform;

/// <summary>
/// Reads and writes of small files that must survive a crash or a power cut: only regular files,
/// never more than a given size read, and writes through a temporary file beside the target that is
/// flushed to disk, renamed over the target, and followed by a flush of the folder.
/// </summary>
public static class DurableFile
{
    public const string TempSuffix = ".tmp";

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
        string temp = path + TempSuffix;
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
            RemoveTemp(path);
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

    /// <summary>Removes the temporary file a write interrupted by a crash left beside <paramref name="path"/>; true when there was one.</summary>
    public static bool RemoveTemp(string path)
    {
        string temp = path + TempSuffix;
        try
        {
            if (FileProbe.Kind(temp) == FileKind.Regular)
            {
                File.Delete(temp);
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return false;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Special => "a special file (a pipe, socket or device)",
        FileKind.Missing => "missing",
        _ => "a file",
    };
}
