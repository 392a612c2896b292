using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Objects;

/// <summary>
/// Play on each obstacle level, movers running, allocates nothing once the level runs: frames over a whole
/// loop of every mover, its restart included. Level 1 (no movers) is the baseline.
/// </summary>
public sealed class MoverAllocationTests : PlayFixture
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]  // trains
    [InlineData(8)]  // traffic and a sliding block
    [InlineData(9)]  // drifting cars round their islands, blocks, traffic
    [InlineData(10)] // the boss arena
    [InlineData(14)] // the stadium's stands and cones
    [InlineData(16)] // coins, a key and snowmen the gust knocks over, on ice
    [InlineData(17)] // trains over ice
    [InlineData(35)] // a flatbed among containers, a yard truck on the far quay
    [InlineData(36)] // coins down the pier, boxes on its edges, the harbour's water zones
    [InlineData(37)] // a load swinging over the pier
    [InlineData(38)] // a dock train and a flatbed carrying the bay
    [InlineData(39)] // the pier's swinging loads
    [InlineData(40)] // the car carrier's arena, a load swinging across it
    public void Frames_with_movers_running_allocate_nothing(int level)
    {
        StartLevel(level);
        // Past the first loops of every mover, so each sequence has restarted at least once, and past the
        // ad service's first loads; the events recorded so far are drained so that their list does not grow.
        Run(10f);
        Collect();
        Events.Clear();
        var frames = new FrameBytes();
        long bytes = frames.RunMany(Frame, 240, Runtime.Clock.Frame + 1);
        Collect();
        Assert.True(bytes == 0, $"{bytes} bytes; {frames}; events {string.Join(" ", Events)}");
    }
}
