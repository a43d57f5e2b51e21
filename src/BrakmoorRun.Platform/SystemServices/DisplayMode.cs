namespace BrakmoorRun.Platform;

/// <summary>
/// How the game would like its window shown. The game sets it; the desktop host applies it to the
/// window and flips it on its own keys. Headless, nothing reads it.
/// </summary>
public sealed class DisplayMode
{
    public bool Fullscreen { get; set; }
}
