using System.Globalization;
using System.Text;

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
/// the session report.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static readonly List<LogCapture> s_Captures = new();
    private static readonly int[] s_Counts = new int[3];
    private static TextWriter? s_File;
    private static bool s_Console = true;

    public static int InformationCount => s_Counts[0];
    public static int WarningCount => s_Counts[1];
    public static int ErrorCount => s_Counts[2];

    /// <summary>Turns console output on or off (tests and benchmarks keep it quiet).</summary>
    public static bool ConsoleEnabled
    {
        get => s_Console;
        set => s_Console = value;
    }

    /// <summary>Also writes every line to this file (appended), or stops doing so with null.</summary>
    public static void SetFile(string? path)
    {
        lock (s_Lock)
        {
            s_File?.Dispose();
            s_File = null;
            if (path == null)
            {
                return;
            }
            try
            {
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s_File = null;
                Write(LogLevel.Warning, "Log file " + path + " cannot be opened: " + e.Message);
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
            string line = Prefix(level) + message;
            if (s_Console)
            {
                if (level == LogLevel.Information)
                {
                    Console.Out.WriteLine(line);
                }
                else
                {
                    Console.Error.WriteLine(line);
                }
            }
            s_File?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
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
