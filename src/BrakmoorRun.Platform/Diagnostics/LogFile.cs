using System.Text;

namespace BrakmoorRun.Platform;

/// <summary>
/// The log's file: appended to, capped at <see cref="MaxBytes"/>, when full renamed to the one
/// previous file kept ("log.1.txt" beside "log.txt") and started afresh. Only a regular file is
/// opened: a pipe in its place would block the game for good.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private static readonly UTF8Encoding s_Utf8 = new(false);

    private readonly string m_Path;
    private readonly long m_MaxBytes;
    private FileStream? m_Stream;
    private StreamWriter? m_Writer;
    private long m_Bytes;

    private LogFile(string path, long maxBytes)
    {
        m_Path = path;
        m_MaxBytes = maxBytes;
    }

    public string Path => m_Path;

    /// <summary>Where the previous file goes when the current one is full.</summary>
    public static string PreviousPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    /// <summary>Opens <paramref name="path"/> for appending; throws IOException when it cannot be used.</summary>
    public static LogFile Open(string path, long maxBytes)
    {
        var file = new LogFile(path, maxBytes);
        file.OpenStream();
        return file;
    }

    /// <summary>Writes one line; throws IOException (a full disk) or UnauthorizedAccessException.</summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        long bytes = s_Utf8.GetByteCount(line) + 1;
        // Another session on the same data folder may have written since: go after its lines,
        // not over them (opening for append only places the stream at the end once).
        m_Bytes = m_Stream!.Seek(0, SeekOrigin.End);
        if (m_Bytes > 0 && m_Bytes + bytes > m_MaxBytes)
        {
            Rotate();
        }
        m_Writer!.Write(line);
        m_Writer.Write('\n');
        m_Writer.Flush();
        m_Bytes += bytes;
    }

    private void OpenStream()
    {
        FileKind kind = FileProbe.Kind(m_Path);
        if (kind is FileKind.Directory or FileKind.Special)
        {
            throw new IOException(m_Path + " is " + DurableFile.Describe(kind) + ", not a regular file");
        }
        string? dir = System.IO.Path.GetDirectoryName(m_Path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // No buffer of the stream's own: what a full disk refused is not retried by a finaliser later.
        m_Stream = new FileStream(m_Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        m_Bytes = m_Stream.Length;
        m_Writer = new StreamWriter(m_Stream, s_Utf8);
    }

    private void Rotate()
    {
        CloseStream();
        string previous = PreviousPath(m_Path);
        if (FileProbe.IsRegularOrMissing(previous))
        {
            File.Move(m_Path, previous, overwrite: true);
        }
        else
        {
            // Whatever sits where the previous file goes is not ours to replace: start afresh in place.
            File.Delete(m_Path);
        }
        OpenStream();
    }

    // Closing may itself try to write what is buffered (a full disk again); the file is given up either way.
    private void CloseStream()
    {
        try
        {
            m_Writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            try
            {
                m_Stream?.Dispose();
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
            }
        }
        m_Writer = null;
        m_Stream = null;
    }

    public void Dispose() => CloseStream();
}
