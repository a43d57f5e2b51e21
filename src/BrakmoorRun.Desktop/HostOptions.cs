using BrakmoorRun.Content;

namespace BrakmoorRun.Desktop;

/// <summary>What the command line asked of the host; the game's own choices travel in <see cref="Settings"/>.</summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public bool ShowHelp { get; set; }

    public bool Headless { get; set; }

    /// <summary>Quit with exit code 0 after this many frames; none runs until the game or the window ends it.</summary>
    public int? Frames { get; set; }

    public string? DataDir { get; set; }

    public string? ConfigDir { get; set; }

    public string? ScreenshotPath { get; set; }

    public int? ScreenshotFrame { get; set; }

    /// <summary>With <see cref="ScreenshotPath"/>: a PNG every this many frames, the frame's number added to the name.</summary>
    public int? ScreenshotEvery { get; set; }

    public string? ReportPath { get; set; }

    /// <summary>Multisample anti-aliasing: on, off, or none to decide (off where the drawing is likely done in software).</summary>
    public bool? Multisampling { get; set; }

    /// <summary>The developer's look at the drawing: a few shapes, rectangles and accented text.</summary>
    public bool DemoRender { get; set; }

    /// <summary>Windowed frames are not paced to the target frame rate.</summary>
    public bool Uncapped { get; set; }

    /// <summary>No background compilation of the game's code while the loading screen is up (to measure what it saves).</summary>
    public bool NoWarmUp { get; set; }

    public int WindowWidth { get; set; } = DefaultWidth;

    public int WindowHeight { get; set; } = DefaultHeight;

    /// <summary>The size came from the command line, so the remembered one is not used.</summary>
    public bool WindowSizeGiven { get; set; }

    /// <summary>Where the window opens on the desktop; none lets the system place it.</summary>
    public (int X, int Y)? WindowPosition { get; set; }

    public StartSettings Settings { get; } = new();

    public string ResolvedDataDir => DataDir ?? Platform.DataFolder.DefaultDataPath();

    public string ResolvedConfigDir => ConfigDir ?? Platform.DataFolder.DefaultConfigPath();
}
