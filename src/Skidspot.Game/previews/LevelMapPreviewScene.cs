/*
 * Builds two scenes around one LevelMapPreview driver, which plays the animations once the scene
 * runs. Services creates the driver along with localization and a plain camera; BuildMap then
 * gives it a map, while BuildStrip lays out a mock complete screen and gives it a strip. The
 * driver skips whichever of the two fields is null, so each scene plays only its own part.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Boot;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Previews;

/// <summary>
/// Development scenes for the level map and the block strip, built for the stored "CurrentLevel"
/// (`pref set CurrentLevel int 31` before `scene load LevelMapPreview`). "LevelMapPreview" opens the map as
/// the complete screen does after a tenth level; "LevelStripPreview" shows the strip pulsing on a
/// backdrop like the complete screen's.
/// </summary>
public static class LevelMapPreviewScene
{
    public const string Name = "LevelMapPreview";
    public const string StripName = "LevelStripPreview";

    public static void Register(SceneManager _scenes)
    {
        _scenes.Register(Name, BuildMap);
        _scenes.Register(StripName, BuildStrip);
    }

    public static void BuildMap(Scene _scene)
    {
        var driver = Services();
        // The driver reads this field in its OnStart, so it has to be set during the build; if it
        // were still null then, the delayed opening would not be scheduled.
        driver.m_Map = LevelMapBuilder.BuildMap(null);
    }

    public static void BuildStrip(Scene _scene)
    {
        var driver = Services();
        var canvas = new Entity("CompleteCanvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 20;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var backdrop = Widgets.Element("Backdrop", canvas.Transform);
        backdrop.Stretch();
        Widgets.Shape(backdrop, null, Theme.Night.WithAlpha(0.92f));
        Widgets.Shape(Widgets.Place("Rays", canvas.Transform, new(0.5f, 0.5f), new(1000, 1000), new(0, 20)), ScreenArt.Sunburst, Theme.Sunshine.WithAlpha(0.2f));

        var ribbon = Widgets.Place("TitleRibbon", canvas.Transform, new(0.5f, 1f), new(540, 130), new(0, -170));
        // The title is a child of the ribbon, so it takes on this tilt of 3 degrees as well.
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, 3);
        Widgets.Shape(ribbon, UiShapes.RoundedRect(40), Theme.Mint);
        Widgets.Soften(ribbon, 40, 0.45f, -12f, 26);
        var title = Widgets.Element("Title", ribbon.Transform);
        title.Stretch(20, 0, 20, 0);
        var label = Widgets.Text(title, "", 80, Color.White);
        // Lets a long translation shrink from 80, though not below 40, to fit the 500 units that
        // remain of the ribbon's 540 after a margin of 20 at each side.
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.GreenDark;
        outline.EffectDistance = new Vector2(3f, -4f);
        // The label was created empty because its words come from this key in the text tables; the
        // button's label below works the same way.
        title.Entity.AddComponent<LocalizedText>().m_Key = "you_won";

        // An empty holder that fixes the strip's place and size (640×130, hung from the top edge);
        // the strip itself is built into it at the end of the method.
        var slot = Widgets.Place("LevelStepsProgress", canvas.Transform, new(0.5f, 1f), new(640, 130), new(0, -385));

        // The prize the complete screen would offer, for scale.
        Widgets.Shape(Widgets.Place("Coin", canvas.Transform, new(0.5f, 0.5f), new(220, 220), new(0, 20)), ScreenArt.Coin, Color.White);
        var prize = Widgets.Place("Prize", canvas.Transform, new(0.5f, 0.5f), new(400, 110), new(0, -160));
        Widgets.Text(prize, "+80", 96, Theme.Sunshine);
        var prizeOutline = prize.Entity.AddComponent<Outline>();
        prizeOutline.EffectColor = Theme.GoldEdge;
        prizeOutline.EffectDistance = new Vector2(3f, -4f);

        var next = Widgets.Place("NextButton", canvas.Transform, new(0.5f, 0f), new(420, 120), new(0, 220));
        Widgets.Shape(next, UiShapes.RoundedRect(60), Theme.Mint);
        Widgets.Soften(next, 60, 0.4f, -8f, 18);
        var nextText = Widgets.Element("Label", next.Transform);
        nextText.Stretch();
        Widgets.Text(nextText, "", 56, Color.White);
        var nextOutline = nextText.Entity.AddComponent<Outline>();
        nextOutline.EffectColor = Theme.GreenDark;
        nextOutline.EffectDistance = new Vector2(3f, -4f);
        nextText.Entity.AddComponent<LocalizedText>().m_Key = "next";
        driver.m_Strip = LevelMapBuilder.BuildStrip(slot);
    }

    /// <summary>
    /// Shared start of both scenes. The returned driver has neither map nor strip yet, so the
    /// caller must fill in the one it wants.
    /// </summary>
    private static LevelMapPreview Services()
    {
        var services = new Entity("PreviewServices");
        services.AddComponent<LocalizationSetUpper>();
        // Nothing three-dimensional is on show, so the camera clears to a flat colour and no sun
        // or sky is built.
        new SceneEnvironment { Camera = new SceneCamera { ClearFlags = CameraClearFlags.SolidColor, Background = Theme.Asphalt } }.CreateCamera();
        return services.AddComponent<LevelMapPreview>();
    }
}
