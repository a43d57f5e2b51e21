using System.Runtime.InteropServices;

namespace BrakmoorRun.RankingServer;

/// <summary>
/// SIGTERM, SIGINT and SIGQUIT turned into a request to stop: the process keeps running until its
/// owner has finished in-flight work and closed its files, instead of dying mid-write.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly TaskCompletionSource<string> m_Received = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<PosixSignalRegistration> m_Registrations = new();

    public StopSignals()
    {
        Add(PosixSignal.SIGTERM, "SIGTERM");
        Add(PosixSignal.SIGINT, "SIGINT");
        Add(PosixSignal.SIGQUIT, "SIGQUIT");
    }

    /// <summary>Completes with the signal's name when the first one arrives.</summary>
    public Task<string> Received => m_Received.Task;

    public bool IsRequested => m_Received.Task.IsCompleted;

    private void Add(PosixSignal signal, string name)
    {
        try
        {
            m_Registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                m_Received.TrySetResult(name);
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // SIGQUIT does not exist on every system; the others still count.
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in m_Registrations)
        {
            registration.Dispose();
        }
        m_Registrations.Clear();
    }
}
