using System.Diagnostics;

namespace BrakmoorRun.Tests.Harness;

/// <summary>
/// A real filesystem condition for a test: a tiny tmpfs that fills up, or a read-only bind mount
/// (root ignores permission bits, so a read-only folder needs the mount). Needs root and mount;
/// where either is missing the factory returns null and the test skips.
/// </summary>
internal sealed class Mount : IDisposable
{
    private Mount(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>A fresh tmpfs of <paramref name="kilobytes"/> at a new temporary folder.</summary>
    public static Mount? TryTmpfs(int kilobytes)
    {
        string path = NewFolder("tmpfs");
        return Run("mount", "-t", "tmpfs", "-o", "size=" + kilobytes + "k", "tmpfs", path) ? new Mount(path) : Abandon(path);
    }

    /// <summary>A read-only view of <paramref name="source"/> at a new temporary folder.</summary>
    public static Mount? TryReadOnly(string source)
    {
        string path = NewFolder("ro");
        return Run("mount", "--bind", "-o", "ro", source, path) ? new Mount(path) : Abandon(path);
    }

    /// <summary>Writes a file of <paramref name="bytes"/> into the mount, or as much of it as fits.</summary>
    public void Fill(int bytes)
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        try
        {
            filler.Write(new byte[bytes]);
        }
        catch (IOException)
        {
            // Full: that was the point.
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    private static string NewFolder(string what)
    {
        string path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "BrakmoorRun-" + what + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    private static Mount? Abandon(string path)
    {
        Directory.Delete(path);
        return null;
    }

    private static bool Run(string file, params string[] args)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return false;
        }
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args)
            {
                info.ArgumentList.Add(a);
            }
            using Process p = Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
