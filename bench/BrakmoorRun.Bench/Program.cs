namespace BrakmoorRun.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "";
        string[] rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (command)
        {
            case "audio": return AudioBench.Run(rest);
            case "audio-clips": return AudioClipsBench.Run(rest);
            default:
                Console.Error.WriteLine("usage: BrakmoorRun.Bench <audio|audio-clips> [options]");
                return 2;
        }
    }
}
