using System.Diagnostics;
using BrakmoorRun.Content.Localisation;
using BrakmoorRun.Platform;
using LocalisationAndTranslation;

namespace BrakmoorRun.Bench;

/// <summary>
/// The translator's pass over 300 distinct labels, after one simulated state entry and after 1,000.
/// Each entry shows another of ten screens (its labels re-register when they are activated) and
/// appends a run state's 20 labels for forced translation, as the states do. The pass must cost the
/// same however long the game has run.
/// </summary>
public static class LocalisationBench
{
    private const int k_Screens = 10;
    private const int k_LabelsPerScreen = 30;
    private const int k_Forced = 20;
    private const float k_Frame = 1f / 60f;

    private sealed class Scene : IDisposable
    {
        public required World world;
        public required GUITranslator translator;
        public required SceneObject[] screens;
        public required LocalisedText[] forced;
        public int appends;

        public void Dispose() => world.Dispose();
    }

    public static int Run(string[] args)
    {
        int entries = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
        int passes = args.Length > 1 && int.TryParse(args[1], out int p) ? p : 2000;
        const int rounds = 7;
        Log.ConsoleEnabled = false;

        // The translator is the scene's singleton, so the two scenes take turns, each in a world of
        // its own; the medians of several turns even out the noise of a single build.
        var freshTimes = new List<double>();
        var agedTimes = new List<double>();
        long freshBytes = 0;
        long agedBytes = 0;
        for (int r = 0; r < rounds; r++)
        {
            freshTimes.Add(Turn(1, passes, r == 0, out freshBytes));
            agedTimes.Add(Turn(entries, passes, r == 0, out agedBytes));
        }
        double a = Median(freshTimes);
        double b = Median(agedTimes);
        Console.WriteLine($"UpdateLocalisedObjects, median of {rounds} scenes of {passes} passes each:");
        Console.WriteLine($"  after 1 entry:        {a:F1} µs per pass, {freshBytes / (double)passes:F1} bytes allocated per pass");
        Console.WriteLine($"  after {entries} entries: {b:F1} µs per pass, {agedBytes / (double)passes:F1} bytes allocated per pass");
        double change = (b - a) / a * 100;
        Console.WriteLine($"  difference: {change:+0.0;-0.0} % (goal: within 10 %)");
        return Math.Abs(change) <= 10 ? 0 : 1;
    }

    private static double Turn(int entries, int passes, bool describe, out long bytes)
    {
        using Scene scene = Build(entries);
        if (describe)
        {
            Console.WriteLine($"after {entries} {(entries == 1 ? "entry" : "entries")}: {scene.appends} appends, the registry holds {scene.translator.localisedObjectsInScene.Count} widgets");
        }
        Measure(scene, passes / 4, out _);
        return Measure(scene, passes, out bytes);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Measure(Scene scene, int passes, out long bytes)
    {
        scene.world.MakeCurrent();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < passes; i++)
        {
            scene.translator.UpdateLocalisedObjects();
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / passes;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return micros;
    }

    private static Scene Build(int entries)
    {
        var world = new World(new WorldServices { Preferences = new MemoryPreferenceStore() });
        var canvas = new SceneObject("Canvas");
        GUITranslator translator = LocalisationSetup.CreateTranslator(canvas.Node);
        var screens = new SceneObject[k_Screens];
        var forced = new List<LocalisedText>();
        int keyIndex = 0;
        for (int s = 0; s < k_Screens; s++)
        {
            var screen = new SceneObject("Screen" + s);
            screen.Node.SetParent(canvas.Node, false);
            screen.SetActive(s == 0);
            for (int i = 0; i < k_LabelsPerScreen; i++)
            {
                var obj = new SceneObject("Label" + s + "_" + i);
                obj.Node.SetParent(screen.Node, false);
                LocalisedText text = obj.AddComponent<TextLabel>().Localise(LocalisationKeys.All[keyIndex++ % LocalisationKeys.All.Count]);
                if (s == k_Screens - 1 && forced.Count < k_Forced)
                {
                    forced.Add(text);
                }
            }
            screens[s] = screen;
        }
        world.Add(canvas);
        var scene = new Scene { world = world, translator = translator, screens = screens, forced = forced.ToArray() };
        world.RunFrame(k_Frame);
        world.RunFrame(k_Frame);
        for (int e = 0; e < entries; e++)
        {
            EnterState(scene, e);
        }
        // Every screen's labels have registered by now; show them all for the measured passes.
        foreach (SceneObject screen in screens)
        {
            screen.SetActive(true);
        }
        world.RunFrame(k_Frame);
        scene.appends += k_Screens * k_LabelsPerScreen;
        return scene;
    }

    // One switch: the old screen hides, a state appends its forced labels, the new screen shows,
    // the switch's pass runs, and a frame later the shown labels register themselves again.
    private static void EnterState(Scene scene, int entry)
    {
        SceneObject[] screens = scene.screens;
        screens[(entry + k_Screens - 1) % k_Screens].SetActive(false);
        scene.translator.localisedObjectsInScene.AddRange(scene.forced);
        screens[entry % k_Screens].SetActive(true);
        scene.translator.UpdateLocalisedObjects();
        scene.world.RunFrame(k_Frame);
        scene.appends += scene.forced.Length + k_LabelsPerScreen;
    }
}
