/*
 * Log adds each line here under its own lock, repeats included, from Log.Capture until Dispose
 * unregisters the capture.
 */
namespace BrakmoorRun.Platform;

/// <summary>Collects log lines while it is open; tests assert on them.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> m_Lines = new();
    /// <summary>
    /// Taken inside Log's lock during Add, so code holding it must not call Log.
    /// </summary>
    private readonly object m_Lock = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (m_Lock)
            {
                // A copy, so callers can enumerate it while other threads keep logging.
                return m_Lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);

    public void Clear()
    {
        lock (m_Lock)
        {
            m_Lines.Clear();
        }
    }

    internal void Add(LogLine line)
    {
        lock (m_Lock)
        {
            m_Lines.Add(line);
        }
    }

    /// <summary>
    /// Lines already collected stay readable; a second call finds nothing to remove.
    /// </summary>
    public void Dispose() => Log.EndCapture(this);
}
