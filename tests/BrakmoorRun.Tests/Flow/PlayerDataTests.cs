/*
 * Checks how PlayerData loads, repairs and saves the volume settings in save.bin, byte for byte.
 * Most tests write a chosen record, call Create to read it, and then compare the singleton, the
 * file and the logged warnings. Save writes the values in memory back. Because PlayerData is one
 * shared instance, it is reset before and after each test, so that values in memory come from the
 * test itself. The later cases put a hard link, a pipe, a leftover temporary file or a full disk
 * in the way of a save.
 */
using System.Diagnostics;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Flow;

public sealed class PlayerDataTests : IDisposable
{
    /// <summary>
    /// The record expected after a first start, and also the one that replaces a damaged file when
    /// nothing was loaded before.
    /// </summary>
    private static readonly byte[] s_Fresh = { 0x01, 0, 0, 0, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF };

    private readonly TestWorld m_T = new();

    /// <summary>
    /// The folder is made here because many tests write save.bin before PlayerData has had a chance
    /// to create anything.
    /// </summary>
    public PlayerDataTests()
    {
        PlayerData.ResetInstance();
        Directory.CreateDirectory(m_T.Data.Path);
    }

    private string SaveFile => Path.Combine(m_T.Data.Path, "save.bin");

    public void Dispose()
    {
        PlayerData.ResetInstance();
        m_T.Dispose();
    }

