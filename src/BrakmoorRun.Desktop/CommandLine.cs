/*
 * Turns the argument list into a filled HostOptions or a message saying why it was refused. One
 * table holds each option's name, value placeholder, help line and the function that stores it,
 * and parsing, the help text and the list of names are built from those rows. Parse looks up each
 * argument and lets its row check the value and write it into a single options object; rules that
 * span several options run after the last argument. Failures travel upwards as strings, with null
 * meaning success, and the first one ends the parse.
 */
using System.Globalization;
using System.Text;
using BrakmoorRun.Content.Themes;

namespace BrakmoorRun.Desktop;

/// <summary>The outcome of reading the command line: options, or the reason they were refused.</summary>
public readonly record struct CommandLineResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so testing one is enough. A default instance has
    /// neither and counts as invalid.
    /// </summary>
    public bool IsValid => Options != null;
}

/// <summary>Reads the command line. Every option is listed by <see cref="HelpText"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a flag; otherwise it is the placeholder for the help, and Parse demands a
    /// value. Apply stores the option and returns null, or returns the reason without the option's
    /// name, which Parse puts in front.
    /// </summary>
    private sealed record OptionInfo(string Name, string? Value, string Help, Func<HostOptions, string, string?> Apply);

    /// <summary>
    /// The help row must stay first, because Find answers -h with index 0; the rest may move, which
    /// only changes the order of the help and of OptionNames.
    /// </summary>
    private static readonly OptionInfo[] s_Options =
    {
        new("--help", null, "Show this list and exit.", (o, _) => { o.ShowHelp = true; return null; }),
        new("--headless", null, "No window and no audio device; frames of a fixed 1/60 s, as fast as they run.", (o, _) => { o.Headless = true; o.Settings.Headless = true; return null; }),
        new("--frames", "N", "Quit with exit code 0 after N frames.", (o, v) => PositiveInt(v, n => o.Frames = n)),
        new("--data-dir", "DIR", "Persistent data folder (default: $XDG_DATA_HOME/BrakmoorRun).", (o, v) => Path(v, p => o.DataDir = p)),
        new("--config-dir", "DIR", "Preference folder (default: $XDG_CONFIG_HOME/BrakmoorRun).", (o, v) => Path(v, p => o.ConfigDir = p)),
        new("--screenshot", "FILE", "Save a PNG of the frame given by --at-frame (windowed).", (o, v) => Path(v, p => o.ScreenshotPath = p)),
        new("--at-frame", "N", "The frame --screenshot captures.", (o, v) => PositiveInt(v, n => o.ScreenshotFrame = n)),
        new("--screenshot-every", "N", "Instead of --at-frame: a PNG every N frames, FILE's name followed by the frame number.", (o, v) => PositiveInt(v, n => o.ScreenshotEvery = n)),
        new("--seed", "N", "Seed the game's generator with N wherever it would use the clock, so a run replays.", (o, v) => AnyInt(v, n => o.Settings.Seed = n)),
        new("--report", "FILE", "At exit, write a JSON summary of the session to FILE.", (o, v) => Path(v, p => o.ReportPath = p)),
        new("--msaa", null, "Windowed: draw with multisample anti-aliasing (the default where a graphics device is found).", (o, _) => { o.Multisampling = true; return null; }),
        new("--no-msaa", null, "Windowed: draw without multisample anti-aliasing (the default where drawing is done in software).", (o, _) => { o.Multisampling = false; return null; }),
        new("--uncapped", null, "Windowed: run frames back to back instead of at the target frame rate (benchmarks).", (o, _) => { o.Uncapped = true; return null; }),
        new("--no-warm-up", null, "Windowed: do not compile the game's code in the background during the loading screen (benchmarks).", (o, _) => { o.NoWarmUp = true; return null; }),
        new("--window", "WxH", "Window size in pixels (default 540x960).", ApplyWindowSize),
        new("--demo-track", null, "Watch the track assemble and run, with no runner input.", (o, _) => { o.Settings.DemoTrack = true; return null; }),
        new("--demo-run", null, "Start a run with the runner straight away.", (o, _) => { o.Settings.DemoRun = true; return null; }),
        new("--demo-render", null, "Developer view of the drawing: shapes, light, fog, rectangles and text.", (o, _) => { o.DemoRender = true; return null; }),
        new("--demo-ui", null, "Developer view of the interface toolkit: labels, buttons, toggles, fields, lists.", (o, _) => { o.Settings.ViewScene = "UiGallery"; return null; }),
        new("--demo-characters", null, "Developer view of the eight runners cycling through their moves.", (o, _) => { o.Settings.ViewScene = "CharacterGallery"; return null; }),
        new("--autoplay", null, "A bot plays by swiping.", (o, _) => { o.Settings.Autoplay = true; return null; }),
        new("--start-state", "NAME", "Enter this game state directly (for example Game).", (o, v) => Text(v, s => o.Settings.StartState = s)),
        new("--stage", "NAME", "The stage of a directly started run: " + string.Join(" or ", ThemeCatalog.Stages) + " (default Default).", ApplyStage),
        new("--character", "N", "The character of a directly started run (default 0).", (o, v) => NonNegativeInt(v, n => o.Settings.Character = n)),
        new("--max-segments", "N", "Developer option: the finish line comes after N segments (a win sooner).", (o, v) => PositiveInt(v, n => o.Settings.MaxSegments = n)),
        new("--audio-out", "FILE.wav", "Also record the sound to this WAV file.", (o, v) => Path(v, p => o.Settings.AudioOut = p)),
        new("--ranking-url", "URL", "The ranking service's address (default: one started on loopback).", ApplyRankingUrl),
    };

    /// <summary>Every option's name, as the help lists them.</summary>
    public static IReadOnlyList<string> OptionNames => Array.ConvertAll(s_Options, o => o.Name);

    /// <summary>
    /// Accepts both --frames 60 and --frames=60. Options apply in the order given, so --msaa
    /// --no-msaa leaves Multisampling false. --help does not stop the parse: an unknown option
    /// after it is still refused.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            // Only the first equals sign splits, so --report=a=b.json keeps the value a=b.json.
            // The index must be above 2 to leave a name after the dashes: --=5 stays whole and is
            // reported as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            OptionInfo? known = Find(name);
            if (known == null)
            {
                return Fail("Unknown option \"" + arg + "\".");
            }
            string value = "";
            if (known.Value != null)
            {
                // An inline value counts even when it is empty: --frames= hands an empty string to
                // the row, which refuses it, and the next argument is not consumed.
                if (inlineValue != null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count)
                {
                    // The next argument is taken as it stands, leading dashes included, which is
                    // what lets --seed -5 through. The increment keeps the loop from reading it
                    // again as an option.
                    value = args[++i];
                }
                else
                {
                    return Fail(known.Name + " needs a value (" + known.Value + ").");
                }
            }
            else if (inlineValue != null)
            {
                return Fail(known.Name + " takes no value.");
            }
            // Rows write straight into the shared object, so a later failure can find it half
            // filled; Fail then returns null options and the caller does not see it.
            string? error = known.Apply(options, value);
            if (error != null)
            {
                return Fail(known.Name + ": " + error);
            }
        }
        // Waiting until every argument is read makes the order irrelevant: --at-frame 5 may come
        // before --screenshot a.png.
        string? combined = CheckCombinations(options);
        return combined != null ? Fail(combined) : new CommandLineResult(options, null);
    }

    public static string HelpText()
    {
        var sb = new StringBuilder();
        sb.AppendLine("BrakmoorRun: an endless runner.");
        sb.AppendLine();
        sb.AppendLine("Usage: BrakmoorRun [options]");
        sb.AppendLine();
        foreach (OptionInfo known in s_Options)
        {
            // PadRight does not shorten, so a name and placeholder of 24 characters or more would
            // run into the help text. The longest now, such as --screenshot-every N, take 20 and
            // leave four spaces.
            string left = known.Value == null ? known.Name : known.Name + " " + known.Value;
            sb.Append("  ").Append(left.PadRight(24)).AppendLine(known.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Keys: arrows or W/A/S/D swipe, Escape is the back key; the left mouse button is the finger.");
        return sb.ToString();
    }

    /// <summary>
    /// Names match exactly, case included. The short form -h is handled here and not in the table,
    /// so it is missing from the help and from OptionNames.
    /// </summary>
    private static OptionInfo? Find(string name)
    {
        foreach (OptionInfo known in s_Options)
        {
            if (known.Name == name)
            {
                return known;
            }
        }
        return name == "-h" ? s_Options[0] : null;
    }

    /// <summary>
    /// Returns the first rule broken, or null. A null property means the option was not given, so
    /// each test compares presence rather than values, except the last.
    /// </summary>
    private static string? CheckCombinations(HostOptions o)
    {
        if (o.ScreenshotEvery != null && o.ScreenshotPath == null)
        {
            return "--screenshot-every needs --screenshot FILE.";
        }
        if (o.ScreenshotPath != null && o.ScreenshotFrame == null && o.ScreenshotEvery == null)
        {
            return "--screenshot needs --at-frame N.";
        }
        if (o.ScreenshotFrame != null && o.ScreenshotPath == null)
        {
            return "--at-frame needs --screenshot FILE.";
        }
        if (o.ScreenshotPath != null && o.Headless)
        {
            return "--screenshot draws a window; it cannot be combined with --headless.";
        }
        // Both patterns match only when both options were given. The last frame itself is allowed:
        // with --frames 100, --at-frame 100 passes and 101 is refused.
        if (o.Frames is int frames && o.ScreenshotFrame is int at && at > frames)
        {
            return "--at-frame " + at + " comes after the last frame (--frames " + frames + ").";
        }
        return null;
    }

    private static CommandLineResult Fail(string message) => new(null, message);

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators fail. The setter runs
    /// only after the check, leaving the option untouched on an error.
    /// </summary>
    private static string? PositiveInt(string v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
        {
            // Zero yields null from OutOfRange, as nothing is left once its zeros are trimmed, and
            // gets the "above 0" message; 3000000000 is told the range 1 to 2147483647 instead.
            return OutOfRange(v, 1) ?? "expected a whole number above 0, got \"" + v + "\".";
        }
        set(n);
        return null;
    }

    /// <summary>
    /// Needs no test of the sign after parsing, since a minus already fails under
    /// NumberStyles.None; 0 is accepted.
    /// </summary>
    private static string? NonNegativeInt(string v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            return OutOfRange(v, 0) ?? "expected a whole number of 0 or more, got \"" + v + "\".";
        }
        set(n);
        return null;
    }

    private static string? AnyInt(string v, Action<int> set)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            // The sign is trimmed because OutOfRange accepts digits only, and its result serves
            // just as a yes or no. The message is built again from the untrimmed text, so
            // -3000000000 is shown with its minus and the full int range.
            return OutOfRange(v.TrimStart('-', '+'), int.MinValue) is string
                ? v + " is out of range (" + int.MinValue + " to " + int.MaxValue + ")."
                : "expected a whole number, got \"" + v + "\".";
        }
        set(n);
        return null;
    }

    // Digits that only fail for being too many: say so, rather than that they are not a number.
    private static string? OutOfRange(string v, int lowest) =>
        v.Length > 0 && v.All(char.IsAsciiDigit) && v.TrimStart('0').Length > 0
            ? v + " is out of range (" + lowest + " to " + int.MaxValue + ")."
            : null;

    /// <summary>
    /// Ignores case and surrounding spaces, then stores the catalogue's own spelling, so what was
    /// typed does not reach the settings.
    /// </summary>
    private static string? ApplyStage(HostOptions o, string v)
    {
        string name = v.Trim();
        string? known = Array.Find(ThemeCatalog.Stages, s => string.Equals(s, name, StringComparison.OrdinalIgnoreCase));
        if (known == null)
        {
            return "there is no stage \"" + name + "\"; the stages are " + string.Join(", ", ThemeCatalog.Stages) + ".";
        }
        o.Settings.Stage = known;
        return null;
    }

    /// <summary>
    /// Checks only that something is there; whether a state of that name exists is not tested at
    /// this point.
    /// </summary>
    private static string? Text(string v, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(v))
        {
            return "expected a name.";
        }
        set(v.Trim());
        return null;
    }

    /// <summary>
    /// Unlike Text, keeps surrounding spaces, since they can belong to a file name. A NUL character
    /// is refused because the file functions throw on it. Inside this class the method hides
    /// System.IO.Path, which has to be written in full.
    /// </summary>
    private static string? Path(string v, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0)
        {
            return "expected a path.";
        }
        set(v);
        return null;
    }

    /// <summary>
    /// For 540x960 the separator is at index 3, giving 540 and 960. The test on x comes first
    /// because a missing separator gives -1, which AsSpan would throw on. A capital X is not
    /// recognised, a second x fails in the height, and both limits are inclusive.
    /// </summary>
    private static string? ApplyWindowSize(HostOptions o, string v)
    {
        int x = v.IndexOf('x');
        if (x <= 0
            || !int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < 160 || h < 160 || w > 8192 || h > 8192)
        {
            return "expected WIDTHxHEIGHT between 160 and 8192, got \"" + v + "\".";
        }
        o.WindowWidth = w;
        o.WindowHeight = h;
        // Tells a size that was asked for from the default, even when the numbers are the same.
        o.WindowSizeGiven = true;
        return null;
    }

    /// <summary>
    /// Uri.TryCreate also accepts absolute addresses of other kinds, such as file, hence the scheme
    /// test. What is stored is the parsed, normalised form, so it can differ from the typed text,
    /// for instance by a slash after a bare host name.
    /// </summary>
    private static string? ApplyRankingUrl(HostOptions o, string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return "expected an http or https address, got \"" + v + "\".";
        }
        o.Settings.RankingUrl = uri.AbsoluteUri;
        return null;
    }
}
