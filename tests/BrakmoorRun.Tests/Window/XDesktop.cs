using System.Diagnostics;

namespace BrakmoorRun.Tests.Window;

/// <summary>
/// An X server of its own with a window manager, the processes started on it, and the game's log
/// file to wait on. Disposing stops them newest first and removes the folder.
/// </summary>
internal sealed class XDesktop : IDisposable
{
    private readonly List<Process> m_Background = new();

    public XDesktop(string folder, TimeSpan wait)
    {
        Folder = folder;
        Wait = wait;
    }

    public string Folder { get; }
    public TimeSpan Wait { get; }
    public string Display { get; private set; } = "";
    public string LogFile => Path.Combine(Folder, "data", "log.txt");

    /// <summary>The data and config folder options every game started here gets.</summary>
    public string[] Folders => new[] { "--data-dir", Path.Combine(Folder, "data"), "--config-dir", Path.Combine(Folder, "config") };

    /// <summary>Starts the server and the window manager, or skips when a tool the test needs is missing.</summary>
    public void Open(string screen, params string[] extraTools)
    {
        foreach (string tool in new[] { "Xvfb", "openbox", "xdotool" }.Concat(extraTools))
        {
            Skip.If(Which(tool) == null, tool + " is not installed");
        }
        // The server picks a free display and names it once it listens: suites run side by side.
        Process server = Process.Start(Info("Xvfb", new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }))!;
        m_Background.Add(server);
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(Wait) || string.IsNullOrWhiteSpace(number.Result))
        {
            throw new Xunit.Sdk.XunitException("Xvfb named no display within " + Wait.TotalSeconds + " s");
        }
        Display = ":" + number.Result.Trim();
        WaitFor(() => Tool("xdotool", "getdisplaygeometry").Code == 0, "the X server");
        Start("openbox");
    }

    /// <summary>The game's window once it is mapped.</summary>
    public string GameWindow()
    {
        string window = "";
        WaitFor(() => (window = Tool("xdotool", "search", "--name", "^BrakmoorRun$").Output.Split('\n')[0].Trim()).Length > 0, "the game window");
        return window;
    }

    public string ReadLog()
    {
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    public void WaitForLog(string text, int atLeast = 1) =>
        WaitFor(() => File.Exists(LogFile) && (atLeast == 0 || Occurrences(ReadLog(), text) >= atLeast), "the log line \"" + text + "\"" + (atLeast > 1 ? " " + atLeast + " times" : ""));

    public static int Occurrences(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }
        return count;
    }

    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Wait)
            {
                throw new Xunit.Sdk.XunitException("Timed out waiting for " + what + ". Log so far:\n" + (File.Exists(LogFile) ? ReadLog() : "(none)"));
            }
            Thread.Sleep(50);
        }
    }

    public Process Start(string file, params string[] args)
    {
        Process process = Process.Start(Info(file, args))!;
        // Drain the pipes so a chatty process never blocks on a full one.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        m_Background.Add(process);
        return process;
    }

    public (int Code, string Output) Tool(string file, params string[] args)
    {
        using Process process = Process.Start(Info(file, args))!;
        string output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    public static string? Which(string tool)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, tool)))
            {
                return Path.Combine(dir, tool);
            }
        }
        return null;
    }

    private ProcessStartInfo Info(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = Display;
        return info;
    }

    public void Dispose()
    {
        // Newest first: the game before the window manager before the X server.
        for (int i = m_Background.Count - 1; i >= 0; i--)
        {
            Process p = m_Background[i];
            try
            {
                if (!p.HasExited)
                {
                    p.Kill(entireProcessTree: true);
                    p.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
