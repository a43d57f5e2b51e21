using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>Host-side drawing over the game's own interface (developer scenes, diagnostics); filled each frame by its users.</summary>
public static class HostOverlay
{
    public static List<UiDrawCommand> Commands { get; } = new();
}
