using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Flow;

public sealed class PlayerDataTests : IDisposable
{
    private static readonly byte[] s_Fresh = { 0x01, 0, 0, 0, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF, 0xFF, 0xFF, 0x7F, 0xFF };

    private readonly TestWorld m_T = new();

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
        File.WriteAllBytes(SaveFile, Record(version, 5f, 5f, 5f));
        PlayerData.Create();
        Assert.Equal(Record(1, -1f, -2f, -4f), File.ReadAllBytes(SaveFile));
        Assert.Equal(-1f, PlayerData.Instance.masterVolume);
    }

    public static TheoryData<byte[]> BadFiles => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 0, 0 },
        new byte[15],
        Record(1, float.NaN, 0, 0),
        Record(3, 0, float.PositiveInfinity, 0),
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

    [Fact]
    public void CreateTwiceReadsTwiceAndWritesNothingForAGoodFile()
    {
        File.WriteAllBytes(SaveFile, Record(1, -1f, -1f, -1f));
        PlayerData.Create();
        PlayerData.Instance.masterVolume = 0f;
        var stamp = File.GetLastWriteTimeUtc(SaveFile);
        File.SetLastWriteTimeUtc(SaveFile, stamp.AddHours(-1));
        PlayerData.Create();
        Assert.Equal(-1f, PlayerData.Instance.masterVolume);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(SaveFile));
    }

    [Fact]
    public void SavingKeepsBytesAfterTheRecord()
    {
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
}
