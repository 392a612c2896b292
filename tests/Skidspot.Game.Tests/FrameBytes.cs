using Skidspot.Engine.Core;

namespace Skidspot.Game.Tests;

/// <summary>
/// Bytes allocated frame by frame on the test's thread, for the allocation tests. The first frames that
/// allocated are named with whether the game or the engine had an event in them and whether a collection
/// ran, and the frame loop's laps (<see cref="AllocationWatch"/>) say which phase or component the bytes
/// went to. Counting allocates nothing; only <see cref="ToString"/> does, once a frame has allocated.
/// </summary>
public sealed class FrameBytes
{
    private readonly int[] _frame = new int[8];
    private readonly long[] _bytes = new long[8];
    private readonly bool[] _event = new bool[8];
    private readonly bool[] _collected = new bool[8];
    private int _listed;
    private int _allocating;

    public FrameBytes()
    {
        // Background collections add bytes nobody allocated to a thread's count (see AllocationCounting).
        if (Skidspot.Tests.AllocationCounting.Unreliable is { } why) Assert.Fail(why);
        AllocationWatch.Reset();
    }

    public long Total { get; private set; }

    /// <summary>Frames counted so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Runs one frame (numbered <paramref name="_number"/> in the report) and counts what it allocated.</summary>
    public void Run(Action _frameRun, int _number)
    {
        int recorded = Game.Automation.GameEvents.Recorded;
        int engine = EngineEvents.Cloned + EngineEvents.Activated + EngineEvents.ContactsBegun + EngineEvents.Painted;
        int collections = GC.CollectionCount(0);
        AllocationWatch.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _frameRun();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocationWatch.Lap("after the frame");
        AllocationWatch.Stop();
        Frames++;
        Total += bytes;
        if (bytes == 0) return;
        _allocating++;
        if (_listed == _frame.Length) return;
        _frame[_listed] = _number;
        _bytes[_listed] = bytes;
        _collected[_listed] = collections != GC.CollectionCount(0);
        _event[_listed++] = recorded != Game.Automation.GameEvents.Recorded
            || engine != EngineEvents.Cloned + EngineEvents.Activated + EngineEvents.ContactsBegun + EngineEvents.Painted;
    }

    /// <summary>Runs <paramref name="_count"/> frames of <paramref name="_frameRun"/>, numbered from <paramref name="_first"/>.</summary>
    public long RunMany(Action _frameRun, int _count, int _first)
    {
        long before = Total;
        for (int i = 0; i < _count; i++) Run(_frameRun, _first + i);
        return Total - before;
    }

    public override string ToString()
    {
        if (_listed == 0) return "no frame allocated";
        var parts = new List<string>();
        for (int i = 0; i < _listed; i++)
            parts.Add($"frame {_frame[i]}: {_bytes[i]} B{(_event[i] ? " (with an event)" : "")}{(_collected[i] ? " (a collection ran)" : "")}");
        return $"{_allocating} of {Frames} frames allocated: {string.Join(", ", parts)}; where: {AllocationWatch.Describe()}; "
            + $"thread pool thread: {Thread.CurrentThread.IsThreadPoolThread}";
    }
}
