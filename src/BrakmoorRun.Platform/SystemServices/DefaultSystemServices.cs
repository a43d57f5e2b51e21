/*
 * Turns the game's requests into system actions. Quit leaves a flag and an exit code on the
 * current world, OpenUrl checks and records an address before it may start a browser process, and
 * SystemLanguage reduces the UI culture to a plain English name.
 */
using System.Diagnostics;
using System.Globalization;

namespace BrakmoorRun.Platform;

/// <summary>The real system: xdg-open for addresses (no shell involved), the user's UI culture.</summary>
public sealed class DefaultSystemServices : ISystemServices
{
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When false, addresses are only recorded (headless runs and tests).</summary>
    public bool LaunchBrowser { get; set; }

    /// <summary>The program that opens an address in the user's browser.</summary>
    public string BrowserCommand { get; set; } = "xdg-open";

    /// <summary>
    /// Returns at once, so the caller's code runs on after it.
    /// </summary>
    public void Quit(int exitCode)
    {
        World world = World.Current;
        world.QuitRequested = true;
        world.ExitCode = exitCode;
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Not opening \"" + url + "\": only http and https addresses are opened");
            return false;
        }
        // Recorded before any launch, so an address whose browser fails to start is listed too.
        OpenedUrls.Add(uri.AbsoluteUri);
        if (!LaunchBrowser)
        {
            return true;
        }
        try
        {
            var info = new ProcessStartInfo(BrowserCommand) { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            using Process? process = Process.Start(info);
            // True means the command started, not that a page was shown; disposing the handle does
            // not end the process.
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open " + uri.AbsoluteUri + " in a browser: " + e.Message);
            return false;
        }
    }

    public string SystemLanguage => LanguageName(CultureInfo.CurrentUICulture);

    public static string LanguageName(CultureInfo culture)
    {
        // A regional culture gives way to its parent, so "pt-BR" becomes "pt" and yields
        // "Portuguese".
        CultureInfo neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
        if (neutral == CultureInfo.InvariantCulture || string.IsNullOrEmpty(neutral.Name))
        {
            return "English";
        }
        string name = neutral.EnglishName;
        // Cuts a script or region note: "zh-CN" has the parent "zh-Hans", whose "Chinese
        // (Simplified)" becomes "Chinese".
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }
}
