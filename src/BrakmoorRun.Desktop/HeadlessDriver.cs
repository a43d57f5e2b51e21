/*
 * Implements the frame loop's driver without a window, input device or clock.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>No window: frames of exactly 1/60 s, run back to back.</summary>
public sealed class HeadlessDriver : IFrameDriver
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Never ends the session, so something else must, such as a frame limit.
    /// </summary>
    public bool ShouldClose => false;

    public IInputDevice Input { get; } = new NullInputDevice();

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public void Attach(World world)
    {
    }

    /// <summary>
    /// Measures no time, so a slow frame still advances 1/60 s.
    /// </summary>
    public float BeginFrame() => FrameSeconds;

    public void EndFrame()
    {
    }

    public void Detach()
    {
    }

    public void Dispose()
    {
    }
}
