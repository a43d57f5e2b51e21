/*
 * Starts the real main scene with scripted touches, moves it to the travel character screen and
 * measures frames there under two kinds of input. `Look` leaves the touch device alone, while
 * `Swipe` plays a repeating finger gesture on it. `Measure` runs either script for a number of
 * frames and returns the averages. Both scripts are warmed up first, then measured in alternating
 * rounds, and the medians are reported. The exit code depends on the allocation while looking.
 */
using System.Diagnostics;
using System.Numerics;
using BrakmoorRun.Content;
using BrakmoorRun.Content.Scenes;
using BrakmoorRun.Content.Themes;
using BrakmoorRun.Game.Flow;
using BrakmoorRun.Game.Screens;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// The travel carousel in the real main scene at 540×960, headless: frames while the player looks
/// (display models idling, the screen's per-frame work), and frames in which a finger swipes to the
/// next character every 30 frames (a switch, a snap with its forced layout, a pose reset). Bytes
/// allocated per frame on the main thread are the goal (0 while looking).
/// </summary>
public static class CarouselBench
{
    private const float k_Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6_000;
        Log.ConsoleEnabled = false;
        var touches = new ScriptedInputDevice();
        // Preferences live in memory and data in a temporary folder, so the player's own saved
        // state neither affects the run nor is changed by it.
        using var world = new World(new WorldServices { Input = new TouchInput(touches, 540, 960), Preferences = new MemoryPreferenceStore(), Data = DataFolder.Temporary() });
        ThemeCatalog.Register();
        world.Scenes.Register(MainScene.Create(world, new StartSettings { Headless = true }));
        world.Scenes.LoadScene(MainScene.Name);
        // Lets the scene run a few frames before `GameManager.Instance` is read below.
        for (int i = 0; i < 5; i++)
        {
            world.RunFrame(k_Frame);
        }
        GameManager manager = GameManager.Instance!;
        manager.SwitchState(LevelSelectionState.StateName);
        // Calls the selection state directly rather than tapping through the screen. `Single`
        // throws unless exactly one such state is registered.
        manager.states.OfType<LevelSelectionState>().Single().StartGame(LevelSelectionState.TravelStage);
        CharTravelState travel = manager.states.OfType<CharTravelState>().Single();

        void Look(int i)
        {
        }

        void Swipe(int i)
        {
            // A 30-frame cycle: finger down at step 0, moving through step 9, lifted at step 10,
            // then released until step 29. At step 5 it is halfway, at x = 300.
            int step = i % 30;
            var start = new Vector2(150, 500);
            var end = new Vector2(450, 500);
            if (step == 0)
            {
                touches.Touch(start, TouchPhase.Began);
            }
            else if (step < 10)
            {
                touches.Touch(Vector2.Lerp(start, end, step / 10f), TouchPhase.Moved);
            }
            else if (step == 10)
            {
                touches.Touch(end, TouchPhase.Ended);
            }
            else
            {
                touches.Release();
            }
        }

        Measure(world, 2000, Swipe);
        touches.Release();
        Measure(world, 2000, Look);
        var look = new List<(double Micros, double Bytes)>();
        var swipe = new List<(double Micros, double Bytes)>();
        // Taken after the warm-up, so the report can show whether the measured swipes really moved
        // the choice; the final character may match it again if the swipes come full circle.
        int chosenBefore = travel.charChosen;
        for (int r = 0; r < 5; r++)
        {
            look.Add(Measure(world, frames, Look));
            swipe.Add(Measure(world, frames, Swipe));
            // A round can stop in the middle of a gesture: 6,005 frames end at step 4 with the
            // finger still down. Releasing keeps that touch out of the next looking round.
            touches.Release();
        }
        (double lookMicros, double lookBytes) = UiBench.Median(look);
        (double swipeMicros, double swipeBytes) = UiBench.Median(swipe);
        Console.WriteLine($"travel carousel at 540×960, median of 5 rounds of {frames} frames each, after 4,000 warm-up frames:");
        Console.WriteLine($"  looking:            {lookMicros:F1} µs per frame, {lookBytes:F2} bytes allocated per frame");
        Console.WriteLine($"  swiping (1 in 30):  {swipeMicros:F1} µs per frame, {swipeBytes:F2} bytes allocated per frame");
        Console.WriteLine($"  still on {manager.TopState!.GetName()}, character {travel.charChosen} (was {chosenBefore})");
        // Fails at one byte or more per looking frame; the swiping figures are only reported.
        return lookBytes < 1 ? 0 : 1;
    }

    /// <summary>
    /// Averages time and main-thread bytes over the frames, with the input script inside both
    /// measurements. `frames` must be above zero, and the index passed to the script restarts at 0
    /// on each call.
    /// </summary>
    private static (double Micros, double Bytes) Measure(World world, int frames, Action<int> input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            input(i);
            world.RunFrame(k_Frame);
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)bytes / frames);
    }
}
