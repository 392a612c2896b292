/*
 * Checks the overlay's skins button: when its attention mark shows and wobbles, and that a press
 * leads to the skins scene and back. Every test goes through StartWithCoins, which stores the
 * wallet, and a price if given, before the level starts. The tests then read the mark's active
 * state, its tween and its rotation, or follow the scene changes frame by frame.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Menu;

/// <summary>The overlay's skins button: its attention mark against the wallet, and the trip to the skins scene and back.</summary>
public sealed class SkinsButtonTests : PlayFixture
{
    /// <summary>
    /// The preferences are written before StartLevel, so the overlay finds them when it comes up.
    /// Without a _price the key is left alone and the default price applies.
    /// </summary>
    private void StartWithCoins(int _coins, int? _price = null)
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, _coins);
        if (_price is { } price) Runtime.Prefs.SetInt(Constants.PlayerPref_SkinPrice, price);
        StartLevel(2);
    }

    private static Image Mark => MainMenu.Instance.m_AtencionIcon!;

    /// <summary>
    /// 299 and 300 bracket the default price of 300, and a wallet equal to the price is enough. The
    /// 450 rows show that a stored price replaces the default: 300 coins no longer do.
    /// </summary>
    [Theory]
    [InlineData(299, null, false)]
    [InlineData(300, null, true)]
    [InlineData(5000, null, true)]
    [InlineData(300, 450, false)]
    [InlineData(450, 450, true)]
    public void The_attention_mark_shows_only_when_the_wallet_covers_the_skin_price(int _coins, int? _price, bool _shown)
    {
        StartWithCoins(_coins, _price);
        Assert.Equal(_shown, MainMenu.Instance.IsSkinAffordable);
        Assert.Equal(_shown, Mark.Entity.ActiveSelf);
        Assert.Equal(_shown, Tweens.IsTweening(Mark.Transform));
    }

    [Fact]
    public void The_mark_wobbles_in_the_screen_plane_and_starts_over_forever()
    {
        StartWithCoins(300);
        var t = Mark.Transform;
        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Frame();
            var e = t.LocalEulerAngles;
            Assert.True(MathF.Abs(Wrap(e.X)) < 0.01f && MathF.Abs(Wrap(e.Y)) < 0.01f, $"tilted out of plane: {e}");
            widest = MathF.Max(widest, MathF.Abs(Wrap(e.Z)));
        }
        Assert.InRange(widest, 2f, 10.01f);

        // Still wobbling well after several rounds.
        Run(3f * MainMenu.AttentionWobbleSeconds);
        Assert.True(Tweens.IsTweening(t));
        // Reset, or the peak of the first second would satisfy the last check even if the wobble
        // had died down.
        widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Frame();
            widest = MathF.Max(widest, MathF.Abs(Wrap(t.LocalEulerAngles.Z)));
        }
        Assert.True(widest > 2f, $"wobble faded for good: {widest}");
    }

    /// <summary>
    /// Brings angles from 0..360 to -180..180, so a small tilt to the other side, read as 355,
    /// counts as -5 and not as a huge turn.
    /// </summary>
    private static float Wrap(float _degrees) => _degrees > 180f ? _degrees - 360f : _degrees;

    [Fact]
    public void The_button_stops_the_overlay_tweens_and_opens_the_skins_scene_whose_back_button_returns()
    {
        StartWithCoins(300);
        var menu = MainMenu.Instance;
        Assert.True(Tweens.IsTweening(menu.m_FingerRect!));

        menu.m_SkinsButton!.Press();
        Collect();
        Assert.Equal("Sound:MenuTap", Events[0]);
        // Checked before any frame passes: the press itself has to end the finger's sweep and the
        // mark's wobble.
        Assert.Equal(0, Tweens.ActiveCount);
        Frame();
        Frame();
        Assert.Equal(Constants.Scene_SkinsScene, Runtime.Scenes.ActiveScene.Name);
        Assert.False(EngineObject.IsAlive(menu));

        var found = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix("SkinsMenu/BackButton", found);
        Assert.Single(found);
        // The garage itself: its skins page and the Skins / Trails switch.
        Assert.NotNull(found[0].Transform.Parent!.Entity.GetComponent<Game.Shop.SkinsMenuScript>());
        var toggles = new List<RectTransform>();
        UiRaycaster.FindByPathSuffix("SkinsMenu/PanelSwitch/TrailsToggle", toggles);
        Assert.Single(toggles);

        found[0].GetComponent<Button>()!.Press();
        Frame();
        Frame();
        Assert.Equal(Constants.Scene_GameScene, Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(2, MainMenu.Instance.GetCurrentLevel);
        // Nothing was bought, so the wallet still covers the price and the new overlay shows its
        // mark again.
        Assert.True(MainMenu.Instance.m_AtencionIcon!.Entity.ActiveSelf);
    }
}
