namespace BrakmoorRun.Desktop;

/// <summary>
/// Guesses before the window opens whether its drawing will be done by the processor (no graphics
/// device: a virtual display, a remote session). Multisampling is cheap on a graphics card and
/// costs several times the frame there, and it can only be chosen when the window is created.
/// </summary>
internal static class SoftwareDrawing
{
    public static bool IsLikely() =>
        OperatingSystem.IsLinux() && IsLikelyOnLinux(
            Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE"),
            Directory.Exists("/dev/dri") ? Directory.GetFiles("/dev/dri") : Array.Empty<string>(),
            File.Exists("/dev/nvidia0"));

    /// <param name="forceSoftware">LIBGL_ALWAYS_SOFTWARE, which tells the system's drawing library to use the processor.</param>
    /// <param name="driNodes">The files in /dev/dri: a graphics device shows a render node there.</param>
    /// <param name="nvidia">The vendor's own device file, present with its driver even without render nodes.</param>
    internal static bool IsLikelyOnLinux(string? forceSoftware, IReadOnlyList<string> driNodes, bool nvidia)
    {
        if (!string.IsNullOrEmpty(forceSoftware) && forceSoftware != "0" && !forceSoftware.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (nvidia)
        {
            return false;
        }
        foreach (string node in driNodes)
        {
            if (Path.GetFileName(node).StartsWith("renderD", StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }
}
