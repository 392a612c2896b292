using System.Globalization;
using Skidspot.Engine.Services;

namespace Skidspot.Tools;

/// <summary>
/// A burst of preference writes, for the crash test: it is killed at random moments, and the store must
/// always read back whole and hold at least what the burst had acknowledged.
/// </summary>
/// <remarks>
/// Each round n writes "burst.counter" = n, then "burst.text" = "round n", then "burst.half" = n / 2, and
/// prints "ack n" once all three calls have returned. The burst continues from the stored counter, so
/// repeated runs on one file keep counting up. Output: "ready N" when the store is open (N = stored
/// counter), "ack n" per round, "done n" at the end.
/// </remarks>
public static class PrefsBurstCommand
{
    public const string Name = "prefs-burst";
    public const string Summary = "prefs-burst FILE [--rounds N]: write preferences in a loop (crash-test child)";

    public const string CounterKey = "burst.counter";
    public const string TextKey = "burst.text";
    public const string HalfKey = "burst.half";

    /// <summary>Other keys the store holds, so the file has the size of a real player's.</summary>
    public const int FillerKeys = 17;

    public static int Run(string[] args)
    {
        string? path = null;
        int rounds = 1000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) && rounds > 0)
                i++;
            else if (path is null && !args[i].StartsWith('-'))
                path = args[i];
            else
                return Usage($"unexpected argument '{args[i]}'");
        }
        if (path is null)
            return Usage("missing FILE");

        var store = PreferenceStore.Open(path);
        for (int k = 0; k < FillerKeys; k++)
        {
            string key = "filler." + k.ToString("00", CultureInfo.InvariantCulture);
            if (!store.HasKey(key))
                store.SetString(key, "filler value " + k.ToString(CultureInfo.InvariantCulture));
        }

        int counter = store.GetInt(CounterKey, 0);
        Console.Out.WriteLine($"ready {counter}");
        for (int r = 0; r < rounds; r++)
        {
            counter++;
            store.SetInt(CounterKey, counter);
            store.SetString(TextKey, TextFor(counter));
            store.SetFloat(HalfKey, counter * 0.5f);
            if (store.LastWriteError is { } error)
            {
                Console.Error.WriteLine($"prefs-burst: write failed: {error.Message}");
                return 1;
            }
            Console.Out.WriteLine($"ack {counter}");
        }
        Console.Out.WriteLine($"done {counter}");
        return 0;
    }

    public static string TextFor(int round) => "round " + round.ToString(CultureInfo.InvariantCulture);

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"prefs-burst: {problem}");
        Console.Error.WriteLine($"usage: Skidspot.Tools {Summary}");
        return 2;
    }
}
