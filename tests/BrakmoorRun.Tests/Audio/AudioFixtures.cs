using System.Buffers.Binary;
using BrakmoorRun.Game.Audio;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Audio;

/// <summary>Clips with known content, a music player rig with four stems, and a WAV reader.</summary>
internal static class AudioFixtures
{
    public const int Rate = AudioSystem.DefaultSampleRate;

    /// <summary>A clip holding one value throughout: its level in the mix is exactly volume × value.</summary>
    public static AudioClip Constant(string name, float seconds, float value = 1f)
    {
        var samples = new float[(int)(seconds * Rate)];
        Array.Fill(samples, value);
        return new AudioClip(name, samples, 1, Rate);
    }

    /// <summary>A sine whose mean over any window of whole periods is zero.</summary>
    public static AudioClip Sine(string name, float seconds, float hz)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(2f * MathF.PI * hz * i / Rate);
        }
        return new AudioClip(name, samples, 1, Rate);
    }

    /// <summary>Forgets the shared settings record, as a fresh application start would.</summary>
    public static void ForgetPlayerData()
    {
        PlayerData.ResetInstance();
    }

    /// <summary>
    /// A music player with stems at 0, 0.25, 0.5 and 0.75 whose sources sit on the player's own object
    /// (not on children, so clip-voice operations leave them alone). The 0.5 stem plays a constant,
    /// the others sines, so the 0.5 stem's level can be read from the mean of the mix.
    /// </summary>
    public static MusicPlayer CreatePlayer(TestWorld world, string name = "MusicPlayer")
    {
        SceneObject obj = world.World.CreateObject(name);
        obj.SetActive(false);
        MusicPlayer player = obj.AddComponent<MusicPlayer>();
        player.mixer = world.World.Audio.Mixer;
        float[] thresholds = { 0f, 0.25f, 0.5f, 0.75f };
        player.stems = new MusicPlayer.Stem[thresholds.Length];
        for (int i = 0; i < thresholds.Length; i++)
        {
            AudioSource source = obj.AddComponent<AudioSource>();
            source.loop = true;
            source.playOnAwake = false;
            source.outputAudioMixerGroup = world.World.Audio.Mixer.Music;
            player.stems[i] = new MusicPlayer.Stem
            {
                source = source,
                clip = thresholds[i] == 0.5f ? Constant("stem_half", 1f) : Sine("stem_" + i, 1f, 100f * (i + 1)),
                startingSpeedRatio = thresholds[i],
            };
        }
        obj.SetActive(true);
        return player;
    }

    public static float[] ReadWavLeft(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(20)));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22));
        int dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40));
        Assert.Equal(bytes.Length - 44, dataBytes);
        int frames = dataBytes / 4 / channels;
        var left = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(44 + i * channels * 4));
        }
        return left;
    }

    public static float Mean(float[] samples, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += samples[i];
        }
        return (float)(sum / count);
    }
}

/// <summary>Stands in for the track: raises the speed ratio each physics step and hands it to the music player.</summary>
internal sealed class SpeedRamp : Component
{
    public float ratio;
    public float ratioPerSecond;
    public bool moving = true;

    protected override void OnPhysicsStep()
    {
        if (!moving)
        {
            return;
        }
        ratio += ratioPerSecond * World.Clock.DeltaTime;
        MusicPlayer.Instance!.UpdateVolumes(ratio);
    }
}
