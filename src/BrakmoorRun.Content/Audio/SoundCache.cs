using System.Runtime.InteropServices;
using System.Text;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Audio;

/// <summary>
/// The synthesised clips kept in one file of the data folder, so a start reads them instead of
/// making them again. The file names the build of the synthesiser that made it: a file from another
/// build, a damaged or cut-short one, or anything else in its place is not used, and the clips are
/// made anew. Format: a magic, that build's id, the sample rate and the clips' names and lengths,
/// then every clip's samples as little-endian floats, then a checksum of the samples.
/// </summary>
public sealed class SoundCache
{
    public const string FileName = "sounds.cache";

    private const int k_MaxClips = 1000;
    private const int k_MaxNameBytes = 256;
    private static readonly byte[] s_Magic = "BRKSND01"u8.ToArray();
    // Every update of the game leaves such a file behind: expected, so no warning.
    private const string k_OtherBuild = "it was made by another build of the game";

    private readonly DataFolder m_Folder;

    public SoundCache(DataFolder folder)
    {
        m_Folder = folder;
        Path = System.IO.Path.Combine(folder.Path, FileName);
    }

    public string Path { get; }

    /// <summary>The build of the synthesiser: any change to it makes its clips differ.</summary>
    public static Guid Build => typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// The clips of the file, when it holds exactly <paramref name="names"/> in that order, made by
    /// this build at this rate; otherwise null, with the reason in the log (a missing file is no fault).
    /// </summary>
    public Dictionary<string, AudioClip>? Load(IReadOnlyList<string> names, int sampleRate)
    {
        try
        {
            FileKind kind = m_Folder.Kind(Path);
            if (kind == FileKind.Missing)
            {
                Log.Info("No sound cache yet: the sounds are made and kept in {0}", Path);
                return null;
            }
            using Stream stream = m_Folder.OpenRead(Path);
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            string? fault = ReadHeader(reader, names, sampleRate, out (int Channels, int Frames)[] shapes);
            if (fault != null)
            {
                return Refuse(fault);
            }
            var clips = new Dictionary<string, AudioClip>(names.Count, StringComparer.Ordinal);
            ulong sum = Checksum.Start;
            for (int i = 0; i < names.Count; i++)
            {
                AudioClip clip = AudioClip.Read(stream, names[i], shapes[i].Channels, sampleRate, shapes[i].Frames);
                sum = Checksum.Add(sum, clip.Samples);
                clips.Add(names[i], clip);
            }
            if (reader.ReadUInt64() != sum)
            {
                return Refuse("its samples do not match their checksum");
            }
            if (stream.ReadByte() != -1)
            {
                return Refuse("it runs on past its end");
            }
            return clips;
        }
        catch (EndOfStreamException)
        {
            return Refuse("it is cut short");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Refuse(e.Message);
        }
    }

    /// <summary>Writes the clips, in order, whole or not at all; a failure is logged and the game goes on without the file.</summary>
    public void Save(IReadOnlyList<AudioClip> clips, int sampleRate)
    {
        try
        {
            m_Folder.WriteAtomically(Path, stream =>
            {
                using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
                writer.Write(s_Magic);
                writer.Write(Build.ToByteArray());
                writer.Write(sampleRate);
                writer.Write(clips.Count);
                foreach (AudioClip clip in clips)
                {
                    byte[] name = Encoding.UTF8.GetBytes(clip.Name);
                    writer.Write(name.Length);
                    writer.Write(name);
                    writer.Write(clip.Channels);
                    writer.Write(clip.FrameCount);
                }
                writer.Flush();
                ulong sum = Checksum.Start;
                foreach (AudioClip clip in clips)
                {
                    clip.Write(stream);
                    sum = Checksum.Add(sum, clip.Samples);
                }
                writer.Write(sum);
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("The sound cache could not be written to {0} ({1}); the sounds will be made again at the next start", Path, e.Message);
        }
    }

    private static string? ReadHeader(BinaryReader reader, IReadOnlyList<string> names, int sampleRate, out (int Channels, int Frames)[] shapes)
    {
        shapes = Array.Empty<(int, int)>();
        if (!reader.ReadBytes(s_Magic.Length).AsSpan().SequenceEqual(s_Magic))
        {
            return "it is not a sound cache";
        }
        if (new Guid(reader.ReadBytes(16)) != Build)
        {
            return k_OtherBuild;
        }
        if (reader.ReadInt32() != sampleRate)
        {
            return "its sample rate differs";
        }
        int count = reader.ReadInt32();
        if (count != names.Count || count > k_MaxClips)
        {
            return "it holds another set of sounds";
        }
        shapes = new (int, int)[count];
        for (int i = 0; i < count; i++)
        {
            int length = reader.ReadInt32();
            if (length < 0 || length > k_MaxNameBytes)
            {
                return "a sound's name is out of range";
            }
            byte[] name = reader.ReadBytes(length);
            if (name.Length != length)
            {
                throw new EndOfStreamException();
            }
            if (Encoding.UTF8.GetString(name) != names[i])
            {
                return "it holds another set of sounds";
            }
            int channels = reader.ReadInt32();
            int frames = reader.ReadInt32();
            if (channels is not (1 or 2) || frames < 0 || frames > AudioClip.MaxReadFrames)
            {
                return "a sound's length is out of range";
            }
            shapes[i] = (channels, frames);
        }
        return null;
    }

    private Dictionary<string, AudioClip>? Refuse(string reason)
    {
        if (ReferenceEquals(reason, k_OtherBuild))
        {
            Log.Info("The sound cache {0} is from another build of the game; the sounds are made anew", Path);
            return null;
        }
        Log.Warning("The sound cache {0} is not usable ({1}); the sounds are made anew", Path, reason);
        return null;
    }

    /// <summary>FNV-1a over the samples' bits: cheap next to reading them, and any flipped bit shows.</summary>
    private static class Checksum
    {
        public const ulong Start = 14695981039346656037UL;

        public static ulong Add(ulong sum, ReadOnlySpan<float> samples)
        {
            foreach (uint word in MemoryMarshal.Cast<float, uint>(samples))
            {
                sum = (sum ^ word) * 1099511628211UL;
            }
            return sum;
        }
    }
}
