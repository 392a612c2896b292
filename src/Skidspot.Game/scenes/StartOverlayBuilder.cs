using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Cameras;
using Skidspot.Game.Car;
using Skidspot.Game.Level;
using static Skidspot.Game.Scenes.SceneUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Scenes;

/// <summary>The start overlay: the level number, the hold-and-slide hint with its sweeping finger, the skip button and the round garage button.</summary>
public static class StartOverlayBuilder
{
    /// <summary>The start overlay: the level number, the hold-and-slide hint with its sweeping finger, and the skip button.</summary>
    public static void Build(RectTransform _ui, MainMenu _menu)
    {
        var preview = Rect("PreviewContainer", _ui);
        preview.Stretch();
        preview.Entity.AddComponent<ScreenMarker>();

        var caption = Rect("Currentlevel", preview);
        caption.Place(anchor: new Vector2(0.5f, 1f), size: new Vector2(600f, 90f), anchoredPosition: new Vector2(0f, -224f));
        var level = Text(caption, "", 72f, Color.White, true);
        caption.Entity.AddComponent<ViewCover>().m_StartOnly = true;

        var hint = Rect("Hint", preview);
        // Under the title, clear of the road: the camera frames the first sub-level below both.
        hint.Place(anchor: new Vector2(0.5f, 1f), size: new Vector2(640f, 56f), anchoredPosition: new Vector2(0f, -300f));
        Localized(Text(hint, "", 40f, Color.White, true), "tap_to_play");

        var track = Rect("FingerTrack", preview);
        track.Place(anchor: new Vector2(0.5f, 0f), size: new Vector2(420f, 10f), anchoredPosition: new Vector2(0f, 250f));
        var trackImage = track.Entity.AddComponent<Image>();
        trackImage.Sprite = UiShapes.RoundedRect(5);
        trackImage.Color = Color.White.WithAlpha(0.45f);
        trackImage.RaycastTarget = false;

        var finger = Rect("FingerRect", preview);
        finger.Place(anchor: new Vector2(0.5f, 0f), size: new Vector2(64f, 64f), anchoredPosition: new Vector2(0f, 250f));
        var fingerImage = finger.Entity.AddComponent<Image>();
        fingerImage.Sprite = UiShapes.Circle(128);
        fingerImage.Color = Color.White;
        fingerImage.RaycastTarget = false;
        var ring = Rect("Ring", finger);
        ring.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(96f, 96f), anchoredPosition: Vector2.Zero);
        var ringImage = ring.Entity.AddComponent<Image>();
        ringImage.Sprite = UiShapes.Ring(128, 12);
        ringImage.Color = Color.White.WithAlpha(0.6f);
        ringImage.RaycastTarget = false;

        var skip = Rect("SkipLevelButton", _ui);
        skip.Place(anchor: new Vector2(1f, 1f), size: new Vector2(200f, 72f), anchoredPosition: new Vector2(-120f, -60f));
        var skipImage = skip.Entity.AddComponent<Image>();
        skipImage.Sprite = UiShapes.RoundedRect(24);
        skipImage.Color = Theme.OverlayGlass;
        // Greyed out and let through while offline; its own group, as every ad button has.
        skip.Entity.AddComponent<CanvasGroup>();
        skip.Entity.AddComponent<AdButtonDisabler>();
        var skipButton = skip.Entity.AddComponent<Button>();
        skipButton.PressedScale = 0.94f;
        var skipText = Rect("Label", skip);
        skipText.Stretch();
        Localized(Text(skipText, "", 28f, Color.White, false), "skip_level");

        BuildSkinsButton(preview, _menu);

        var placer = preview.Entity.AddComponent<StartHintPlacer>();
        placer.m_Track = track;
        placer.m_Finger = finger;
        hint.Entity.AddComponent<ViewCover>().m_StartOnly = true;
        track.Entity.AddComponent<ViewCover>().m_StartOnly = true;
        skip.Entity.AddComponent<ViewCover>();

        var promt = HintTrajectory.Create(null).Entity;

