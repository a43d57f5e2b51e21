/*
 * Checks the file that keeps generated sounds between starts: what is saved comes back exactly,
 * and a file that does not fit is refused with a logged reason instead of an exception. Each test
 * has its own temporary folder and log capture. Most tests save a good file, alter its bytes or
 * the request, and load through a second SoundCache on the same folder, so nothing can come from
 * memory. The last test goes through GameAudioLibrary, which creates and reads the cache itself.
 */
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Audio;

public sealed class SoundCacheTests : IDisposable
{
    private const int k_Rate = 48_000;
    /// <summary>
    /// The second name has a letter outside ASCII, so it takes more bytes than characters in UTF-8.
    /// The first must stay plain ASCII, because the header offset in the damage test counts its
    /// characters as bytes.
    /// </summary>
    private static readonly string[] s_Names = { "beep", "loop_ä" };

    private readonly DataFolder m_Folder = DataFolder.Temporary();
    private readonly LogCapture m_Logs = Log.Capture();

    public SoundCacheTests()
    {
        Log.ConsoleEnabled = false;
        m_Folder.EnsureExists();
    }

    public void Dispose()
    {
        m_Logs.Dispose();
        if (Directory.Exists(m_Folder.Path))
        {
            // Deletes recursively, as some tests put a directory where the cache file belongs.
            Directory.Delete(m_Folder.Path, true);
        }
    }

    /// <summary>
    /// The clips follow the order of s_Names. The first is mono with 300 frames, and the second has
    /// 400 interleaved samples, which make 200 stereo frames.
    /// </summary>
    private static AudioClip[] Clips() => new[]
    {
        AudioClip.CopyOf(s_Names[0], Enumerable.Range(0, 300).Select(i => MathF.Sin(i * 0.1f)).ToArray(), 1, k_Rate),
        AudioClip.CopyOf(s_Names[1], Enumerable.Range(0, 400).Select(i => (i % 7) / 7f - 0.5f).ToArray(), 2, k_Rate),
    };

    private string Warnings(SoundCache cache) => Lines(cache, LogLevel.Warning);

    /// <summary>
    /// Keeps only messages that contain this cache's full path, so log lines from other code do not
    /// count. The result is empty when there are none.
    /// </summary>
    private string Lines(SoundCache cache, LogLevel level) =>
        string.Join("\n", m_Logs.Messages(level).Where(m => m.Contains(cache.Path, StringComparison.Ordinal)));

    [Fact]
    public void SavedClipsComeBackSampleForSample()
    {
        var cache = new SoundCache(m_Folder);
        AudioClip[] clips = Clips();
        cache.Save(clips, k_Rate);

        Dictionary<string, AudioClip>? loaded = new SoundCache(m_Folder).Load(s_Names, k_Rate);

        Assert.NotNull(loaded);
        foreach (AudioClip clip in clips)
        {
            AudioClip back = loaded[clip.Name];
            Assert.Equal(clip.Channels, back.Channels);
            Assert.Equal(clip.Frequency, back.Frequency);
            Assert.Equal(clip.Samples.ToArray(), back.Samples.ToArray());
        }
        Assert.Empty(Warnings(cache));
    }

