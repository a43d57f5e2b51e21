using System.Diagnostics;
using BrakmoorRun.Platform;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The native window: opens it, draws each frame in the world's render phase (3D scene, then the
/// interface, then the host overlay), saves the screenshot frame, paces frames to the world's
/// target rate and reports minimising as an application pause.
/// </summary>
internal sealed class RaylibWindow : IFrameDriver
{
    private const int k_DefaultFrameRate = 60;
    private const int k_HiddenFrameRate = 20;

    private readonly HostOptions m_Options;
    private readonly RaylibInputDevice m_Input = new();
    private readonly RaylibSceneRenderer m_Scene;
    private readonly FontSet m_Fonts;
    private readonly RaylibUiRenderer m_Ui;
    private readonly Action<World> m_DrawFrame;
    private readonly FullscreenSwitch m_Fullscreen = new();
    private World? m_World;
    private long m_FrameStart;
    private long m_LastBegin;
    private bool m_Hidden;
    private bool m_FontsPending = true;

    public RaylibWindow(HostOptions options)
    {
        m_Options = options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always-run: left to itself the library blocks inside its event poll while minimised, and the
        // game would never hear that it was sent to the background.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        bool software = SoftwareDrawing.IsLikely();
        bool multisampling = options.Multisampling ?? !software;
        if (multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        else if (options.Multisampling == null)
        {
            Log.Info("No graphics device found: drawing without multisampling, which would cost several times the frame in software (--msaa turns it on)");
        }
        Raylib.SetConfigFlags(flags);
        Task<FontSet.Rasterised[]> fonts = FontSet.Prepare(Path.Combine(AppContext.BaseDirectory, "Data", "Fonts"));
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "BrakmoorRun");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available? --headless runs without one).");
        }
        if (options.WindowPosition is (int x, int y))
        {
            Raylib.SetWindowPosition(x, y);
        }
        Raylib.SetWindowMinSize(160, 160);
        WindowIcon.Apply();
        // Escape is the game's back key, not a way out; only the close button ends the session.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, so the measured frame time excludes the wait.
        Raylib.SetTargetFPS(0);
        m_Scene = new RaylibSceneRenderer(software);
        m_Fonts = new FontSet(fonts);
        m_Ui = new RaylibUiRenderer(m_Fonts);
        m_DrawFrame = DrawFrame;
        m_LastBegin = Stopwatch.GetTimestamp();
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    public IInputDevice Input => m_Input;

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    public void Attach(World world)
    {
        m_World = world;
        world.Rendering.FrameRenderer = m_DrawFrame;
        world.Ui.TextMeasurer = m_Ui;
    }

    public float BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        float dt = (float)Stopwatch.GetElapsedTime(m_LastBegin, now).TotalSeconds;
        m_LastBegin = now;
        m_FrameStart = now;
        // Minimised or hidden by the system pauses the application; losing focus alone does not.
        bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        if (hidden != m_Hidden)
        {
            m_Hidden = hidden;
            Log.Info(hidden ? "The window was minimised: application paused" : "The window was restored: application resumed");
            m_World?.SetApplicationPaused(hidden);
        }
        if (m_World != null)
        {
            m_Fullscreen.Update(m_World);
        }
        return dt;
    }

    public void EndFrame()
    {
        if (m_FontsPending)
        {
            // In the time the frame would wait anyway: one atlas at a time, the first frames are short.
            m_FontsPending = m_Fonts.UploadNext();
        }
        if (m_Options.Uncapped)
        {
            return;
        }
        int rate = m_World?.Clock.TargetFrameRate ?? -1;
        if (rate <= 0)
        {
            rate = k_DefaultFrameRate;
        }
        if (m_Hidden)
        {
            // Nobody sees a minimised window: a few frames a second keep the game and the sound going.
            rate = Math.Min(rate, k_HiddenFrameRate);
        }
        double remaining = 1.0 / rate - Stopwatch.GetElapsedTime(m_FrameStart).TotalSeconds;
        if (remaining > 0)
        {
            Raylib.WaitTime(remaining);
        }
    }

    private void DrawFrame(World world)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        try
        {
            int calls = m_Scene.Draw(world, width, height);
            calls += m_Ui.Draw(world.Ui.DrawList);
            if (HostOverlay.Commands.Count > 0)
            {
                calls += m_Ui.Draw(HostOverlay.Commands);
            }
            world.Rendering.DrawCalls = calls;
            int frame = world.Clock.FrameCount;
            if (m_Options.ScreenshotPath is string path)
            {
                if (frame == m_Options.ScreenshotFrame)
                {
                    SaveScreenshot(path);
                }
                if (m_Options.ScreenshotEvery is int every && frame % every == 0)
                {
                    SaveScreenshot(Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + frame.ToString("D5", System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(path)));
                }
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    private static void SaveScreenshot(string path)
    {
        // Flush what is batched so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (Raylib.ExportImage(image, full))
            {
                Log.Info("Screenshot saved to " + full);
            }
            else
            {
                Log.Error("The screenshot could not be saved to " + full);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Detach()
    {
        if (m_World == null || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized())
        {
            return;
        }
        System.Numerics.Vector2 place = Raylib.GetWindowPosition();
        WindowPlacement.Remember(m_World.Preferences, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)place.X, (int)place.Y);
    }

    public void Dispose()
    {
        if (m_World != null && m_World.Rendering.FrameRenderer == m_DrawFrame)
        {
            m_World.Rendering.FrameRenderer = null;
        }
        m_Ui.Dispose();
        m_Fonts.Dispose();
        m_Scene.Dispose();
        Raylib.CloseWindow();
    }
}
