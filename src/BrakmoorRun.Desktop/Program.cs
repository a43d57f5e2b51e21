using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;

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
        HostOptions options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.Write(CommandLine.HelpText());
            return 0;
        }
        var host = new GameHost(options);
        return host.Run(CreateDriver);
    }

    private static IFrameDriver CreateDriver(HostOptions options) =>
        options.Headless ? new HeadlessDriver() : new RaylibWindow(options);
}
