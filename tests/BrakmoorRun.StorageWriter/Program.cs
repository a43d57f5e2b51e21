using System.Globalization;
using BrakmoorRun.Platform;

namespace BrakmoorRun.StorageWriter;

/// <summary>
/// A process for the storage tests to kill in the middle of a write: it flushes the preference
/// store over and over, each round a large payload stamped with the round's number, and prints the
/// number of every round that completed.
/// </summary>
public static class Program
{
    public const int PayloadChars = 256 * 1024;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: BrakmoorRun.StorageWriter CONFIG-DIR");
            return 2;
        }
        Log.ConsoleEnabled = false;
        var store = new JsonPreferenceStore(args[0]);
        int round = store.GetInt("Round");
        Console.WriteLine("ready " + round);
        while (true)
        {
            round++;
            store.SetInt("Round", round);
            store.SetString("Payload", Payload(round));
            store.Flush();
            Console.WriteLine("flushed " + round);
        }
    }

    /// <summary>What round <paramref name="round"/> writes: the reader checks a file holds one round whole.</summary>
    public static string Payload(int round) => round.ToString(CultureInfo.InvariantCulture).PadLeft(PayloadChars, (char)('a' + round % 26));
}