        _menu.m_PreviewContainer = preview.Entity;
        _menu.m_FingerRect = finger;
        _menu.m_SkipLevelButton = skip.Entity;
        _menu.m_TrajectoryPromt = promt;
        _menu.m_Currentlevel = level;
    }

    /// <summary>
    /// The round garage button in the overlay's bottom-right corner: a car in the accent colour on the overlay's
    /// dark glass, its caption under it, and the red attention mark the menu wobbles when a skin is affordable.
    /// </summary>
    private static void BuildSkinsButton(RectTransform _preview, MainMenu _menu)
    {
        var button = Rect("SkinsButton", _preview);
        // In the bottom corner beside the car's start: over the kerb and the verge, never over the road ahead.
        button.Place(anchor: new Vector2(1f, 0f), size: new Vector2(124f, 124f), anchoredPosition: new Vector2(-84f, 112f));
        var shadow = button.Entity.AddComponent<DropShadow>();
        shadow.CornerRadius = 62;
        shadow.Blur = 18;
        shadow.Offset = new Vector2(0f, -6f);
        shadow.Color = Color.Black.WithAlpha(0.3f);
        var face = button.Entity.AddComponent<Image>();
        face.Sprite = UiShapes.Circle(256);
        face.Color = Theme.OverlayGlass;
        var rim = Rect("Rim", button);
        rim.Stretch();
        Shape(rim, UiShapes.Ring(256, 14), Theme.Accent);
        var b = button.Entity.AddComponent<Button>();
        b.TargetGraphic = face;
        b.PressedScale = 0.92f;

        // The car, side on: body, cabin with its window, two wheels with hubs.
        var car = Rect("CarIcon", button);
        car.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(76f, 48f), anchoredPosition: new Vector2(0f, -2f));
        ShapeAt(car, "Cabin", new Vector2(0f, 10f), new Vector2(42f, 24f), UiShapes.RoundedRect(10), Theme.Accent);
        ShapeAt(car, "Window", new Vector2(0f, 12f), new Vector2(30f, 14f), UiShapes.RoundedRect(5), Color.White.WithAlpha(0.85f));
        ShapeAt(car, "Body", new Vector2(0f, -6f), new Vector2(76f, 24f), UiShapes.RoundedRect(10), Theme.Accent);
        ShapeAt(car, "Light", new Vector2(33f, -3f), new Vector2(8f, 6f), UiShapes.RoundedRect(3), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            var wheel = ShapeAt(car, side < 0 ? "WheelBack" : "WheelFront", new Vector2(side * 22f, -18f), new Vector2(20f, 20f), UiShapes.Circle(64), Theme.Ink);
            ShapeAt(wheel, "Hub", Vector2.Zero, new Vector2(8f, 8f), UiShapes.Circle(32), Color.White);
        }

        var caption = Rect("Label", button);
        caption.Place(anchor: new Vector2(0.5f, 0f), size: new Vector2(160f, 36f), anchoredPosition: new Vector2(0f, -24f));
        Localized(Text(caption, "", 26f, Color.White, true), "skins_button");

        var mark = Rect("AtencionIcon", button);
        mark.Place(anchor: new Vector2(1f, 1f), size: new Vector2(40f, 40f), anchoredPosition: new Vector2(-14f, -14f));
        var markImage = Shape(mark, UiShapes.Circle(64), Theme.Coral);
        var bang = Rect("Mark", mark);
        bang.Stretch();
        Text(bang, "!", 30f, Color.White, false);

        _menu.m_SkinsButton = b;
        _menu.m_AtencionIcon = markImage;
    }

    private static Image Shape(RectTransform _rect, Sprite _sprite, Color _color)
    {
        var image = _rect.Entity.AddComponent<Image>();
        image.Sprite = _sprite;
        image.Color = _color;
        image.RaycastTarget = false;
        return image;
    }

    private static RectTransform ShapeAt(RectTransform _parent, string _name, Vector2 _position, Vector2 _size, Sprite _sprite, Color _color)
    {
        var rect = Rect(_name, _parent);
        rect.Place(anchor: new Vector2(0.5f, 0.5f), size: _size, anchoredPosition: _position);
        Shape(rect, _sprite, _color);
        return rect;
    }
}
