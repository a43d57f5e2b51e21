using System.Globalization;

namespace BrakmoorRun.Platform;

public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>One line written to the log.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

/// <summary>
/// The engine log: information, warning and error lines with "{0}"-style formatting, written to the
/// console, to a file in the data folder and to any capture a test has opened. Counts per level feed
/// the session report. Logging never throws: a file that cannot be written (a full disk) is given up
/// with one warning on standard error. A warning or error identical to one already written is only
/// counted, and noted again with its count after 10, 100, 1,000 … repeats and when the file closes.
/// </summary>
public static class Log
{
    /// <summary>The log file's default cap; past it the file becomes the previous one and a new one starts.</summary>
    public const long DefaultMaxFileBytes = 4L * 1024 * 1024;

    // Distinct repeated lines remembered at most; past that the memory starts afresh.
    private const int k_MaxRemembered = 4096;

    private static readonly object s_Lock = new();
    private static readonly List<LogCapture> s_Captures = new();
    private static readonly int[] s_Counts = new int[3];
    private static readonly Dictionary<string, Repeats> s_Repeats = new();
    private const string k_StampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
    private const int k_StampLength = 24;
    private static char[] s_Line = new char[256];
    private static LogFile? s_File;
    private static bool s_Console = true;
    private static long s_MaxFileBytes = DefaultMaxFileBytes;

    private sealed class Repeats
    {
        public int count;
        public int noted;
    }

    public static int InformationCount => s_Counts[0];
    public static int WarningCount => s_Counts[1];
    public static int ErrorCount => s_Counts[2];

    /// <summary>Turns console output on or off (tests and benchmarks keep it quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => s_Console;
        set => s_Console = value;
    }

    /// <summary>The log file's cap in bytes, from the next <see cref="SetFile"/> on.</summary>
    public static long MaxFileBytes
    {
        get => s_MaxFileBytes;
        set => s_MaxFileBytes = Math.Max(1024, value);
    }

    /// <summary>Also writes every line to this file (appended), or stops doing so with null.</summary>
    public static void SetFile(string? path)
    {
        lock (s_Lock)
        {
            NoteRepeatsSoFar();
            s_Repeats.Clear();
            s_File?.Dispose();
            s_File = null;
            if (path == null)
            {
                return;
            }
            try
            {
                s_File = LogFile.Open(path, s_MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                s_File = null;
                Write(LogLevel.Warning, "Log file " + path + " cannot be opened: " + e.Message + "; the log goes to the console only");
            }
        }
    }

    public static void ResetCounts()
    {
        lock (s_Lock)
        {
            Array.Clear(s_Counts);
        }
    }

    /// <summary>Starts capturing lines until the capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (s_Lock)
        {
            s_Captures.Add(capture);
        }
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        lock (s_Lock)
        {
            s_Captures.Remove(capture);
        }
    }

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Info(string format, object? arg0) => Write(LogLevel.Information, Format(format, arg0));
    public static void Info(string format, object? arg0, object? arg1) => Write(LogLevel.Information, Format(format, arg0, arg1));
    public static void Info(string format, params object?[] args) => Write(LogLevel.Information, Format(format, args));

    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Warning(string format, object? arg0) => Write(LogLevel.Warning, Format(format, arg0));
    public static void Warning(string format, object? arg0, object? arg1) => Write(LogLevel.Warning, Format(format, arg0, arg1));
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args));

    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string format, object? arg0) => Write(LogLevel.Error, Format(format, arg0));
    public static void Error(string format, object? arg0, object? arg1) => Write(LogLevel.Error, Format(format, arg0, arg1));
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args));

    public static void Write(LogLevel level, string message)
    {
        lock (s_Lock)
        {
            s_Counts[(int)level]++;
            foreach (LogCapture capture in s_Captures)
            {
                capture.Add(new LogLine(level, message));
            }
            if (level != LogLevel.Information && IsRepeat(level, message))
            {
                return;
            }
            Emit(level, message);
        }
    }

    // True when the line was written before: it is counted, and noted again at each power of ten.
    private static bool IsRepeat(LogLevel level, string message)
    {
        string key = Prefix(level) + message;
        if (!s_Repeats.TryGetValue(key, out Repeats? repeats))
        {
            if (s_Repeats.Count >= k_MaxRemembered)
            {
                s_Repeats.Clear();
            }
            s_Repeats[key] = new Repeats();
            return false;
        }
        repeats.count++;
        if (repeats.count >= 10 && IsPowerOfTen(repeats.count))
        {
            repeats.noted = repeats.count;
            Emit(level, message + " (repeated " + repeats.count + " times so far)");
        }
        return true;
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0)
        {
            n /= 10;
        }
        return n == 1;
    }

    private static void NoteRepeatsSoFar()
    {
        foreach (KeyValuePair<string, Repeats> pair in s_Repeats)
        {
            if (pair.Value.count > pair.Value.noted)
            {
                pair.Value.noted = pair.Value.count;
                EmitLine(pair.Key + " (repeated " + pair.Value.count + " times in all)", toError: true);
            }
        }
    }

    private static void Emit(LogLevel level, string message) => EmitLine(Prefix(level), message, level != LogLevel.Information);

    private static void EmitLine(string line, bool toError) => EmitLine("", line, toError);

    // The stamp, prefix and message are put together in a buffer kept for it: a line logged mid-run
    // (the track starting) allocates nothing.
    private static void EmitLine(string prefix, string message, bool toError)
    {
        int length = prefix.Length + message.Length;
        if (s_Line.Length < k_StampLength + length)
        {
            s_Line = new char[Math.Max(k_StampLength + length, s_Line.Length * 2)];
        }
        prefix.CopyTo(s_Line.AsSpan(k_StampLength));
        message.CopyTo(s_Line.AsSpan(k_StampLength + prefix.Length));
        if (s_Console)
        {
            try
            {
                (toError ? Console.Error : Console.Out).WriteLine(s_Line.AsSpan(k_StampLength, length));
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A closed console must not stop the game.
            }
        }
        if (s_File == null)
        {
            return;
        }
        try
        {
            if (DateTime.Now.TryFormat(s_Line, out int stamp, k_StampFormat, CultureInfo.InvariantCulture) && stamp == k_StampLength)
            {
                s_File.WriteLine(s_Line.AsSpan(0, k_StampLength + length));
            }
            else
            {
                s_File.WriteLine(DateTime.Now.ToString(k_StampFormat, CultureInfo.InvariantCulture) + prefix + message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            GiveUpFile(e);
        }
    }

    // Said once, on standard error only: the file is what failed, and saying it there would fail again.
    private static void GiveUpFile(Exception e)
    {
        LogFile file = s_File!;
        s_File = null;
        file.Dispose();
        string message = "The log file " + file.Path + " cannot be written (" + e.Message + "); the log goes to the console only";
        s_Counts[(int)LogLevel.Warning]++;
        foreach (LogCapture capture in s_Captures)
        {
            capture.Add(new LogLine(LogLevel.Warning, message));
        }
        if (!s_Console)
        {
            return;
        }
        try
        {
            Console.Error.WriteLine(Prefix(LogLevel.Warning) + message);
        }
        catch (Exception inner) when (inner is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    // A format string with a stray brace must still log something readable, not throw.
    private static string Format(string format, params object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }
}
