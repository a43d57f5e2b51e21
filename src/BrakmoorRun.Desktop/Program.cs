/*
 * Parses the command line, answers bad usage and help requests at once, and otherwise runs the
 * game host, whose result becomes the exit code.
 */
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;

    /// <summary>The exit code when a window was asked for and no display can be reached.</summary>
    public const int NoDisplayExitCode = 1;

    public static int Main(string[] args)
    {
        CommandLineResult parsed = CommandLine.Parse(args);
        if (!parsed.IsValid)
        {
            Console.Error.WriteLine("BrakmoorRun: " + parsed.Error);
            Console.Error.WriteLine();
            Console.Error.Write(CommandLine.HelpText());
            return UsageExitCode;
        }
        // Options is read only once IsValid has passed, which is what the null-forgiving mark
        // relies on.
        HostOptions options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText());
            return 0;
        }
        // Help has already returned, so it works without a display, and a headless run skips the
        // probe altogether.
        if (!options.Headless && DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.Error.WriteLine("BrakmoorRun: cannot open a window: " + why + ".");
            Console.Error.WriteLine("Run on a desktop session, or play without a window: --headless (with --autoplay for the bot).");
            return NoDisplayExitCode;
        }
        var host = new GameHost(options);
        return host.Run(CreateDriver);
    }

    /// <summary>
    /// Handed to the host as a delegate, so the driver is built when the host calls it.
    /// </summary>
    private static IFrameDriver CreateDriver(HostOptions options) =>
        options.Headless ? new HeadlessDriver() : new RaylibWindow(options);
}
