using Skidspot.EndToEnd.Tests.Window;
using Skidspot.Game.Ads;

namespace Skidspot.EndToEnd.Tests.Ads;

/// <summary>The house ad in a real window: it covers the screen while it shows and is gone once closed.</summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class HouseAdWindowTests : GameTest
{
    [WindowFact]
    public void The_overlay_covers_the_window_with_its_card_and_the_close_button_takes_it_away()
    {
        string during = PathOf("during.png"), after = PathOf("after.png");
        var script = PathOf("script.txt");
        File.WriteAllText(script, $"network on\nwait 6\ntap VideoButton\nwait 1\nscreenshot {during}\ntap AdOverlay/CloseButton\nwait 0.5\nscreenshot {after}\ndump\n");
        var run = WindowRunner.Run("--scene", "AdsPreview", "--window", "540x960", "--script", script, "--prefs", PathOf("prefs.json"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains("Ad:rewarded:preview:false", run.Output);

        // At 540×960 one reference pixel is 0.75 of a screen pixel; the card's picture is coral at its top left,
        // the backdrop is night blue in the bottom-left corner.
        var shot = Picture.Load(during);
        var hero = shot.At(100, 740);
        Assert.True(Picture.Near(hero, AdUi.Coral, 16), $"the card's picture is {hero}, not coral");
        var corner = shot.At(8, 8);
        Assert.True(Picture.Near(corner, AdUi.Night, 16), $"the backdrop is {corner}, not night blue");
        Assert.True(shot.DistinctColours() > 100, "the overlay is flat");

        var gone = Picture.Load(after).At(8, 500);
        Assert.False(Picture.Near(gone, AdUi.Night, 40), $"the overlay is still up: {gone}");
    }
}
