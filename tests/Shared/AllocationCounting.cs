using System.Runtime;

namespace Skidspot.Tests;

/// <summary>
/// Whether this process counts a thread's allocations exactly. While a background collection runs and other
/// threads allocate, <see cref="GC.GetAllocatedBytesForCurrentThread"/> on a thread that allocates nothing
/// can rise by up to the rest of its allocation context (about 8 KB) without any collection finishing in
/// between: bytes nobody allocated, landing in whichever frame was running. The allocation tests count bytes
/// around frames, so the projects that hold them turn background collections off
/// (<c>ConcurrentGarbageCollection</c> false in their project file; collections then block, and counts are exact).
/// </summary>
public static class AllocationCounting
{
    /// <summary>Null when counts are exact here; otherwise why they are not.</summary>
    public static string? Unreliable => GCSettings.LatencyMode == GCLatencyMode.Batch
        ? null
        : $"the process runs background collections (GC latency mode {GCSettings.LatencyMode}), which can add up to "
          + "8 KB nobody allocated to a thread's count: set <ConcurrentGarbageCollection>false</ConcurrentGarbageCollection> "
          + "in the test project (or DOTNET_gcConcurrent=0)";
}
