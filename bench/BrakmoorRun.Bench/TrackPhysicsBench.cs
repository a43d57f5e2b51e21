using System.Diagnostics;
using System.Numerics;
using BrakmoorRun.Content;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// Cost of a physics step that spawns nothing, in bytes and time: the volumes of a running track
/// (frozen after a warm-up), and 300 volumes along a line with a box sweeping through them.
/// </summary>
public static class TrackPhysicsBench
{
    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20_000;
        Log.ConsoleEnabled = false;

        using (var world = new World())
        {
            GameBootstrap.Start(world, new StartSettings { DemoTrack = true, Headless = true, Seed = 7 });
            for (int i = 0; i < 1200; i++)
            {
                world.RunFrame(1f / 60f);
            }
            Measure("track after 20 s", world, steps, null);
        }

        using (var world = new World())
        {
            for (int i = 0; i < 300; i++)
            {
                SceneObject obj = world.CreateObject("V" + i);
                obj.Layer = 9 + i % 3;
                obj.Node.Position = new Vector3((i % 3 - 1) * 1.5f, 0.6f, i * 2f);
                obj.Node.Rotation = EngineMath.Euler(0, i * 7f, 0);
                obj.AddComponent<TriggerVolume>().size = new Vector3(1f, 1.2f, 1.4f);
            }
            SceneObject runner = world.CreateObject("Runner");
            runner.AddComponent<TriggerVolume>().size = new Vector3(0.8f, 1.6f, 0.6f);
            world.Physics.Step();
            Measure("300 volumes, one moving", world, steps, step => runner.Node.Position = new Vector3(0, 0.8f, step * 0.03f % 600f));
        }
        return 0;
    }

    private static void Measure(string label, World world, int steps, Action<int>? move)
    {
        // Long enough for the runtime to finish optimising the step's code before it is timed.
        for (int i = 0; i < 20_000; i++)
        {
            move?.Invoke(i);
            world.Physics.Step();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            move?.Invoke(i);
            world.Physics.Step();
        }
        TimeSpan elapsed = Stopwatch.GetElapsedTime(start);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {world.Physics.VolumeCount} volumes, {world.Physics.OverlapCount} overlapping pairs, {world.Physics.NarrowTests} box tests per step");
        Console.WriteLine($"  {allocated / (double)steps:F2} bytes allocated per step, {elapsed.TotalMilliseconds * 1000 / steps:F2} µs per step");
    }
}
