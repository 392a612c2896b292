namespace Skidspot.Game.Automation;

/// <summary>
/// Short texts for what happened in play ("Launch", "LevelEnd(true)", "Sound:Park", ...), read and
/// cleared by the automation dump. Recording happens at events, never per frame.
/// </summary>
public static class GameEvents
{
    private static readonly List<string> Pending = new();

    /// <summary>Most events kept between two dumps; older ones are dropped so a run without dumps stays small.</summary>
    public const int Capacity = 4096;

    /// <summary>Events recorded since the process started, drained or not: a frame that moved it had an event.</summary>
    public static int Recorded { get; private set; }

    public static void Record(string _event)
    {
        Recorded++;
        if (Pending.Count >= Capacity) Pending.RemoveAt(0);
        Pending.Add(_event);
    }

    /// <summary>Everything recorded since the last call, in order.</summary>
    public static string[] Drain()
    {
        var all = Pending.ToArray();
        Pending.Clear();
        return all;
    }

    public static void Clear() => Pending.Clear();

    /// <summary>What is recorded so far, without clearing it.</summary>
    public static IReadOnlyList<string> Peek() => Pending;
}
