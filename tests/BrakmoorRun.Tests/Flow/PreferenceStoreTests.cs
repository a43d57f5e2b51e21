/*
 * Runs JsonPreferenceStore against real files: values reaching disk on Flush, recovery from
 * corrupt content, a writer process killed mid-write, a pipe or a read-only folder in the way, and
 * leftovers of an interrupted write. A second store built on the same folder plays the part of a
 * restart, since it can know only what is on disk. The log is captured before a store is built,
 * because the warnings are part of the expected result.
 */
using System.Diagnostics;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;
using Writer = BrakmoorRun.StorageWriter.Program;

namespace BrakmoorRun.Tests.Flow;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives each its own
    /// folder. The folder is not created here; a test that plants a file before building a store
    /// must create it first.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "brakmoor-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture m_Logs;

    public PreferenceStoreTests()
    {
        Log.ConsoleEnabled = false;
        m_Logs = Log.Capture();
    }

    public void Dispose()
    {
        m_Logs.Dispose();
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, true);
        }
    }

    [Fact]
    public void ValuesSurviveAFlushAndARestart()
    {
        var store = new JsonPreferenceStore(m_Folder);
        store.SetString("Language", "pt-BR");
        store.SetInt("TOS", 1);
        store.SetString("MusicON", "false");
        Assert.True(store.HasKey("TOS"));
        // Setters change memory only; the file must not exist until Flush.
        Assert.False(File.Exists(store.FilePath));
        store.Flush();

        var again = new JsonPreferenceStore(m_Folder);
        Assert.Equal("pt-BR", again.GetString("Language"));
        Assert.Equal(1, again.GetInt("TOS"));
        Assert.Equal("false", again.GetString("MusicON", "true"));
        Assert.Equal(0, again.GetInt("Missing"));
        Assert.Equal("true", again.GetString("Missing", "true"));
        Assert.False(again.HasKey("Missing"));
    }

    /// <summary>
    /// Three ways to be unusable: an object cut short, valid JSON that is not an object, and
    /// control characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"Language\": \"en-US\", ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void ACorruptFileIsKeptAsideAndReplacedAtOnceByAGoodOne(string content)
    {
        Directory.CreateDirectory(m_Folder);
        string path = Path.Combine(m_Folder, JsonPreferenceStore.FileName);
        File.WriteAllText(path, content);
        var store = new JsonPreferenceStore(m_Folder);
        Assert.False(store.HasKey("Language"));
        Assert.Single(m_Logs.Messages(LogLevel.Warning));
        Assert.Equal(content, File.ReadAllText(path + JsonPreferenceStore.CorruptSuffix));
        // The next start finds a good file, with nothing to warn about.
        m_Logs.Clear();
        // Nothing called Flush on the first store, so whatever this one reads was left by the
        // first one's constructor.
        var next = new JsonPreferenceStore(m_Folder);
        Assert.Empty(m_Logs.Messages(LogLevel.Warning));
        next.SetInt("TOS", 1);
        next.Flush();
        Assert.Equal(1, new JsonPreferenceStore(m_Folder).GetInt("TOS"));
    }

    [Fact]
    public void AWriteKilledAtAnyMomentLeavesOneWholeRoundAndNoStrayFile()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "BrakmoorRun.StorageWriter.dll");
        var random = new Random(5);
        int lastSeen = 0;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(m_Folder);
            using Process child = Process.Start(info)!;
            // Holds a round number, not a count of lines. If the previous attempt ended at round
            // 3, a child that announces "flushed 4" ends the wait at once even when wanted is 2.
            // If the output ends before any announcement, it stays 0 and the progress check fails.
            int flushed = 0;
            int wanted = random.Next(1, 4);
            while (flushed < wanted && child.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith("flushed ", StringComparison.Ordinal))
                {
                    flushed = int.Parse(line[8..]);
                }
            }
            // Somewhere inside the next write: each takes a few milliseconds (a quarter megabyte, flushed to disk).
            Thread.Sleep(random.Next(0, 6));
            child.Kill();
            // Kill does not wait for the process to end; the folder must be quiet before a store
            // opens it.
            child.WaitForExit();
            Assert.True(flushed > lastSeen, "the writer made no progress");

            m_Logs.Clear();
            var store = new JsonPreferenceStore(m_Folder);
            Assert.Empty(m_Logs.Messages(LogLevel.Warning));
            int round = store.GetInt("Round");
            // The last round it announced, or the one after it if that reached the rename.
            Assert.InRange(round, flushed, flushed + 1);
            // Matching the payload to the round shows that both values came from the same write.
            Assert.Equal(Writer.Payload(round), store.GetString("Payload"));
            Assert.False(File.Exists(store.FilePath + DurableFile.TempSuffix));
            lastSeen = round;
        }
    }

    [Fact]
    public void APipeInPlaceOfTheFileIsAWarningAndIsLeftAlone()
    {
        Directory.CreateDirectory(m_Folder);
        string path = Path.Combine(m_Folder, JsonPreferenceStore.FileName);
        Fifo.Make(path);
        Fifo.Within(TimeSpan.FromSeconds(10), () =>
        {
            var store = new JsonPreferenceStore(m_Folder);
            store.SetString("Language", "en-US");
            store.Flush();
            Assert.Equal("en-US", store.GetString("Language"));
        }, path);
        Assert.Single(m_Logs.Messages(LogLevel.Warning), m => m.Contains("not a regular file", StringComparison.Ordinal));
        // A flush that renamed a new file over the path would have made this a regular one.
        Assert.Equal(FileKind.Special, FileProbe.Kind(path));
    }

    [SkippableFact]
    public void AReadOnlyFolderKeepsThePreferencesInMemoryAndSaysSoOnce()
    {
        // This store writes through the plain folder first: the bind mount needs an existing
        // source, and the read-only store needs a value to load.
        var first = new JsonPreferenceStore(m_Folder);
        first.SetString("Language", "pt-BR");
        first.Flush();
        using Mount? readOnly = Mount.TryReadOnly(m_Folder);
        Skip.If(readOnly == null, "needs root and mount for a read-only folder");
        var store = new JsonPreferenceStore(readOnly.Path);
        Assert.Equal("pt-BR", store.GetString("Language"));
        for (int i = 0; i < 3; i++)
        {
            store.SetInt("TOS", i);
            store.Flush();
        }
        Assert.Equal(2, store.GetInt("TOS"));
        Assert.Single(m_Logs.Messages(LogLevel.Warning), m => m.Contains("kept in memory", StringComparison.Ordinal));
    }

    [Fact]
    public void WhatAnInterruptedWriteLeftBesideTheFileIsRemoved()
    {
        var store = new JsonPreferenceStore(m_Folder);
        store.SetString("Language", "es-ES");
        store.Flush();
        // Half an object, which would not parse if the store took it for the real file.
        File.WriteAllText(store.FilePath + DurableFile.TempSuffix, "{ \"Language\": ");
        Assert.Equal("es-ES", new JsonPreferenceStore(m_Folder).GetString("Language"));
        Assert.False(File.Exists(store.FilePath + DurableFile.TempSuffix));
    }
}
