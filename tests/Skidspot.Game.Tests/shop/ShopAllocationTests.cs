namespace Skidspot.Game.Tests.Shop;

/// <summary>The garage at rest (the car turning, the video button pulsing, the pages still) allocates nothing per frame.</summary>
public sealed class ShopAllocationTests : ShopFixture
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_of_idle_frames_allocates_nothing(bool _onTrails)
    {
        Start();
        if (_onTrails) Switcher.m_TrailsToggle!.IsOn = true;
        // Past every opening animation, the advertising start-up and the first video load.
        Run(3f);
        Frame();
        var frames = new FrameBytes();
        long allocated = frames.RunMany(Frame, 60, Runtime.Clock.Frame + 1);
        Assert.True(allocated == 0, $"{allocated} B; {frames}");
    }
}
