/*
 * Checks how a window's size and place pass from one run to the next: Remember puts them in a
 * preference store and Restore copies them into HostOptions. An in-memory store stands between the
 * two calls, so no window or file is involved. The cases cover the round trip, a size from the
 * command line and stored values out of range.
 */
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public sealed class WindowPlacementTests
{
    [Fact]
    public void ARememberedSizeAndPlaceOpenTheNextWindow()
    {
        var preferences = new MemoryPreferenceStore();
        WindowPlacement.Remember(preferences, 1280, 720, 40, -20);
        var options = new HostOptions();
        WindowPlacement.Restore(options, preferences);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Equal((40, -20), options.WindowPosition);
    }

    [Fact]
    public void ASizeOnTheCommandLineWinsOverTheRememberedOne()
    {
        var preferences = new MemoryPreferenceStore();
        WindowPlacement.Remember(preferences, 1280, 720, 40, 20);
        CommandLineResult parsed = CommandLine.Parse(new[] { "--window", "600x900" });
        WindowPlacement.Restore(parsed.Options!, preferences);
        Assert.Equal((600, 900), (parsed.Options!.WindowWidth, parsed.Options.WindowHeight));
        // A size given by hand drops the remembered place as well, so 40, 20 is not applied to a
        // 600 x 900 window.
        Assert.Null(parsed.Options.WindowPosition);
    }

    [Theory]
    // Values a hand-edited or foreign preference file may hold: the default size and a system-placed window stay.
    [InlineData(0, 0, 5, 5, true)]
    [InlineData(100, 900, 5, 5, true)]
    [InlineData(90000, 700, 5, 5, true)]
    [InlineData(800, 600, 999999, 5, false)]
    public void SizesAndPlacesOutOfRangeAreNotUsed(int width, int height, int x, int y, bool placeKept)
    {
        var preferences = new MemoryPreferenceStore();
        // Written key by key instead of through Remember, so Restore meets the values exactly as
        // listed.
        preferences.SetInt(WindowPlacement.WidthKey, width);
        preferences.SetInt(WindowPlacement.HeightKey, height);
        preferences.SetInt(WindowPlacement.XKey, x);
        preferences.SetInt(WindowPlacement.YKey, y);
        var options = new HostOptions();
        WindowPlacement.Restore(options, preferences);
        // Both sides must lie within 160 to 8192 or neither is used: 100 x 900 gives the default
        // width and height. The place is judged separately, so 5, 5 survives there, while 800 x
        // 600 keeps its size and loses its place because x is 999999.
        bool sizeKept = width is >= 160 and <= 8192 && height is >= 160 and <= 8192;
        Assert.Equal(sizeKept ? (width, height) : (HostOptions.DefaultWidth, HostOptions.DefaultHeight), (options.WindowWidth, options.WindowHeight));
        Assert.Equal(placeKept ? (x, y) : null, options.WindowPosition);
    }
}
