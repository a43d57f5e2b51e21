/*
 * Checks that a durable write gathers its bytes in a temporary file beside the target and replaces
 * the target only once the writer callback has finished. The tests also cover which leftover
 * temporary files may be deleted, judged by the process id in the name and the file's age. Each
 * test works in its own folder, so it can demand an exact list of the files left there.
 */
using System.Diagnostics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Platform;

public sealed class DurableFileTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brakmoor-durable-" + Guid.NewGuid().ToString("N"));

    public DurableFileTests() => Directory.CreateDirectory(m_Folder);

    private string Target => Path.Combine(m_Folder, "save.bin");

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void TwoWritesInFlightOnOneFileBothLandAndNeitherRemovesTheOther()
    {
        // The second game's start (leftover clean-up, then its own save) runs while the first is mid-write.
        DurableFile.Write(Target, stream =>
        {
            stream.Write([1, 1]);
            // Refuses because the outer write's temporary file carries the id of this running
            // process.
            Assert.False(DurableFile.RemoveTemp(Target));
            DurableFile.Write(Target, [2, 2, 2]);
            Assert.Equal([2, 2, 2], File.ReadAllBytes(Target));
            stream.Write([1]);
        });
        // The outer write finishes last, so its content replaces that of the nested one.
        Assert.Equal([1, 1, 1], File.ReadAllBytes(Target));
        Assert.Equal(["save.bin"], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The caller owns the process. Disposing it only releases the handle, so a long-running one
    /// must also be killed.
    /// </summary>
    private static Process Start(string program, string argument)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false };
        info.ArgumentList.Add(argument);
        return Process.Start(info)!;
    }

    [Fact]
    public void OnlyLeftoversNoLiveWriterCanOwnAreRemoved()
    {
        using Process live = Start("sleep", "600");
        using Process gone = Start("true", "");
        // The id must belong to an ended process before the clean-up looks at it.
        gone.WaitForExit();
        try
        {
            // (name, age, removed)
            var cases = new (string Name, TimeSpan Age, bool Removed)[]
            {
                ("save.bin.tmp", TimeSpan.Zero, true),                       // an older build's fixed name
                ($"save.bin.{gone.Id}.1.tmp", TimeSpan.Zero, true),          // its writer has ended
                ($"save.bin.{live.Id}.1.tmp", TimeSpan.Zero, false),         // another game is writing it
                ($"save.bin.{live.Id}.2.tmp", TimeSpan.FromHours(3), true),  // no write takes that long
                ($"save.bin.{Environment.ProcessId}.9.tmp", TimeSpan.Zero, false),
                ($"save.bin.x.1.tmp", TimeSpan.Zero, false),                 // not a name writes use
                ($"other.bin.{gone.Id}.1.tmp", TimeSpan.Zero, false),        // beside another file
            };
            foreach (var c in cases)
            {
                string file = Path.Combine(m_Folder, c.Name);
                File.WriteAllBytes(file, [7]);
                // Set after the content, since writing would reset the time to now.
                File.SetLastWriteTimeUtc(file, DateTime.UtcNow - c.Age);
            }
            // True reports that at least one file was removed.
            Assert.True(DurableFile.RemoveTemp(Target));
            Assert.All(cases, c => Assert.True(File.Exists(Path.Combine(m_Folder, c.Name)) != c.Removed, c.Name));
        }
        finally
        {
            live.Kill();
            live.WaitForExit();
        }
    }

    [Fact]
    public void AFailedWriteLeavesNoTemporaryFileAndTheOldContent()
    {
        File.WriteAllBytes(Target, [5]);
        // Throws before a byte is written, so the target must keep its old content.
        Assert.Throws<IOException>(() => DurableFile.Write(Target, _ => throw new IOException("disk gone")));
        Assert.Equal([5], File.ReadAllBytes(Target));
        Assert.Equal(["save.bin"], Directory.GetFiles(m_Folder).Select(Path.GetFileName));
    }
}
