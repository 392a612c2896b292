using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using static Skidspot.Game.Shop.ShopUi;

namespace Skidspot.Game.Shop;

/// <summary>The won-skin pop-up, on a canvas of its own, hidden until something shows it.</summary>
internal static class SkinPopupBuilder
{
    internal static SkinPreview Build()
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(PopupCanvasName, PopupSortOrder), "SkinPreview", _hidden: false);
        var preview = root.Entity.AddComponent<SkinPreview>();
        var t = root.Transform;
        var dim = AdUi.Element("Dim", t);
        dim.Stretch();
        AdUi.Shape(dim, null, ShopPalette.NightDeep.WithAlpha(0.86f), raycast: true);
        var effect = AdUi.Place("EffectImage", t, new(0.5f, 0.5f), new(900, 900), new(0, 60));
        preview.m_EffectImage = AdUi.Shape(effect, ScreenArt.Sunburst, ShopPalette.Legendary.WithAlpha(0.5f));
        AdUi.Shape(AdUi.Place("Glow", t, new(0.5f, 0.5f), new(520, 520), new(0, 60)), ScreenArt.Glow, Color.White.WithAlpha(0.35f));
        var icon = AdUi.Place("PreviewImage", t, new(0.5f, 0.5f), new(360, 360), new(0, 60));
        var iconImage = AdUi.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        preview.m_PreviewImage = iconImage;
        var title = AdUi.Place("Title", t, new(0.5f, 0.5f), new(640, 110), new(0, 360));
        var titleText = AdUi.Text(title, "", 76, Color.White);
        titleText.Wrap = false;
        titleText.BestFit = true;
        titleText.MinFontSize = 40;
        Outlined(title, ShopPalette.OrangeDark);
        Localized(titleText, "newskin_title");
        var close = AdUi.Place("CloseButton", t, new(0.5f, 0.5f), new(420, 112), new(0, -320));
        var face = AdUi.Shape(close, UiShapes.RoundedRect(56), ShopPalette.Green, raycast: true);
        AdUi.Soften(close, 56, 0.4f, -8f, 18);
        var button = close.Entity.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        var label = AdUi.Element("Label", close.Transform);
        label.Stretch();
        var labelText = AdUi.Text(label, "", 46, Color.White);
        Outlined(label, ShopPalette.GreenDark);
        Localized(labelText, "shop_great");
        preview.m_CloseButton = button;
        Core.BackKeyTarget.Mark(button);
        root.Entity.SetActive(false);
        return preview;
    }
}
