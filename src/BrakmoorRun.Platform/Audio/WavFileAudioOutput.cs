/*
 * Streams float samples to disk behind a 44-byte header that is written twice. The constructor
 * writes it with a data size of zero to hold its place, Write appends samples and counts their
 * bytes, and Dispose goes back to fill in the sizes before closing. That byte count is the only
 * source for both the header's sizes and the frame count.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BrakmoorRun.Platform;

/// <summary>
/// Records the mix into a WAV file (32-bit float, stereo): one sample frame per frame of game time,
/// so a headless session's file is its exact soundtrack. The header's sizes are written on dispose.
/// </summary>
public sealed class WavFileAudioOutput : IAudioOutput
{
    private const int k_HeaderBytes = 44;
    private readonly FileStream m_Stream;
    private long m_DataBytes;
    private bool m_Disposed;

    public WavFileAudioOutput(string path, int sampleRate = AudioSystem.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Qualified in full because the Path property hides the System.IO class here.
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        Path = path;
        SampleRate = sampleRate;
        m_Stream = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        WriteHeader();
    }

    public string Path { get; }

    public int SampleRate { get; }

    /// <summary>
    /// A frame is two 4-byte floats, so 960 floats make 3840 bytes and 480 frames.
    /// </summary>
    public long FramesWritten => m_DataBytes / 8;

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        // Blocks arriving after disposal are dropped silently instead of throwing.
        if (m_Disposed)
        {
            return;
        }
        ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(interleavedStereo);
        if (BitConverter.IsLittleEndian)
        {
            m_Stream.Write(bytes);
        }
        else
        {
            Span<byte> one = stackalloc byte[4];
            foreach (float s in interleavedStereo)
            {
                BinaryPrimitives.WriteSingleLittleEndian(one, s);
                m_Stream.Write(one);
            }
        }
        m_DataBytes += bytes.Length;
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[k_HeaderBytes];
        // Capped so that adding the header size below cannot overflow 32 bits.
        uint data = (uint)Math.Min(m_DataBytes, uint.MaxValue - k_HeaderBytes);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 3840 data bytes give 3876.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + k_HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)SampleRate * 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], 8);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 32);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        m_Stream.Position = 0;
        m_Stream.Write(h);
        // Returns to the end of the samples, by the uncapped count, so the next write appends.
        m_Stream.Position = k_HeaderBytes + m_DataBytes;
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }
        m_Disposed = true;
        // Must come before the stream is closed, as it seeks and writes.
        WriteHeader();
        m_Stream.Dispose();
    }
}
