/*
 * Assembles the won-skin pop-up from a dimming sheet, a turning light, the icon, a title and a
 * close button. SkinPreview is added first, and its three fields are filled as the matching
 * widgets come up: the image it turns, the image SetSkinIcon fills and the button it listens to.
 * The finished entity is returned switched off.
 */
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using static Skidspot.Game.Shop.ShopUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The won-skin pop-up, on a canvas of its own, hidden until something shows it.</summary>
internal static class SkinPopupBuilder
{
    internal static SkinPreview Build()
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(PopupCanvasName, PopupSortOrder), "SkinPreview", _hidden: false);
        var preview = root.Entity.AddComponent<SkinPreview>();
        var t = root.Transform;
        var dim = Widgets.Element("Dim", t);
        dim.Stretch();
        // Takes presses itself, so they do not reach the page behind the pop-up.
        Widgets.Shape(dim, null, Theme.NightDeep.WithAlpha(0.86f), raycast: true);
        var effect = Widgets.Place("EffectImage", t, new(0.5f, 0.5f), new(900, 900), new(0, 60));
        preview.m_EffectImage = Widgets.Shape(effect, ScreenArt.Sunburst, Theme.Legendary.WithAlpha(0.5f));
        Widgets.Shape(Widgets.Place("Glow", t, new(0.5f, 0.5f), new(520, 520), new(0, 60)), ScreenArt.Glow, Color.White.WithAlpha(0.35f));
        var icon = Widgets.Place("PreviewImage", t, new(0.5f, 0.5f), new(360, 360), new(0, 60));
        var iconImage = Widgets.Shape(icon, null, Color.White);
        // Icons of other proportions fit inside the 360 by 360 box undistorted.
        iconImage.PreserveAspect = true;
        preview.m_PreviewImage = iconImage;
        var title = Widgets.Place("Title", t, new(0.5f, 0.5f), new(640, 110), new(0, 360));
        var titleText = Widgets.Text(title, "", 76, Color.White);
        // One line only: a long translation shrinks from 76 down to 40 at the least.
        titleText.Wrap = false;
        titleText.BestFit = true;
        titleText.MinFontSize = 40;
        Outlined(title, Theme.OrangeDark);
        Localized(titleText, "newskin_title");
        var close = Widgets.Place("CloseButton", t, new(0.5f, 0.5f), Theme.ClosePill.Size, new(0, -320));
        var button = Widgets.Press(close, Widgets.Pill(close, Theme.ClosePill, Theme.Mint, raycast: true));
        var label = Widgets.Element("Label", close.Transform);
        label.Stretch();
        var labelText = Widgets.Text(label, "", 46, Color.White);
        Outlined(label, Theme.GreenDark);
        Localized(labelText, "shop_great");
        preview.m_CloseButton = button;
        Core.BackKeyTarget.Mark(button);
        // Switched off last, when the fields OnStart reads are set.
        root.Entity.SetActive(false);
        return preview;
    }
}
