using System.Runtime.CompilerServices;

namespace Skidspot.Engine.Core;

/// <summary>
/// Where a watched frame's bytes went. While <see cref="Enabled"/>, the frame loop takes a lap after each
/// component callback and after each of its own phases, and every lap that allocated on this thread is
/// kept (phase, component, bytes, frame) in fixed arrays, so watching allocates nothing itself. Allocation
/// tests and benches switch it on around the frames they count and print <see cref="Describe"/> when one
/// allocated; off, a lap costs one test of a static flag.
/// </summary>
public static class AllocationWatch
{
    /// <summary>Most laps kept between two <see cref="Reset"/>s; later ones are counted but not named.</summary>
    public const int Capacity = 16;

    private static readonly string[] s_Phase = new string[Capacity];
    private static readonly object?[] s_Who = new object?[Capacity];
    private static readonly long[] s_Bytes = new long[Capacity];
    private static readonly int[] s_Frame = new int[Capacity];
    private static int s_Count;
    private static int s_Dropped;
    private static long s_Mark;
    private static int s_Thread;
    private static bool s_Enabled;

    /// <summary>Whether laps are being taken (on the thread that switched it on).</summary>
    public static bool Enabled => s_Enabled;

    /// <summary>Laps that allocated since the last <see cref="Reset"/>, named or not.</summary>
    public static int Count => s_Count + s_Dropped;

    /// <summary>Starts watching this thread's allocations, from now.</summary>
    public static void Start()
    {
        s_Thread = Environment.CurrentManagedThreadId;
        s_Mark = GC.GetAllocatedBytesForCurrentThread();
        s_Enabled = true;
    }

    /// <summary>Stops watching; what was kept stays readable until <see cref="Reset"/>.</summary>
    public static void Stop() => s_Enabled = false;

    /// <summary>Forgets every kept lap.</summary>
    public static void Reset()
    {
        Array.Clear(s_Who);
        s_Count = 0;
        s_Dropped = 0;
    }

    /// <summary>
    /// Ends a lap: the bytes this thread allocated since the previous one are put down to
    /// <paramref name="phase"/> (a literal) and <paramref name="who"/> (the component called, or null).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Lap(string phase, object? who = null)
    {
        if (s_Enabled) Take(phase, who);
    }

    private static void Take(string phase, object? who)
    {
        if (Environment.CurrentManagedThreadId != s_Thread) return;
        long now = GC.GetAllocatedBytesForCurrentThread();
        long bytes = now - s_Mark;
        s_Mark = now;
        if (bytes == 0) return;
        if (s_Count == Capacity) { s_Dropped++; return; }
        s_Phase[s_Count] = phase;
        s_Who[s_Count] = who;
        s_Bytes[s_Count] = bytes;
        s_Frame[s_Count++] = GameRuntime.HasCurrent ? GameRuntime.Current.Clock.Frame : -1;
    }

    /// <summary>Each kept lap as "frame N phase (component): B bytes"; allocates, so read it after counting.</summary>
    public static string Describe()
    {
        if (Count == 0) return "no lap allocated";
        var parts = new List<string>(s_Count + 1);
        for (int i = 0; i < s_Count; i++)
        {
            string who = s_Who[i] switch
            {
                null => "",
                Component c => $" ({c.GetType().Name} on {c.Entity.Name})",
                var o => $" ({o.GetType().Name})",
            };
            parts.Add($"frame {s_Frame[i]} {s_Phase[i]}{who}: {s_Bytes[i]} B");
        }
        if (s_Dropped > 0) parts.Add($"{s_Dropped} more");
        return string.Join(", ", parts);
    }
}
