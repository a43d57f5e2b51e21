using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>What paces and shows the frames: the window, or nothing at all when headless.</summary>
public interface IFrameDriver : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>The source of touches and the back key.</summary>
    IInputDevice Input { get; }

    /// <summary>The clipboard text fields paste from.</summary>
    IClipboard Clipboard { get; }

    /// <summary>Hooks the driver's drawing into the world's render phase.</summary>
    void Attach(World world);

    /// <summary>The real duration of the frame that is starting, clamped by the host.</summary>
    float BeginFrame();

    /// <summary>Waits out the rest of the frame for the world's target frame rate.</summary>
    void EndFrame();

    /// <summary>The session is ending: last words to the world (the window remembers its place) before the preferences are written.</summary>
    void Detach();
}
