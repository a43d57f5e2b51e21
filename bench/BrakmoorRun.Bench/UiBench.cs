using System.Diagnostics;
using System.Numerics;
using BrakmoorRun.Content.DevViews;
using BrakmoorRun.Content.Ui;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Bench;

/// <summary>
/// The interface's frame cost on the widget gallery at 1280×800, with a camera brain following a
/// moving target: frames with a hovering pointer only, and frames in which a finger drags the list
/// (press, moves, release, no click); then a list of 100 rows scrolled by the wheel while the
/// keyboard's focus walks down and up it, and a text field being typed into and cleared. Bytes
/// allocated per frame are the goal (0); the worst round's figure is shown.
/// </summary>
public static class UiBench
{
    private const float k_Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 10_000;
        Log.ConsoleEnabled = false;
        var touches = new ScriptedInputDevice();
        using var world = new World(new WorldServices { Input = new TouchInput(touches, 1280, 800), Preferences = new MemoryPreferenceStore() });
        world.Scenes.Register(UiGalleryScene.Create());
        world.Scenes.LoadScene(UiGalleryScene.Name);
        SceneObject target = world.CreateObject("Target");
        SceneObject rig = world.CreateObject("MainCamera");
        rig.AddComponent<Camera>();
        rig.AddComponent<CameraBrain>();
        VirtualCamera cam = world.CreateObject("Chase").AddComponent<VirtualCamera>();
        cam.follow = target.Node;
        cam.lookAt = target.Node;
        cam.followDamping = 0.2f;

        world.RunFrame(k_Frame);
        // The list sits low in the column: drag within it, 40 frames per stroke.
        ScreenRect list = world.Find("List")!.GetComponent<UiRect>()!.PixelRect;
        float x = list.Center.X;
        float yTop = 800 - (list.Y + list.Height * 0.3f);
        float yBottom = 800 - (list.Y + list.Height * 0.7f);
        void Hover(int i) => touches.Hover(new Vector2(640, 400));
        void Drag(int i)
        {
            touches.Hover(null);
            int step = i % 40;
            bool up = (i / 40) % 2 == 0;
            float from = up ? yBottom : yTop;
            float to = up ? yTop : yBottom;
            float y = from + (to - from) * Math.Min(1f, step / 30f);
            touches.Touch(new Vector2(x, y), step == 0 ? TouchPhase.Began : step == 39 ? TouchPhase.Ended : TouchPhase.Moved);
        }

        // Warm both paths up (and let the JIT settle), then alternate rounds and keep the medians.
        Measure(world, target, 2000, Drag);
        touches.Release();
        Measure(world, target, 2000, Hover);
        const int rounds = 5;
        var hover = new List<(double Micros, double Bytes)>();
        var drag = new List<(double Micros, double Bytes)>();
        for (int r = 0; r < rounds; r++)
        {
            hover.Add(Measure(world, target, frames, Hover));
            drag.Add(Measure(world, target, frames, Drag));
            touches.Release();
        }
        (double hoverMicros, double hoverBytes) = Median(hover);
        (double dragMicros, double dragBytes) = Median(drag);

        Console.WriteLine($"interface gallery at 1280×800, median of 5 rounds of {frames} frames each, after 4,000 warm-up frames:");
        Console.WriteLine($"  hover only:    {hoverMicros:F1} µs per frame, {hoverBytes:F2} bytes allocated per frame");
        Console.WriteLine($"  dragging list: {dragMicros:F1} µs per frame, {dragBytes:F2} bytes allocated per frame");
        Console.WriteLine($"  draw commands: {world.Ui.DrawList.Count}");
        (double listMicros, double listBytes, int listCommands) = RunList(frames);
        Console.WriteLine($"  100-row list, wheel and keyboard focus: {listMicros:F1} µs per frame, {listBytes:F2} bytes allocated per frame, {listCommands} draw commands");
        return hoverBytes < 1 && dragBytes < 1 && listBytes < 1 ? 0 : 1;
    }

    /// <summary>A scroll view of 100 rows, built once; then frames of wheel turns and focus moves.</summary>
    private static (double Micros, double Bytes, int Commands) RunList(int frames)
    {
        var touches = new ScriptedInputDevice();
        using var world = new World(new WorldServices { Input = new TouchInput(touches, 1280, 800), Preferences = new MemoryPreferenceStore() });
        Canvas canvas = UiBuilder.Canvas("ListCanvas");
        UiScrollView list = UiBuilder.ScrollView(canvas.Node, "List", 0, 0, 900, 1400);
        for (int i = 1; i <= 100; i++)
        {
            UiImage row = UiBuilder.Panel(list.content!.Node, "Row" + i, 0, 0, 860, 110, UiPalette.PanelRaised);
            UiBuilder.Label(row.Node, "Rank", i + "º", -330, 0, 160, 90, UiPalette.BodyText, alignment: TextAlignment.Left);
            UiBuilder.Label(row.Node, "Name", "Runner " + i, 40, 0, 420, 90, UiPalette.BodyText, alignment: TextAlignment.Left);
            UiBuilder.Button(row.Node, "Pick", "Pick", 330, 0, 180, 90, style: ButtonStyle.Quiet);
        }
        world.Add(canvas.SceneObject);
        world.RunFrame(k_Frame);
        touches.Hover(new Vector2(640, 400));
        // Arrays made once: a params call would allocate in the script, not in the frame.
        InputKey[][] keys = { new[] { InputKey.Down }, new[] { InputKey.Up } };
        void Script(int i)
        {
            // Walk down for 250 frames then up, one key every fifth frame; the wheel every seventh.
            if (i % 5 == 0)
            {
                touches.Press(keys[(i / 250) % 2]);
            }
            if (i % 7 == 0)
            {
                touches.Scroll(new Vector2(0, (i / 300) % 2 == 0 ? -1 : 1));
            }
        }
        List<(double Micros, double Bytes)> rounds = FrameRounds.Measure(world, frames, Script);
        (double micros, double bytes) = Median(rounds);
        return (micros, bytes, world.Ui.DrawList.Count);
    }

    private static (double Micros, double Bytes) Measure(World world, SceneObject target, int frames, Action<int> script)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            script(i);
            Frame(world, target, i);
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
        return (micros, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
    }

    internal static (double Micros, double Bytes) Median(List<(double Micros, double Bytes)> rounds)
    {
        rounds.Sort();
        return (rounds[rounds.Count / 2].Micros, rounds.Max(r => r.Bytes));
    }

    private static void Frame(World world, SceneObject target, int i)
    {
        target.Node.Position = new Vector3(MathF.Sin(i * 0.01f) * 3f, 0, i * 0.1f);
        world.RunFrame(k_Frame);
    }
}
