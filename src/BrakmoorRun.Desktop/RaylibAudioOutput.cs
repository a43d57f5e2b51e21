using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The window's audio device: one raylib stream of 32-bit float stereo, fed from a ring of the mixer's
/// blocks. The ring is bounded, and so is the number of stream buffers fed per frame, because a device
/// that is not paced in real time (the ALSA file sink) asks for buffers as fast as it is asked.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private const int k_Channels = 2;
    private const int k_StreamBufferFrames = 1024;
    private const int k_RingFrames = AudioSystem.DefaultSampleRate / 4;
    private const int k_MaxBuffersPerFrame = 2;

    private readonly float[] m_Ring = new float[k_RingFrames * k_Channels];
    private readonly float[] m_Staging = new float[k_StreamBufferFrames * k_Channels];
    private AudioStream m_Stream;
    private int m_ReadFrame;
    private int m_Count;
    private bool m_Open;

    private RaylibAudioOutput()
    {
    }

    public int SampleRate => AudioSystem.DefaultSampleRate;

    /// <summary>Frames dropped because the device fell more than the ring behind.</summary>
    public long DroppedFrames { get; private set; }

    /// <summary>Opens the default device; throws when there is none (the host then runs silent).</summary>
    public static RaylibAudioOutput Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            throw new InvalidOperationException("no audio device could be opened");
        }
        var output = new RaylibAudioOutput();
        Raylib.SetAudioStreamBufferSizeDefault(k_StreamBufferFrames);
        output.m_Stream = Raylib.LoadAudioStream((uint)output.SampleRate, 32, k_Channels);
        if (!Raylib.IsAudioStreamValid(output.m_Stream))
        {
            Raylib.CloseAudioDevice();
            throw new InvalidOperationException("the audio stream could not be created");
        }
        // The device mixes a centred stream at 0.6875 (its pan law): make up for it so the device plays the mix as mixed.
        Raylib.SetAudioStreamVolume(output.m_Stream, 1f / 0.6875f);
        Raylib.PlayAudioStream(output.m_Stream);
        output.m_Open = true;
        return output;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (!m_Open)
        {
            return;
        }
        Append(interleavedStereo);
        Feed();
    }

    private void Append(ReadOnlySpan<float> samples)
    {
        int frames = samples.Length / k_Channels;
        for (int f = 0; f < frames; f++)
        {
            if (m_Count == k_RingFrames)
            {
                // Keep the latency bounded: the oldest sound goes.
                m_ReadFrame = (m_ReadFrame + 1) % k_RingFrames;
                m_Count--;
                DroppedFrames++;
            }
            int write = (m_ReadFrame + m_Count) % k_RingFrames;
            m_Ring[write * 2] = samples[f * 2];
            m_Ring[write * 2 + 1] = samples[f * 2 + 1];
            m_Count++;
        }
    }

    private void Feed()
    {
        for (int fed = 0; fed < k_MaxBuffersPerFrame && m_Count >= k_StreamBufferFrames; fed++)
        {
            if (!Raylib.IsAudioStreamProcessed(m_Stream))
            {
                return;
            }
            for (int f = 0; f < k_StreamBufferFrames; f++)
            {
                int read = (m_ReadFrame + f) % k_RingFrames;
                m_Staging[f * 2] = m_Ring[read * 2];
                m_Staging[f * 2 + 1] = m_Ring[read * 2 + 1];
            }
            m_ReadFrame = (m_ReadFrame + k_StreamBufferFrames) % k_RingFrames;
            m_Count -= k_StreamBufferFrames;
            fixed (float* data = m_Staging)
            {
                Raylib.UpdateAudioStream(m_Stream, data, k_StreamBufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!m_Open)
        {
            return;
        }
        m_Open = false;
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>The session's sound output: the device in a window, a WAV recording with --audio-out, both, or none.</summary>
internal static partial class HostHooks
{
    static partial void CreateAudioOutput(HostOptions options, ref IAudioOutput? output)
    {
        IAudioOutput? device = null;
        if (!options.Headless)
        {
            try
            {
                device = RaylibAudioOutput.Open();
            }
            catch (Exception e)
            {
                Log.Warning("Audio device unavailable, running silent: " + e.Message);
            }
        }
        IAudioOutput? recording = null;
        if (!string.IsNullOrEmpty(options.Settings.AudioOut))
        {
            recording = new WavFileAudioOutput(options.Settings.AudioOut);
            Log.Info("Recording the sound to {0}", options.Settings.AudioOut);
        }
        output = device != null && recording != null ? new SplitAudioOutput(device, recording) : device ?? recording;
    }
}
