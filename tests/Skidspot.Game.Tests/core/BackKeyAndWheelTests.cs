/*
 * Sends Escape and mouse-wheel input through the real input state and checks which screen reacts.
 * Escape closes the front-most thing only: the lucky wheel before the garage, the open settings
 * drawer before anything else on the road. A button hidden under another canvas must not respond.
 * Each test builds its own fixture and disposes it, and runs extra time wherever a slide has to
 * finish before the next input counts.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Engine.UI;
using Skidspot.Game.Shop;
using Skidspot.Game.Tests.Settings;
using Skidspot.Game.Tests.Shop;

namespace Skidspot.Game.Tests.Core;

/// <summary>Escape goes back from whatever is in front, and the wheel turns the garage's pages.</summary>
public sealed class BackKeyAndWheelTests
{
    /// <summary>
    /// The key is held for one frame and released for another, so a second call is seen as a new
    /// press and not as the same key still held.
    /// </summary>
    private static void Escape(GameFixture _game)
    {
        _game.Runtime.Input.SetKey(Key.Escape, true);
        _game.Frame();
        _game.Runtime.Input.SetKey(Key.Escape, false);
        _game.Frame();
    }

    [Fact]
    public void Escape_in_the_garage_leaves_it_and_over_the_lucky_wheel_closes_only_the_wheel()
    {
        using var game = new RewardRollFixture();
        game.OpenRoll();
        var roll = game.Roll;
        Escape(game);
        game.Run(0.1f);
        // A count of zero shows that this Escape did not also leave the garage for the road. The
        // next press, with no wheel open, does and raises it to one.
        Assert.Equal(0, game.GameSceneLoads);
        Assert.False(EngineObject.IsAlive(roll), "the wheel's way out reloads the garage");

        game.Start();
        Escape(game);
        game.Run(0.1f);
        Assert.Equal(1, game.GameSceneLoads);
    }

    [Fact]
    public void Escape_on_the_road_opens_the_settings_drawer_and_closes_it_again()
    {
        using var game = new SettingsFixture();
        var menu = game.BuildMenu();
        Escape(game);
        Assert.True(menu.GetIsSettingsOpen);
        game.Run(0.6f); // the drawer slides for half a second, the gear waits for it
        Escape(game);
        Assert.False(menu.GetIsSettingsOpen);
    }

    [Fact]
    public void Escape_does_not_press_a_button_covered_by_another_screen()
    {
        using var game = new SettingsFixture();
        var menu = game.BuildMenu();
        // A full-screen panel above the road's canvas, as an end screen lies over the gear.
        var cover = new Entity("Cover");
        cover.AddComponent<RectTransform>();
        // The high sort order puts this canvas in front, and the stretched panel with
        // RaycastTarget set is what blocks the gear. A canvas without a raycast target would cover
        // nothing.
        cover.AddComponent<Canvas>().SortOrder = 50;
        var panel = new Entity("Panel", cover.Transform).AddComponent<RectTransform>();
        panel.Stretch();
        panel.Entity.AddComponent<Image>().RaycastTarget = true;
        // One frame lets the new canvas and panel take effect before the key is pressed.
        game.Frame();
        Escape(game);
        Assert.False(menu.GetIsSettingsOpen);
    }

    [Fact]
    public void Wheel_over_the_garage_turns_one_page_per_notch()
    {
        using var game = new ShopFixture();
        game.Start();
        var view = game.Snap.m_SkinsScrollView!.GetComponent<RectTransform>()!;
        void Wheel(float _notches)
        {
            // The pointer has to be over the scroll view, unpressed, for the notch to reach it.
            // The half second afterwards lets the page finish sliding, so position checks don't
            // catch it halfway.
            game.Runtime.Input.SetPointer(view.ScreenCenter, false);
            game.Runtime.Input.AddWheel(_notches);
            game.Frame();
            game.Run(0.5f);
        }
        Wheel(-1);
        Assert.Equal(1, game.Snap.m_CurrentPage);
        Assert.Equal(game.Snap.PagePosition(1), game.Snap.m_Content!.AnchoredPosition.X, 0.5f);
        Wheel(-1);
        Assert.Equal(2, game.Snap.m_CurrentPage);
        Wheel(1);
        Wheel(1);
        // Two notches already lead from page 2 back to page 0. The third must change nothing,
        // neither going below zero nor wrapping to the last page.
        Wheel(1);
        Assert.Equal(0, game.Snap.m_CurrentPage);
        Assert.Equal(0f, game.Snap.m_Content!.AnchoredPosition.X, 0.5f);
    }
}
