using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using static Skidspot.Game.Shop.ShopUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The garage's stage: the night backdrop, the spotlight, the podium and the car turning on it.</summary>
internal static class ShopStageBuilder
{
    internal static PreviewCombiner Build(Camera _camera)
    {
        var stage = ScreenCanvas.Root(ScreenCanvas.Create(StageCanvasName, StageSortOrder, _camera), "ShopStage", _hidden: false);
        // The stage is scenery, not a screen of its own.
        EngineObject.DestroyImmediate(stage.Entity.GetComponent<ScreenMarker>()!);
        var backdrop = Widgets.Element("Backdrop", stage.Transform);
        backdrop.Stretch();
        Widgets.Shape(backdrop, ShopArt.Backdrop, Color.White);
        // The podium and its badges keep their place below the top bar, as the tabs and cards do: on a
        // taller screen the extra room goes below, not between the car and the tabs.
        var frame = Widgets.Element("Frame", stage.Transform);
        frame.AnchorMin = new Vector2(0.5f, 1f);
        frame.AnchorMax = new Vector2(0.5f, 1f);
        frame.Pivot = new Vector2(0.5f, 1f);
        frame.SizeDelta = new Vector2(720f, 1280f);
        frame.AnchoredPosition = Vector2.Zero;
        var t = frame.Transform;

        Widgets.Shape(Widgets.Place("Beam", t, new(0.5f, 1f), new(760, 600), new(0, -380)), ShopArt.Beam, Theme.SpotlightBeam.WithAlpha(0.30f));
        Widgets.Shape(Widgets.Place("Halo", t, new(0.5f, 0.5f), new(640, 520), CarSpot + new Vector2(0, 10)), ScreenArt.Glow, Theme.PodiumHalo.WithAlpha(0.45f));
        for (int i = 0; i < Sparkles.Length; i++)
        {
            var (x, y, size) = Sparkles[i];
            var star = Widgets.Place("Sparkle", t, new(0.5f, 0.5f), new(size, size), new(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 17f);
            Widgets.Shape(star, ScreenArt.Star5, Color.White.WithAlpha(0.16f + (i % 3) * 0.08f));
        }

        // The podium: a thick disc seen from above, its lit rim and the glow it throws on the floor.
        var podium = CarSpot + new Vector2(0, -78);
        Widgets.Shape(Widgets.Place("FloorGlow", t, new(0.5f, 0.5f), new(760, 250), podium + new Vector2(0, -22)), ScreenArt.Glow, Theme.Teal.WithAlpha(0.35f));
        Widgets.Shape(Widgets.Place("PodiumSide", t, new(0.5f, 0.5f), new(540, 150), podium + new Vector2(0, -26)), UiShapes.Circle(256), Theme.PodiumSide);
        Widgets.Shape(Widgets.Place("PodiumTop", t, new(0.5f, 0.5f), new(540, 150), podium), UiShapes.Circle(256), Theme.PodiumTop);
        Widgets.Shape(Widgets.Place("PodiumInner", t, new(0.5f, 0.5f), new(430, 112), podium + new Vector2(0, 2)), UiShapes.Circle(256), Theme.PodiumInner);
        Widgets.Shape(Widgets.Place("PodiumRim", t, new(0.5f, 0.5f), new(548, 156), podium), UiShapes.Ring(256, 8), Theme.Teal.WithAlpha(0.85f));

        var turntable = Widgets.Place("PreviewCombiner", t, new(0.5f, 0.5f), new(10, 10), CarSpot);
        turntable.Transform.LocalEulerAngles = new Vector3(TiltDegrees, 0f, 0f);
        var combiner = turntable.Entity.AddComponent<PreviewCombiner>();

        // The chosen trail's badge, at the podium's edge.
        var badge = Widgets.Place("TrailBadge", t, new(0.5f, 0.5f), new(104, 104), podium + new Vector2(262, 66));
        Widgets.Shape(badge, UiShapes.Circle(128), Theme.GaragePanel);
        Widgets.Shape(Widgets.Place("Ring", badge.Transform, new(0.5f, 0.5f), new(104, 104), Vector2.Zero), UiShapes.Ring(128, 8), Theme.Teal);
        var icon = Widgets.Place("TrailIcon", badge.Transform, new(0.5f, 0.5f), new(78, 78), Vector2.Zero);
        var iconImage = Widgets.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        combiner.m_TrailIcon = iconImage;
        var caption = Widgets.Place("TrailCaption", badge.Transform, new(0.5f, 0f), new(140, 34), new(0, -14));
        Widgets.Shape(caption, UiShapes.RoundedRect(17), Theme.Teal);
        var captionText = Widgets.Element("Label", caption.Transform);
        captionText.Stretch();
        Localized(Widgets.Text(captionText, "", 22, Color.White), "trails");
        return combiner;
    }

    private static readonly (float X, float Y, float Size)[] Sparkles =
    {
        (-300, 520, 22), (290, 470, 18), (-250, 330, 16), (315, 300, 26), (-320, 150, 18), (240, 560, 14), (-150, 560, 12),
    };
}
