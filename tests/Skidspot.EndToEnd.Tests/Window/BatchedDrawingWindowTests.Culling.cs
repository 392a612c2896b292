namespace Skidspot.EndToEnd.Tests.Window;

public sealed partial class BatchedDrawingWindowTests
{
    /// <summary>
    /// The batched drawing leaves out what lies wholly outside its clip or the screen (the garage's other
    /// pages). Held mid-swipe, cards straddle the viewport's edge, and cards of the next page come into
    /// it: each must be drawn exactly as the reference, which leaves nothing out.
    /// </summary>
    [WindowFact]
    public void Pictures_cut_by_the_edge_of_a_scroll_view_are_drawn_as_the_reference_draws_them()
    {
        const string script = "wait 1.5\ntouch down 0.8 0.7\nwait 0.1\ntouch move 0.6 0.7\nwait 0.1\ntouch move 0.45 0.7\nwait 0.2\n";
        var batched = Shoot("swipe-batched", "SkinsScene", script, 2.5, unbatched: false, out _);
        var reference = Shoot("swipe-reference", "SkinsScene", script, 2.5, unbatched: true, out _);
        var (any, beyond) = batched.Differences(reference, tolerance: 8);
        // A slice of a card left out at the edge would be a whole column of pixels or more.
        Assert.True(beyond <= 10, $"{beyond} pixels differ visibly from the reference ({any} at all)");
        Assert.True(any <= batched.Width * batched.Height / 2000, $"{any} pixels differ from the reference");
    }
}