    /// <summary>
    /// The first value picks the damage in the test below, and the second is a piece of the warning
    /// it must cause.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "cut", "cut short" },
        { "cut-header", "cut short" },
        { "flip-sample", "checksum" },
        { "trailing", "past its end" },
        { "magic", "not a sound cache" },
        { "rate", "sample rate" },
        { "names", "another set of sounds" },
        { "huge-length", "out of range" },
        { "empty", "not a sound cache" },
        { "folder", "not usable" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignFileIsNotUsedAndSaysWhy(string damage, string reason)
    {
        var cache = new SoundCache(m_Folder);
        cache.Save(Clips(), k_Rate);
        byte[] bytes = File.ReadAllBytes(cache.Path);
        // Header: magic 8, build 16, rate 4, count 4, then per clip: name length 4, name, channels 4, frames 4.
        int firstFrames = 8 + 16 + 4 + 4 + 4 + s_Names[0].Length + 4;
        string[] names = s_Names;
        int rate = k_Rate;
        switch (damage)
        {
            // Removes the end of the file but leaves the header whole, so the shortage shows only
            // against the lengths the header gives.
            case "cut": bytes = bytes[..^20]; break;
            // The clip count takes bytes 28 to 31, so a file of 30 bytes breaks off inside it.
            case "cut-header": bytes = bytes[..30]; break;
            // One flipped bit leaves the file's length as it was, and the expected reason is the
            // checksum.
            case "flip-sample": bytes[^40] ^= 0x10; break;
            case "trailing": bytes = bytes.Append((byte)0).ToArray(); break;
            case "magic": bytes[0] = (byte)'X'; break;
            // Here and in the next case the file stays good and the request differs.
            case "rate": rate = 44_100; break;
            case "names": names = new[] { "beep", "loop_a" }; break;
            // Replaces the first clip's frame count, at offset 8 + 16 + 4 + 4 + 4 + 4 + 4 = 44.
            // The load has to refuse such a length, not try to read that many samples.
            case "huge-length": BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, firstFrames); break;
            case "empty": bytes = Array.Empty<byte>(); break;
        }
        // A directory under the file's name makes opening fail, before any content can be judged.
        if (damage == "folder")
        {
            File.Delete(cache.Path);
            Directory.CreateDirectory(cache.Path);
        }
        else
        {
            File.WriteAllBytes(cache.Path, bytes);
        }

        Assert.Null(new SoundCache(m_Folder).Load(names, rate));
        Assert.Contains(reason, Warnings(cache), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileFromAnotherBuildIsMadeAnewWithoutAWarning()
    {
        // What every update of the game finds: expected, so an information line only.
        var cache = new SoundCache(m_Folder);
        cache.Save(Clips(), k_Rate);
        byte[] bytes = File.ReadAllBytes(cache.Path);
        // Byte 10 lies in the build field, bytes 8 to 23, and inverting all its bits is sure to
        // change it.
        bytes[10] ^= 0xFF;
        File.WriteAllBytes(cache.Path, bytes);

        Assert.Null(new SoundCache(m_Folder).Load(s_Names, k_Rate));
        Assert.Empty(Warnings(cache));
        Assert.Contains("another build", Lines(cache, LogLevel.Information), StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingFileIsNoFaultAndAFileThatCannotBeWrittenStopsNothing()
    {
        var cache = new SoundCache(m_Folder);
        Assert.Null(cache.Load(s_Names, k_Rate));
        Assert.Empty(Warnings(cache));

        Directory.CreateDirectory(cache.Path);
        // The directory blocks the write. The call itself is the check, since an exception from it
        // would fail the test.
        cache.Save(Clips(), k_Rate);
        Assert.True(Directory.Exists(cache.Path));
    }

    [Fact]
    public async Task TheLibraryMakesTheCacheOnceAndTheNextStartReadsTheSameSounds()
    {
        var first = new GameAudioLibrary();
        first.UseCache(m_Folder);
        AudioClip made = first.Get(ClipNames.MainLoop);
        // The file is written by a task that Get does not wait for. Reading before it completes
        // could find no file or half of one.
        await first.CacheWritten.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(File.Exists(Path.Combine(m_Folder.Path, SoundCache.FileName)));

        var next = new GameAudioLibrary();
        next.UseCache(m_Folder);
        AudioClip read = next.Get(ClipNames.MainLoop);
        // Already complete straight after Get: the file could be used, so there was nothing to
        // write.
        Assert.True(next.CacheWritten.IsCompleted);
        Assert.Equal(made.Samples.ToArray(), read.Samples.ToArray());
        Assert.Equal(made.FrameCount, read.FrameCount);
    }
}
