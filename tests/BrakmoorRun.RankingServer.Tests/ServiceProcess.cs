/*
 * Starts the service executable as a child process and lets tests follow its output, signal it and
 * wait for its end. Lines from stdout and stderr arrive on background threads and go into two
 * collections: a queue that WaitFor consumes and a full record that Output joins. Call
 * WaitListening before using Url, which is empty until then.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace BrakmoorRun.RankingServer.Tests;

/// <summary>The standalone service as an operator starts it: its own process, JSON log lines on stdout.</summary>
public sealed class ServiceProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process m_Process;
    /// <summary>
    /// Lines not yet examined by WaitFor. A line passed over there is gone for later waits, so wait
    /// for lines in the order they are printed.
    /// </summary>
    private readonly BlockingCollection<string> m_Lines = new();
    private readonly ConcurrentQueue<string> m_All = new();

    private ServiceProcess(Process process)
    {
        m_Process = process;
        // Both handlers are attached before reading begins, so no early line is missed. They may
        // run at the same time, hence the concurrent collections.
        process.OutputDataReceived += (_, e) => Take(e.Data);
        process.ErrorDataReceived += (_, e) => Take(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Url { get; private set; } = "";

    public Process Process => m_Process;

    /// <summary>Every line printed so far, stdout and stderr together.</summary>
    public string Output => string.Join("\n", m_All);

    public static ServiceProcess Start(IEnumerable<string> arguments, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "BrakmoorRun.RankingServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        // Drops a database setting inherited from the test run. It comes before the caller's
        // variables so that a test can still set its own.
        info.Environment.Remove("BRAKMOOR_RANKING_DB");
        foreach (KeyValuePair<string, string> pair in environment ?? new Dictionary<string, string>())
        {
            info.Environment[pair.Key] = pair.Value;
        }
        return new ServiceProcess(Process.Start(info)!);
    }

    /// <summary>Waits for the line that names the bound address.</summary>
    public ServiceProcess WaitListening(TimeSpan timeout)
    {
        string line = WaitFor("Ranking service listening on", timeout);
        string message = JsonNode.Parse(line)!["Message"]!.GetValue<string>();
        // In "Ranking service listening on <address>" the words count from 0, so the address is
        // word 4.
        Url = message.Split(' ')[4];
        return this;
    }

    /// <summary>The first line from now on that contains the text.</summary>
    public string WaitFor(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        // The timeout covers the whole search, not each line. Max keeps the remainder from going
        // negative, since -1 would make TryTake wait forever.
        while (m_Lines.TryTake(out string? line, Math.Max(0, (int)(timeout - clock.Elapsed).TotalMilliseconds)))
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return line;
            }
        }
        throw new TimeoutException("No line with \"" + text + "\" within " + timeout + "; output:\n" + Output);
    }

    public void Signal(int signal)
    {
        using Process kill = Process.Start("kill", new[] { "-" + signal, m_Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public bool WaitForExit(TimeSpan timeout) => m_Process.WaitForExit(timeout);

    public void Dispose()
    {
        // A test that fails midway leaves the process running, so it is killed here.
        if (!m_Process.HasExited)
        {
            m_Process.Kill();
            m_Process.WaitForExit();
        }
        m_Process.Dispose();
    }

    private void Take(string? line)
    {
        // A null line marks the end of a stream.
        if (line != null)
        {
            // Recorded before it is offered to WaitFor, so a line that was found is already in
            // Output.
            m_All.Enqueue(line);
            m_Lines.Add(line);
        }
    }
}
