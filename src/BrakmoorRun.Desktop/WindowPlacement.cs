using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// The window's size and place on the desktop, remembered in the preferences between starts. A
/// size given on the command line wins; a remembered place that no longer fits a sane desktop is
/// forgotten rather than opening the window out of sight.
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";

    private const int k_MinSize = 160;
    private const int k_MaxSize = 8192;
    private const int k_MaxOffset = 16384;

    /// <summary>Puts the remembered size and place into <paramref name="options"/>, unless the command line chose a size.</summary>
    public static void Restore(HostOptions options, IPreferenceStore preferences)
    {
        if (options.WindowSizeGiven)
        {
            return;
        }
        int width = preferences.GetInt(WidthKey, 0);
        int height = preferences.GetInt(HeightKey, 0);
        if (width is >= k_MinSize and <= k_MaxSize && height is >= k_MinSize and <= k_MaxSize)
        {
            options.WindowWidth = width;
            options.WindowHeight = height;
        }
        if (preferences.HasKey(XKey) && preferences.HasKey(YKey))
        {
            int x = preferences.GetInt(XKey);
            int y = preferences.GetInt(YKey);
            if (Math.Abs(x) <= k_MaxOffset && Math.Abs(y) <= k_MaxOffset)
            {
                options.WindowPosition = (x, y);
            }
        }
    }

    /// <summary>Remembers a windowed (not fullscreen, not minimised) size and place.</summary>
    public static void Remember(IPreferenceStore preferences, int width, int height, int x, int y)
    {
        if (width is < k_MinSize or > k_MaxSize || height is < k_MinSize or > k_MaxSize)
        {
            return;
        }
        preferences.SetInt(WidthKey, width);
        preferences.SetInt(HeightKey, height);
        preferences.SetInt(XKey, x);
        preferences.SetInt(YKey, y);
    }
}
