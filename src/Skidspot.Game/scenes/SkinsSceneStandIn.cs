/*
 * Builds a plain screen with a title, a notice and a back button, all captioned by localization
 * keys. Build makes the managers and language setup first, then the camera and canvas, then the
 * elements on that canvas. The only way out is the button, whose click runs Back and loads the
 * game scene.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Scenes;

/// <summary>
/// "SkinsScene" until the shop is built: a clean screen with its title, a line saying the garage opens
/// soon, and the way back to the game. It stands in so the overlay's skins button leads somewhere real;
/// the shop's own builder replaces this registration.
/// </summary>
public static class SkinsSceneStandIn
{
    public static void Build(Scene _scene)
    {
        // Makes the managers if this scene is the first one run; otherwise the existing audio and
        // advertising managers stay in use.
        PersistentManagers.Ensure();
        new Entity("SkinsServices").AddComponent<LocalizationSetUpper>();

        var camera = new Entity("Main Camera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = AdUi.Asphalt;

        var root = new Entity("SkinsMenu") { Layer = Layers.UI };
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;

        var title = AdUi.Place("Title", root.Transform, new(0.5f, 1f), new(600, 110), new(0, -200));
        Localized(AdUi.Text(title, "", 80, Color.White), "skins");

        var soon = AdUi.Place("Soon", root.Transform, new(0.5f, 0.5f), new(620, 60), new(0, 40));
        Localized(AdUi.Text(soon, "", 38, Color.White.WithAlpha(0.8f)), "skins_soon");

        var back = AdUi.Place("BackButton", root.Transform, new(0.5f, 0f), new(360, 104), new(0, 220));
        // The radius of 52 is half the button's height of 104, which makes both ends full half
        // circles. Raycasts are switched on so that this face receives the tap.
        var face = AdUi.Shape(back, UiShapes.RoundedRect(52), AdUi.Mint, raycast: true);
        AdUi.Soften(back, 52, 0.35f, -8f, 18);
        var button = back.Entity.AddComponent<Button>();
        // The button's target graphic is the rounded face, not the caption placed over it.
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(Back);
        var label = AdUi.Place("Label", back.Transform, new(0.5f, 0.5f), new(320, 90), Vector2.Zero);
        Localized(AdUi.Text(label, "", 44, Color.White), "back");
    }

    /// <summary>
    /// Sets the key on the label's own entity, which is why the labels above are created with empty
    /// text.
    /// </summary>
    private static void Localized(Label _label, string _key) =>
        _label.Entity.AddComponent<LocalizedText>().m_Key = _key;

    private static void Back()
    {
        // The sound is optional: without an audio manager the button still leaves the screen.
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
        // Tweens are stopped before the load so that none is left animating this screen's entities
        // while the scene changes. This ends every running tween, not just those of the button.
        Tweens.KillAll();
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }
}
