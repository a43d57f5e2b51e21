/*
 * Runs argument arrays through CommandLine.Parse and checks what comes back: one table of accepted
 * inputs with the option value each must set, and one of refused inputs with the text the error
 * must contain. The remaining tests compare the help text with the list of option names, and call
 * the program's Main in this process so that its exit code and error output can be read. That last
 * test replaces the process-wide error stream and has to put it back.
 */
using BrakmoorRun.Desktop;

namespace BrakmoorRun.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, a function that reads the outcome from the options, and the
    /// expected outcome. Where an argument sets two values the reader folds them into one object:
    /// --window 1280x720 reads as 1280 * 10000 + 720 = 12800720, so a swapped width and height
    /// would not match. The rows with an empty array pin defaults, such as the 540x960 window.
    /// </summary>
    public static TheoryData<string[], Func<HostOptions, object?>, object?> Accepted => new()
    {
        { new[] { "--headless" }, o => o.Headless && o.Settings.Headless, true },
        { new[] { "--frames", "600" }, o => o.Frames, 600 },
        { new[] { "--frames=42" }, o => o.Frames, 42 },
        { new[] { "--data-dir", "/tmp/a b" }, o => o.DataDir, "/tmp/a b" },
        { new[] { "--config-dir", "c" }, o => o.ConfigDir, "c" },
        { new[] { "--screenshot", "s.png", "--at-frame", "5" }, o => o.ScreenshotPath + "@" + o.ScreenshotFrame, "s.png@5" },
        { new[] { "--seed", "-7" }, o => o.Settings.Seed, -7 },
        { new[] { "--report", "r.json" }, o => o.ReportPath, "r.json" },
        { new[] { "--window", "1280x720" }, o => o.WindowWidth * 10000 + o.WindowHeight, 1280 * 10000 + 720 },
        { new[] { "--demo-track" }, o => o.Settings.DemoTrack, true },
        { new[] { "--demo-run" }, o => o.Settings.DemoRun, true },
        { new[] { "--demo-render" }, o => o.DemoRender, true },
        { new[] { "--uncapped" }, o => o.Uncapped, true },
        { new[] { "--autoplay" }, o => o.Settings.Autoplay, true },
        { new[] { "--start-state", "Game" }, o => o.Settings.StartState, "Game" },
        { new[] { "--stage", "Stage2" }, o => o.Settings.Stage, "Stage2" },
        { new[] { "--stage", "default" }, o => o.Settings.Stage, "Default" },
        { new[] { "--character", "0" }, o => o.Settings.Character, 0 },
        { new[] { "--audio-out", "out.wav" }, o => o.Settings.AudioOut, "out.wav" },
        { new[] { "--ranking-url", "http://127.0.0.1:5000" }, o => o.Settings.RankingUrl, "http://127.0.0.1:5000/" },
        { new[] { "--help" }, o => o.ShowHelp, true },
        { new[] { "-h" }, o => o.ShowHelp, true },
        { Array.Empty<string>(), o => o.Headless || o.Frames != null || o.DemoRender, false },
        { Array.Empty<string>(), o => o.WindowWidth + "x" + o.WindowHeight, "540x960" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void AcceptsEveryOption(string[] args, Func<HostOptions, object?> read, object? expected)
    {
        CommandLineResult result = CommandLine.Parse(args);
        // Validity comes first, so a refused row fails with the parser's own message instead of at
        // the read of Options below.
        Assert.True(result.IsValid, result.Error);
        Assert.Equal(expected, read(result.Options!));
    }

    /// <summary>
    /// The reason is a fragment of the error, not the whole of it. The numeric rows tell two
    /// messages apart: text such as "ten" or a value such as 0 is answered with what was expected,
    /// while a whole number too large for an int, such as 99999999999, is answered with the allowed
    /// limits.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option \"--bogus\"")]
    [InlineData(new[] { "headless" }, "Unknown option \"headless\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames: expected a whole number above 0")]
    [InlineData(new[] { "--frames", "-3" }, "--frames: expected a whole number above 0")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: expected a whole number above 0")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames: 99999999999 is out of range (1 to 2147483647).")]
    [InlineData(new[] { "--max-segments", "2147483648" }, "--max-segments: 2147483648 is out of range (1 to 2147483647).")]
    [InlineData(new[] { "--character", "5000000000" }, "--character: 5000000000 is out of range (0 to 2147483647).")]
    [InlineData(new[] { "--seed", "-99999999999" }, "--seed: -99999999999 is out of range (-2147483648 to 2147483647).")]
    [InlineData(new[] { "--stage", "Nowhere" }, "--stage: there is no stage \"Nowhere\"; the stages are Default, Stage2.")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: expected a whole number")]
    [InlineData(new[] { "--character", "-1" }, "--character: expected a whole number of 0 or more")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--start-state", " " }, "--start-state: expected a name")]
    [InlineData(new[] { "--ranking-url", "file:///etc/passwd" }, "--ranking-url: expected an http or https address")]
    [InlineData(new[] { "--ranking-url", "not a url" }, "--ranking-url: expected an http or https address")]
    [InlineData(new[] { "--window", "12x34" }, "--window: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "wide" }, "--window: expected WIDTHxHEIGHT")]
    [InlineData(new[] { "--screenshot", "s.png" }, "--screenshot needs --at-frame")]
    [InlineData(new[] { "--at-frame", "3" }, "--at-frame needs --screenshot")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png", "--at-frame", "3" }, "cannot be combined with --headless")]
    [InlineData(new[] { "--frames", "10", "--screenshot", "s.png", "--at-frame", "11" }, "comes after the last frame")]
    public void RefusesBadInputWithAReason(string[] args, string reason)
    {
        CommandLineResult result = CommandLine.Parse(args);
        Assert.False(result.IsValid);
        Assert.Contains(reason, result.Error);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        string[] required =
        {
            "--headless", "--frames", "--data-dir", "--config-dir", "--screenshot", "--at-frame", "--seed", "--report",
            "--demo-track", "--demo-run", "--demo-render", "--autoplay", "--start-state", "--stage", "--character",
            "--audio-out", "--ranking-url", "--help",
        };
        string help = CommandLine.HelpText();
        // An option absent from the list above, such as --window, is still looked for in the help
        // if OptionNames holds it.
        foreach (string name in required.Concat(CommandLine.OptionNames))
        {
            Assert.Contains(name, help);
        }
        // This checks one direction only: a name listed above that OptionNames lacks fails here,
        // while additional names in OptionNames are allowed.
        Assert.Empty(required.Except(CommandLine.OptionNames));
    }

    [Fact]
    public void UnknownOptionExitsWithUsageCode()
    {
        // Console.Error belongs to the whole process, so the finally block restores it even when
        // the assertion fails; otherwise later output would go into this captured buffer.
        TextWriter error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(BrakmoorRun.Desktop.Program.UsageExitCode, BrakmoorRun.Desktop.Program.Main(new[] { "--nope" }));
        }
        finally
        {
            Console.SetError(error);
        }
        Assert.Contains("Unknown option \"--nope\"", captured.ToString());
        // --headless was not among the arguments, so finding it shows that the output holds more
        // than an echo of the rejected option.
        Assert.Contains("--headless", captured.ToString());
    }
}
