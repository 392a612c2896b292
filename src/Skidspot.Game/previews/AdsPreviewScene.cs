using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;
using Skidspot.Game.Ui;
using Skidspot.Game.Ads;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene for the advertising service: two buttons that ask for a rewarded video and an
/// interstitial the way the game's screens do, the banner switched on, and a line saying what came back.
/// The service starts quickly here so that an ad is ready a few seconds in.
/// </summary>
public static class AdsPreviewScene
{
    public const string Name = "AdsPreview";

    public static void Build(Scene _scene)
    {
        Scenes.PersistentManagers.Ensure().ShowBanner();

        var look = new SceneEnvironment { Sky = (Environments.StudioSky, Environments.StudioHaze) };
        look.CreateCamera();
        look.ApplyLook();

        var root = new Entity("AdsPreview") { Layer = Layers.UI };
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var script = root.AddComponent<AdsPreviewScript>();
        var t = root.Transform;

        Widgets.Text(Widgets.Place("Title", t, new(0.5f, 1f), new(640, 90), new(0, -160)), "Ad service preview", 56, Color.White);
        script.m_Status = Widgets.Text(Widgets.Place("Status", t, new(0.5f, 0.5f), new(640, 60), new(0, 260)), "", 32, Color.White);
        script.m_VideoButton = Button("VideoButton", t, new(0, 80), "Watch a video", Theme.Mint, withDisabler: true);
        script.m_InterstitialButton = Button("InterstitialButton", t, new(0, -60), "Interstitial", Theme.Coral, withDisabler: false);
    }

    private static Button Button(string _name, Transform _parent, System.Numerics.Vector2 _position, string _caption, Color _color, bool withDisabler)
    {
        var rt = Widgets.Place(_name, _parent, new(0.5f, 0.5f), new(440, 100), _position);
        var image = Widgets.Shape(rt, UiShapes.RoundedRect(50), _color, raycast: true);
        Widgets.Soften(rt, 50, 0.3f, -6f, 12);
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressedScale = 0.94f;
        var text = Widgets.Element("Text", rt.Transform);
        text.Stretch();
        Widgets.Text(text, _caption, 38, Color.White);
        if (withDisabler)
        {
            rt.Entity.AddComponent<CanvasGroup>();
            rt.Entity.AddComponent<AdButtonDisabler>();
        }
        return button;
    }
}
