/*
 * Sets up a world whose audio goes to an output that throws the samples away, then times
 * `world.Audio.Mix` one 60th of a second at a time. `Run` starts the stems and looping voices,
 * lets `Warm` play through some audio, and then alternates `Refire`, which starts one-shots on a
 * fixed schedule, with a timed mix. `Warm` and the measured loop share the same sources and
 * schedule. The summed mixing time is finally set against the seconds of audio produced.
 */
using System.Diagnostics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Mixing cost: 4 looping stems plus 16 voices (loops and overlapping one-shots, varied pitch) mixed
/// for a stretch of audio into a discarding output; reports the share of one core per second of audio
/// and the bytes the mixing allocated.
/// </summary>
public static class AudioBench
{
    private sealed class DiscardOutput : IAudioOutput
    {
        public int SampleRate => AudioSystem.DefaultSampleRate;

        public float Checksum;

        /// <summary>
        /// Reads one sample per block, so the output adds next to no cost of its own; a block must
        /// hold at least one sample.
        /// </summary>
        public void Write(ReadOnlySpan<float> interleavedStereo) => Checksum += interleavedStereo[0];

        public void Dispose()
        {
        }
    }

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 120;
        Log.ConsoleEnabled = false;
        var output = new DiscardOutput();
        using var world = new World(new WorldServices { AudioOutput = output });
        GameAudioLibrary library = GameAudioLibrary.Shared;
        // Blocks until the clips are ready, so no synthesis runs during the timed mixing.
        library.WarmUp().Wait();
        AudioMixer mixer = world.Audio.Mixer;
        for (int i = 0; i < ClipNames.Stems.Length; i++)
        {
            AudioSource stem = world.CreateObject("stem" + i).AddComponent<AudioSource>();
            stem.clip = library.Get(ClipNames.Stems[i]);
            stem.loop = true;
            stem.volume = 0.1f;
            stem.outputAudioMixerGroup = mixer.Music;
            stem.Play();
        }
        string[] loops = { ClipNames.MainLoop, ClipNames.ProtectionLoop, ClipNames.LobbyLoop, ClipNames.TravelLoop };
        var oneShots = new List<AudioSource>();
        for (int i = 0; i < 16; i++)
        {
            AudioSource voice = world.CreateObject("voice" + i).AddComponent<AudioSource>();
            voice.outputAudioMixerGroup = i < 4 ? mixer.Music : mixer.Effects;
            // Voices 0, 3, 6, 9, 12 and 15 play at 1.2 times the speed, so the mix holds both
            // shifted and unshifted voices.
            voice.pitch = i % 3 == 0 ? 1.2f : 1f;
            voice.volume = 0.5f;
            if (i < 4)
            {
                voice.clip = library.Get(loops[i]);
                voice.loop = true;
                voice.Play();
            }
            else
            {
                // Every source holds a looping voice; one-shots come on top of them.
                voice.clip = library.Get(i % 2 == 0 ? ClipNames.ProtectionLoop : ClipNames.Stems[i % 4]);
                voice.loop = true;
                voice.Play();
                // Only voices 4 to 15 are collected, so twelve sources take turns with the
                // one-shots.
                oneShots.Add(voice);
            }
        }
        AudioClip step = library.Get(ClipNames.DirtFootsteps[0]);
        AudioClip hit = library.Get(ClipNames.Hit);
        // One-shots are re-fired between frames, as the game does; only the mixing is timed.
        const int k_FramesPerSecond = 60;
        // Sample frames to mix per tick: at 48,000 Hz this is 800. The division is whole, so a
        // rate that 60 does not divide would mix slightly less than a second of audio per 60
        // ticks.
        int framesPerTick = AudioSystem.DefaultSampleRate / k_FramesPerSecond;
        int ticks = seconds * k_FramesPerSecond;
        Warm(world, oneShots, step, hit, framesPerTick);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long elapsed = 0;
        int maxVoices = 0;
        for (int t = 0; t < ticks; t++)
        {
            // Starting one-shots is left out of the time but counted in the allocated bytes.
            Refire(oneShots, step, hit, t);
            long start = Stopwatch.GetTimestamp();
            world.Audio.Mix(framesPerTick);
            elapsed += Stopwatch.GetTimestamp() - start;
            // Read after each mix, because the number of voices rises and falls as one-shots start
            // and end.
            maxVoices = Math.Max(maxVoices, world.Audio.VoiceCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        double ms = elapsed * 1000.0 / Stopwatch.Frequency;
        double perSecond = ms / seconds;
        Console.WriteLine($"audio mix: {seconds} s of 48 kHz stereo, up to {maxVoices} voices (4 stems + 16 looping sources + one-shots)");
        // One second has 1,000 ms, so ms per second divided by 10 is a percentage: 5 ms per second
        // of audio is 0.5 % of a core.
        Console.WriteLine($"  mixing time: {ms:F1} ms total, {perSecond:F3} ms per second of audio = {perSecond / 10.0:F3} % of one core (goal < 2 %)");
        Console.WriteLine($"  allocated while mixing (one-shot starts included): {allocated} bytes (goal 0)");
        return 0;
    }

    private static void Warm(World world, List<AudioSource> oneShots, AudioClip step, AudioClip hit, int frames)
    {
        // 600 ticks give 60 one-shots, so each of the twelve sources has fired five times before
        // measuring.
        for (int t = 0; t < 600; t++)
        {
            Refire(oneShots, step, hit, t);
            world.Audio.Mix(frames);
        }
    }

    private static void Refire(List<AudioSource> oneShots, AudioClip step, AudioClip hit, int tick)
    {
        // Fires on each tenth tick, which is six one-shots per second of audio.
        if (tick % 10 != 0)
        {
            return;
        }
        // Goes round the sources in order: tick 130 is the 14th shot and lands on index 13 % 12 =
        // 1. The list must not be empty.
        AudioSource source = oneShots[(tick / 10) % oneShots.Count];
        // Ticks 0, 50, 100 and so on play the hit, so one shot in five is a hit and the other four
        // are footsteps.
        source.PlayOneShot(tick % 50 == 0 ? hit : step);
    }
}
