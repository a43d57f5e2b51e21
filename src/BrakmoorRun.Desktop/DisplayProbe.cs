using System.Runtime.InteropServices;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Tells before the window library starts whether a display can be reached. The library reports a
/// missing display only as two warnings and then crashes inside its own start-up, so the host has
/// to ask first.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Why no window can be opened here, or none when a display answers (or cannot be probed).</summary>
    public static string? WhyNoDisplay() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
            ? WhyNoX11(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), TryOpenX11)
            : null;

    /// <param name="tryOpen">Opens the named X display and closes it again: true when it answered, false when it did not, none when it could not be tried.</param>
    internal static string? WhyNoX11(string? display, string? wayland, Func<string, bool?> tryOpen)
    {
        if (string.IsNullOrEmpty(display))
        {
            // The window library speaks X11; a Wayland session offers that through its X server.
            return string.IsNullOrEmpty(wayland)
                ? "no display is set (DISPLAY is empty)"
                : "DISPLAY is empty and this build needs an X server (Wayland sessions provide one through Xwayland)";
        }
        return tryOpen(display) == false ? "the display \"" + display + "\" cannot be reached" : null;
    }

    private static bool? TryOpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close))
            {
                return null;
            }
            IntPtr name = Marshal.StringToHGlobalAnsi(display);
            try
            {
                IntPtr connection = OpenDisplay(open, name);
                if (connection == IntPtr.Zero)
                {
                    return false;
                }
                CloseDisplay(close, connection);
                return true;
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static unsafe IntPtr OpenDisplay(IntPtr open, IntPtr name) =>
        ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);

    private static unsafe void CloseDisplay(IntPtr close, IntPtr connection) =>
        ((delegate* unmanaged<IntPtr, int>)close)(connection);
}
