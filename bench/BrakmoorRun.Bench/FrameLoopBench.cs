/*
 * Fills a world with very light components and times its frames, so the figures show mostly the
 * loop's own cost. `Spinner` exercises the per-frame callback and `Ticker` keeps an endless task
 * cycling through three kinds of wait. `Run` creates both groups, warms the world up, then records
 * each frame's time and the bytes allocated across the whole loop.
 */
using System.Collections;
using System.Diagnostics;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>The bare frame loop with 1,000 per-frame components and 200 running timed tasks.</summary>
public static class FrameLoopBench
{
    private sealed class Spinner : Component
    {
        public float angle;

        /// <summary>
        /// Does a single addition, so nearly all the measured time is the call itself.
        /// </summary>
        protected override void OnUpdate() => angle += World.Clock.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int ticks;

        protected override void OnStart() => StartTask(Tick());

        private IEnumerator Tick()
        {
            // Created once and yielded on each pass, so the task does not allocate a new wait each
            // time round.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                ticks++;
                // One pass waits for a frame, then for 0.05 s, then for the end of a frame, so
                // tasks keep moving between the scheduler's different kinds of wait.
                yield return null;
                yield return wait;
                yield return Wait.EndOfFrame;
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        Log.ConsoleEnabled = false;
        using var world = new World();
        for (int i = 0; i < 1000; i++)
        {
            world.CreateObject("Spinner" + i).AddComponent<Spinner>();
        }
        for (int i = 0; i < 200; i++)
        {
            world.CreateObject("Ticker" + i).AddComponent<Ticker>();
        }
        const float dt = 1f / 60f;
        // Ten simulated seconds, enough for each task to go through its loop many times before
        // measuring.
        for (int i = 0; i < 600; i++)
        {
            world.RunFrame(dt);
        }
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // The mean comes from this total, which includes the timestamp calls; the median and p99
        // come from the single frame times.
        TimeSpan total = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        Console.WriteLine($"frames: {frames}, components with a per-frame callback: {world.UpdateCallbackCount}, running tasks: {world.Tasks.RunningCount}");
        Console.WriteLine($"bytes allocated per frame: {allocated / (double)frames:F2}");
        // Sorting puts the slowest frames last: with 20,000 frames, p99 is the entry at index
        // 19,800.
        Console.WriteLine($"time per frame: mean {total.TotalMilliseconds / frames * 1000:F1} µs, median {times[frames / 2] * 1000:F1} µs, p99 {times[(int)(frames * 0.99)] * 1000:F1} µs");
        return 0;
    }
}
