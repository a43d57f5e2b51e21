/*
 * Times the creation and warm-up of a fresh clip library, then adds up the length of its clips for
 * the report. If a folder is given, it goes through the same library again and writes each clip
 * there as a stereo WAV file.
 */
using System.Diagnostics;
using BrakmoorRun.Content.Audio;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>Synthesis time of the whole clip library (parallel warm-up); with a folder, writes every clip there as WAV.</summary>
public static class AudioClipsBench
{
    public static int Run(string[] args)
    {
        var watch = Stopwatch.StartNew();
        // A new instance is used instead of the shared one, so clips made earlier in the process
        // cannot shorten the measured time.
        var library = new GameAudioLibrary();
        library.WarmUp().Wait();
        watch.Stop();
        double seconds = 0;
        int count = 0;
        foreach (string name in library.Names)
        {
            AudioClip clip = library.Get(name);
            seconds += clip.Length;
            count++;
        }
        Console.WriteLine($"audio clips: {count} clips, {seconds:F1} s of audio synthesised in {watch.Elapsed.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores");
        if (args.Length > 0)
        {
            Directory.CreateDirectory(args[0]);
            foreach (string name in library.Names)
            {
                AudioClip clip = library.Get(name);
                // Disposed at the end of each pass, so one file is finished before the next is
                // opened.
                using var wav = new WavFileAudioOutput(Path.Combine(args[0], name + ".wav"), clip.Frequency);
                var stereo = new float[clip.FrameCount * 2];
                ReadOnlySpan<float> mono = clip.Samples;
                for (int i = 0; i < clip.FrameCount; i++)
                {
                    // The mono sample goes to both channels, left then right: sample 3 fills
                    // positions 6 and 7.
                    stereo[i * 2] = mono[i];
                    stereo[i * 2 + 1] = mono[i];
                }
                wav.Write(stereo);
            }
            Console.WriteLine("  written to " + args[0]);
        }
        return 0;
    }
}
