/*
 * Builds the garage's top bar and hands its live parts to the scripts that use them: the two
 * toggles go to the PageSwitcher, the coin label and back button to the SkinsMenuScript. Build and
 * BuildBackButton do not depend on each other, so either can run first.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.ShopUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The garage's top bar: the back button, the Skins / Trails switch and the coins.</summary>
internal static class ShopTopBarBuilder
{
    internal static void Build(Transform _root, SkinsMenuScript _skins, PageSwitcher _switcher)
    {
        // The Skins / Trails switch: two halves of one pill, the chosen half lit.
        var pill = Widgets.Place("PanelSwitch", _root, new(0.5f, 1f), new(300, 72), new(0, -62));
        Widgets.Shape(pill, UiShapes.RoundedRect(36), Theme.NightDeep.WithAlpha(0.8f));
        var group = pill.Entity.AddComponent<ToggleGroup>();
        // Centres at -74 and 74 with a width of 144 leave 4 units between the halves and 4 at each
        // end of the 300 wide pill. Skins starts as the chosen half, so just one toggle in the
        // group is on.
        _switcher.m_SkinsToggle = PanelToggle(pill.Transform, "SkinsToggle", -74, "skins", group, _isOn: true);
        _switcher.m_TrailsToggle = PanelToggle(pill.Transform, "TrailsToggle", 74, "trails", group, _isOn: false);

        var coins = Widgets.Place("CoinCounter", _root, new(1f, 1f), new(184, 66), new(-106, -62));
        Widgets.Shape(coins, UiShapes.RoundedRect(33), Theme.NightDeep.WithAlpha(0.8f));
        Widgets.Shape(Widgets.Place("CoinImage", coins.Transform, new(0f, 0.5f), new(72, 72), new(26, 2)), ScreenArt.Coin, Color.White);
        var text = Widgets.Place("DiamandsText", coins.Transform, new(0f, 0.5f), new(120, 62), new(116, 0));
        var label = Widgets.Text(text, "0", 40, Color.White);
        // A long coin count shrinks from 40 down to 24 on one line instead of wrapping.
        label.BestFit = true;
        label.MinFontSize = 24;
        label.Wrap = false;
        _skins.m_DiamandsText = label;
    }

    private static Toggle PanelToggle(Transform _parent, string _name, float _x, string _key, ToggleGroup _group, bool _isOn)
    {
        var rect = Widgets.Place(_name, _parent, new(0.5f, 0.5f), new(144, 60), new(_x, 0));
        // Transparent, yet it takes the presses, so the half can be pressed while its lit image is
        // hidden.
        var hit = Widgets.Shape(rect, UiShapes.RoundedRect(30), Color.White.WithAlpha(0f), raycast: true);
        var lit = Widgets.Element("Lit", rect.Transform);
        lit.Stretch();
        var litImage = Widgets.Shape(lit, UiShapes.RoundedRect(30), Theme.Teal);
        var label = Widgets.Element("Label", rect.Transform);
        label.Stretch(6, 0, 6, 0);
        var text = Caption(label, _key, 30, 18, Color.White, _wrap: false);
        var toggle = rect.Entity.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Graphic = litImage;
        toggle.Group = _group;
        // Set once the graphic and group are in place, and without notifying, so building the bar
        // does not count as a page change.
        toggle.SetIsOnWithoutNotify(_isOn);
        return toggle;
    }

    /// <summary>
    /// Adds no click listener itself; the button is passed on through m_BackButton.
    /// </summary>
    internal static void BuildBackButton(Transform _root, SkinsMenuScript _skins)
    {
        var back = Widgets.Place("BackButton", _root, new(0f, 1f), Theme.BackPill.Size, new(90, -62));
        var button = Widgets.Press(back, Widgets.Pill(back, Theme.BackPill, Theme.Bloger, raycast: true));
        var label = Widgets.Element("Label", back.Transform);
        label.Stretch(10, 0, 10, 0);
        var text = Caption(label, "back", 30, 18, Color.White, _wrap: false);
        _skins.m_BackButton = button;
        Core.BackKeyTarget.Mark(button);
    }
}
