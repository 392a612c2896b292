/*
 * Registers two development scenes, each of which builds a minimal world and hands one finished
 * piece of interface to a LevelMapPreview driver. Both builders call Services first, which makes
 * the language setup, a plain camera and the driver they fill in. The map scene leaves all layout
 * to LevelMapBuilder, while the strip scene first builds its own canvas, backdrop and title around
 * the strip.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Boot;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Scenes;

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
        // Only the builder methods are handed over here, so nothing is created until the scene
        // manager runs one.
        _scenes.Register(Name, BuildMap);
        _scenes.Register(StripName, BuildStrip);
    }

    public static void BuildMap(Scene _scene)
    {
        var driver = Services();
        // The game scene passes the legendary reward screen here; the preview has none, so it
        // passes null.
        driver.m_Map = LevelMapBuilder.BuildMap(null);
    }

    public static void BuildStrip(Scene _scene)
    {
        // Services comes before the title, because a localized label needs the language set up by
        // the time it starts.
        var driver = Services();
        var canvas = new Entity("CompleteCanvas") { Layer = Layers.UI };
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 20;
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var backdrop = AdUi.Element("Backdrop", canvas.Transform);
        backdrop.Stretch();
        // At 0.92 alpha the night colour lets 8 percent of the camera's asphalt colour through.
        AdUi.Shape(backdrop, null, AdUi.Night.WithAlpha(0.92f));
        AdUi.Shape(AdUi.Place("Rays", canvas.Transform, new(0.5f, 0.5f), new(900, 900), new(0, 120)), ScreenArt.Sunburst, AdUi.Sunshine.WithAlpha(0.16f));

        var title = AdUi.Place("Title", canvas.Transform, new(0.5f, 1f), new(600, 110), new(0, -200));
        // The text starts empty and is filled through the "you_won" key set on the same entity
        // below.
        var label = AdUi.Text(title, "", 84, Color.White);
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Color.FromHex("#2E8A48");
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = "you_won";

        var slot = AdUi.Place("LevelStepsProgress", canvas.Transform, new(0.5f, 1f), new(640, 130), new(0, -360));
        driver.m_Strip = LevelMapBuilder.BuildStrip(slot);
    }

    private static LevelMapPreview Services()
    {
        var services = new Entity("PreviewServices");
        services.AddComponent<LocalizationSetUpper>();
        var camera = new Entity("Main Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = AdUi.Asphalt;
        // The driver comes back with its map and strip fields unset; the calling builder assigns
        // the one its scene shows.
        return services.AddComponent<LevelMapPreview>();
    }
}