    /// <summary>
    /// Builds the 16-byte record: the version as an int at offset 0, then master, music and SFX
    /// volume as floats at 4, 8 and 12. Tests use it both as input and as the expected file
    /// content.
    /// </summary>
    private static byte[] Record(int version, float a, float b, float c)
    {
        var bytes = new byte[16];
        BitConverter.TryWriteBytes(bytes.AsSpan(0), version);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), a);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), b);
        BitConverter.TryWriteBytes(bytes.AsSpan(12), c);
        return bytes;
    }

    [Fact]
    public void TheFirstStartWritesTheSixteenDefaultBytes()
    {
        PlayerData.Create();
        Assert.Equal(s_Fresh, File.ReadAllBytes(SaveFile));
        Assert.Equal(float.MinValue, PlayerData.Instance.masterVolume);
    }

    [Fact]
    public void StoredVolumesAreReadAndLaterVersionsShareTheLayout()
    {
        // Version 7 is read with the same layout as version 1, and the file keeps its 7 because
        // nothing is written back.
        File.WriteAllBytes(SaveFile, Record(7, -3f, -6f, -9f));
        PlayerData.Create();
        Assert.Equal((-3f, -6f, -9f), (PlayerData.Instance.masterVolume, PlayerData.Instance.musicVolume, PlayerData.Instance.SFXVolume));
        // Reading does not rewrite a good file.
        Assert.Equal(Record(7, -3f, -6f, -9f), File.ReadAllBytes(SaveFile));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ABadVersionIsRewrittenFromMemoryAndReadBack(int version)
    {
        PlayerData.Create();
        PlayerData.Instance.masterVolume = -1f;
        PlayerData.Instance.musicVolume = -2f;
        PlayerData.Instance.SFXVolume = -4f;
        // The file's 5s must not show up anywhere. With a version of 0 or below, the second Create
        // writes the values in memory, -1, -2 and -4, as version 1 and then reads that back.
        File.WriteAllBytes(SaveFile, Record(version, 5f, 5f, 5f));
        PlayerData.Create();
        Assert.Equal(Record(1, -1f, -2f, -4f), File.ReadAllBytes(SaveFile));
        Assert.Equal(-1f, PlayerData.Instance.masterVolume);
    }

    /// <summary>
    /// Lengths 0, 3 and 15; the last is one byte short of a full record.
    /// </summary>
    public static TheoryData<byte[]> BadFiles => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 0, 0 },
        new byte[15],
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ShortOrGarbageFilesAreRewrittenWithAWarning(byte[] content)
    {
        File.WriteAllBytes(SaveFile, content);
        PlayerData.Create();
        Assert.Equal(s_Fresh, File.ReadAllBytes(SaveFile));
        Assert.Single(m_T.Logs.Messages(LogLevel.Warning));
        Assert.Equal(float.MinValue, PlayerData.Instance.SFXVolume);
    }

    /// <summary>
    /// Usable volumes run from -80 to 0 with both ends included; -80.5 and 0.5 lie just outside.
    /// NaN needs its own row because every ordered comparison with it is false, so a check written
    /// as "below or above" would let it through.
    /// </summary>
    public static TheoryData<float, bool> Volumes => new()
    {
        { 3.1e26f, false },
        { -1e30f, false },
        { 0.5f, false },
        { -80.5f, false },
        { float.NaN, false },
        { float.PositiveInfinity, false },
        { float.NegativeInfinity, false },
        { -80f, true },
        { 0f, true },
        { -17.5f, true },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void AVolumeTheSlidersCannotWriteFallsBackAloneWithOneWarning(float music, bool usable)
    {
        // Version 4 tells the two outcomes apart: a good file still says 4, while a repaired one
        // is rewritten as version 1. With music at 0.5, the file becomes version 1 with -3,
        // float.MinValue and -9.
        File.WriteAllBytes(SaveFile, Record(4, -3f, music, -9f));
        PlayerData.Create();
        PlayerData data = PlayerData.Instance;
        float expected = usable ? music : float.MinValue;
        Assert.Equal((-3f, expected, -9f), (data.masterVolume, data.musicVolume, data.SFXVolume));
        // The good volumes stay; the bad one is stored as "not captured yet" (a good file is not rewritten).
        Assert.Equal(Record(usable ? 4 : 1, -3f, expected, -9f), File.ReadAllBytes(SaveFile));
        if (usable)
        {
            Assert.Empty(m_T.Logs.Messages(LogLevel.Warning));
        }
        else
        {
            Assert.Contains("music volume", Assert.Single(m_T.Logs.Messages(LogLevel.Warning)), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void CreateTwiceReadsTwiceAndWritesNothingForAGoodFile()
    {
        File.WriteAllBytes(SaveFile, Record(1, -1f, -1f, -1f));
        PlayerData.Create();
        PlayerData.Instance.masterVolume = 0f;
        var stamp = File.GetLastWriteTimeUtc(SaveFile);
        // Moving the timestamp back an hour exposes a rewrite even if it stored the same bytes or
        // fell within the clock's resolution. The 0 set in memory is lost, since a second Create
        // reads the file again.
        File.SetLastWriteTimeUtc(SaveFile, stamp.AddHours(-1));
        PlayerData.Create();
        Assert.Equal(-1f, PlayerData.Instance.masterVolume);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(SaveFile));
    }

    [Fact]
    public void SavingKeepsBytesAfterTheRecord()
    {
        // Two bytes beyond the 16 of the record must come through a save unchanged, so the length
        // stays 18 while the music volume at offset 8 changes.
        byte[] longer = Record(1, -1f, -1f, -1f).Concat(new byte[] { 9, 9 }).ToArray();
        File.WriteAllBytes(SaveFile, longer);
        PlayerData.Create();
        PlayerData.Instance.musicVolume = -20f;
        PlayerData.Instance.Save();
        byte[] after = File.ReadAllBytes(SaveFile);
        Assert.Equal(18, after.Length);
        Assert.Equal(new byte[] { 9, 9 }, after[16..]);
        Assert.Equal(-20f, BitConverter.ToSingle(after, 8));
    }

    [Fact]
    public void ASaveReplacesTheFileInsteadOfWritingIntoIt()
    {
        // A second name for the old file: written in place, it would change too, and a crash in
        // the middle would leave a file that is neither the old record nor the new one.
        File.WriteAllBytes(SaveFile, Record(1, -1f, -1f, -1f));
        // Without -s, ln makes a hard link, so both names lead to the same file. Once save.bin is
        // replaced, the witness still leads to the old content.
        string witness = SaveFile + ".witness";
        var ln = new ProcessStartInfo("ln");
        ln.ArgumentList.Add(SaveFile);
        ln.ArgumentList.Add(witness);
        using (Process p = Process.Start(ln)!)
        {
            p.WaitForExit();
            Assert.Equal(0, p.ExitCode);
        }
        PlayerData.Create();
        PlayerData.Instance.masterVolume = -8f;
        PlayerData.Instance.Save();
        Assert.Equal(Record(1, -8f, -1f, -1f), File.ReadAllBytes(SaveFile));
        Assert.Equal(Record(1, -1f, -1f, -1f), File.ReadAllBytes(witness));
        Assert.False(File.Exists(SaveFile + DurableFile.TempSuffix));
    }

    [Fact]
    public void APipeInPlaceOfTheFileIsAWarningAndTheSettingsStayInMemory()
    {
        Fifo.Make(SaveFile);
        // Opening a pipe with no partner at the other end can block forever, so the whole round of
        // Create and Save runs under a time limit.
        Fifo.Within(TimeSpan.FromSeconds(10), () =>
        {
            PlayerData.Create();
            PlayerData.Instance.masterVolume = -2f;
            PlayerData.Instance.Save();
        }, SaveFile);
        // The pipe must still be there: a save may not replace something that is not a regular
        // file.
        Assert.Equal(FileKind.Special, FileProbe.Kind(SaveFile));
        Assert.Equal(-2f, PlayerData.Instance.masterVolume);
        Assert.All(m_T.Logs.Messages(LogLevel.Warning), m => Assert.Contains("not a regular file", m, StringComparison.Ordinal));
        // Assert.All passes on an empty list, so this line is what proves that a warning was
        // logged.
        Assert.NotEmpty(m_T.Logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void WhatAnInterruptedSaveLeftIsRemovedAndTheRecordRead()
    {
        File.WriteAllBytes(SaveFile, Record(1, -5f, -5f, -5f));
        // Stands for a save cut off before its temporary file took the place of save.bin: the
        // complete record is read and the three-byte remnant removed.
        File.WriteAllBytes(SaveFile + DurableFile.TempSuffix, new byte[3]);
        PlayerData.Create();
        Assert.Equal(-5f, PlayerData.Instance.masterVolume);
        Assert.False(File.Exists(SaveFile + DurableFile.TempSuffix));
    }

    [SkippableFact]
    public void OnAFullDiskASaveFailsWithAWarningAndTheOldRecordStays()
    {
        using Mount? disk = Mount.TryTmpfs(16);
        Skip.If(disk == null, "needs root and mount for a tiny filesystem");
        // Using locals are disposed in reverse order, so this world is gone before the small
        // filesystem that holds its data folder.
        using var t = new TestWorld(data: new DataFolder(disk.Path));
        PlayerData.ResetInstance();
        File.WriteAllBytes(Path.Combine(disk.Path, "save.bin"), Record(1, -1f, -1f, -1f));
        // The disk is filled after the old record is in place, so reading works and the later save
        // is what runs out of space.
        disk.Fill(64 * 1024);
        PlayerData.Create();
        PlayerData.Instance.masterVolume = -9f;
        PlayerData.Instance.Save();
        Assert.Single(t.Logs.Messages(LogLevel.Warning), m => m.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(Record(1, -1f, -1f, -1f), File.ReadAllBytes(Path.Combine(disk.Path, "save.bin")));
        Assert.False(File.Exists(Path.Combine(disk.Path, "save.bin" + DurableFile.TempSuffix)));
        // The failed save costs nothing in memory: the new -9 stays in use for this run while the
        // disk keeps the old -1.
        Assert.Equal(-9f, PlayerData.Instance.masterVolume);
    }
}
