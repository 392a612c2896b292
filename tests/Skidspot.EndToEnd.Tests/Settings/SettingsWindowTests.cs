using Skidspot.EndToEnd.Tests.Window;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ads;

namespace Skidspot.EndToEnd.Tests.Settings;

/// <summary>The settings drawer and the consent panel in a real window, pressed with the mouse.</summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class SettingsWindowTests : GameTest
{
    private string Shot(string name) => PathOf(name + ".png");

    [WindowFact]
    public void The_drawer_slides_in_under_the_gear_and_the_consent_card_lights_continue_once_ticked()
    {
        var script = PathOf("script.txt");
        File.WriteAllText(script, $"""
            wait 6.5
            screenshot {Shot("closed")}
            tap SettingsMenu/SettingButton
            wait 0.8
            screenshot {Shot("open")}
            tap GDPRButton
            wait 0.4
            screenshot {Shot("unticked")}
            tap AcceptToggle
            wait 0.4
            screenshot {Shot("ticked")}
            """);
        var run = WindowRunner.Run("--scene", "SettingsPreview", "--window", "540x960", "--script", script, "--prefs", PathOf("prefs.json"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");

        // At 540×960 a reference pixel is 0.75 of a screen pixel: the sound button's centre is at (77, 200)
        // from the top-left in reference pixels, so (58, 810) up from the bottom-left here; the sample sits left of the white icon.
        var closed = Picture.Load(Shot("closed")).At(34, 810);
        Assert.False(Picture.Near(closed, AdUi.Teal, 30), $"the closed drawer shows its sound button: {closed}");
        var open = Picture.Load(Shot("open")).At(34, 810);
        Assert.True(Picture.Near(open, AdUi.Teal, 16), $"the open drawer's sound button is {open}, not teal");

        // The card is cream over a dimmed game; continue is faded until the box is ticked, then mint.
        var unticked = Picture.Load(Shot("unticked"));
        Assert.True(Picture.Near(unticked.At(60, 260), AdUi.Paper, 12), $"the card is {unticked.At(60, 260)}");
        var faded = unticked.At(130, 205);
        Assert.False(Picture.Near(faded, AdUi.Mint, 30), $"continue looks pressable while unticked: {faded}");
        var lit = Picture.Load(Shot("ticked")).At(130, 205);
        Assert.True(Picture.Near(lit, AdUi.Mint, 16), $"continue is {lit}, not mint, once ticked");
    }
}
