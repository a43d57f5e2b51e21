using System.Diagnostics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Scripted frames of a headless world, timed in rounds: a warm-up first (pools, caches and the
/// compiler settle), then each round's time and main-thread allocation per frame.
/// </summary>
internal static class FrameRounds
{
    public const float Frame = 1f / 60f;

    /// <summary><paramref name="script"/> runs before each frame with the frame's index in its round.</summary>
    public static List<(double Micros, double Bytes)> Measure(World world, int frames, Action<int> script, int warmUp = 2000, int rounds = 5)
    {
        for (int i = 0; i < warmUp; i++)
        {
            script(i);
            world.RunFrame(Frame);
        }
        var results = new List<(double Micros, double Bytes)>(rounds);
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                script(i);
                world.RunFrame(Frame);
            }
            results.Add((Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames));
        }
        return results;
    }
}
