using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Cameras;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using static Skidspot.Game.Scenes.SceneUi;

namespace Skidspot.Game.Scenes;

/// <summary>
/// Builds "GameScene": the services first, then the fixed gameplay camera over the road, the light and
/// surroundings, the level controller, the interface (sub-level strip, start overlay, floating texts), the
/// fail screen, and the end-screen car stage seen by its own interface camera.
/// </summary>
public static class GameSceneBuilder
{
    public const string PlayerTemplatePath = "Cars/PlayerCar";

    /// <summary>The gameplay camera: above and behind the car's start, looking down the road (+z).</summary>
    public static Vector3 CameraPosition => Environments.Road.Camera.Position!.Value;
    public static Vector3 CameraTarget => Environments.Road.Camera.Target!.Value;
    public static float CameraFieldOfView => Environments.Road.Camera.FieldOfView;

    /// <summary>Sort order of the end-screen car's canvas (<see cref="EndCarStageBuilder"/>).</summary>
    public const int EndStageSortOrder = EndCarStageBuilder.EndStageSortOrder;

    public static readonly Color Accent = Color.FromHex("#FFC83D");

    public static void Build(Scene _scene)
    {
        // Normally made by the boot scene and kept since; a run that starts here makes its own.
        PersistentManagers.Ensure();

        // The settings drawer starts first: it pushes the stored sound and haptics switches into their
        // services before the game controller asks for music.
        var ui = BuildCanvas();
        SettingsMenu.Build(ui.Transform);

        var services = new Entity("GameServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<SkinsController>();
        services.AddComponent<VibrationController>();
        services.AddComponent<GameController>();
        services.AddComponent<InputController>();
        EffectsController.Create(services);

        var cameraAnimation = BuildCamera();
        var sun = BuildLight();
        GameSurroundings.Build(sun);

        var menu = new Entity("MainMenu").AddComponent<MainMenu>();
        var steps = StepsStripBuilder.Build(ui, out var stepPrototype);
        BuildPreview(ui, menu);
        TextTeapsBuilder.Build();
        DailyGiftBuilder.Build();
        menu.m_LoseUI = LoseUIBuilder.Build();
        var rewards = SkinRewardBuilder.Build();
        var map = LevelMapBuilder.BuildMap(rewards.Legendary);
        menu.m_CompleteUI = CompleteUIBuilder.Build(rewards.NewSkin, map.GetComponent<RectTransform>());
        menu.m_AnimationScript = EndCarStageBuilder.Build();
        if (Cameras.Dev.DevToolsBuilder.Enabled) Cameras.Dev.DevToolsBuilder.BuildPanel();

        var levels = new Entity("Levels").AddComponent<LevelsController>();
        levels.m_PlayerTemplate = Resources.Load<Template>(PlayerTemplatePath);
        levels.m_StepsContainer = steps;
        levels.m_StepTemplate = stepPrototype;
        levels.m_CA = cameraAnimation;
        levels.m_Chests = ChestUIBuilder.Build();
    }

    private static CameraAnimation BuildCamera()
    {
        // The camera hangs from a rig where it stands, which a sub-level's frame moves and tips (CameraFrame);
        // at rest it is the plain road's view.
        var rig = new Entity("CameraRig");
        rig.Transform.Position = CameraPosition;
        rig.AddComponent<CameraFramer>();
        var entity = Environments.Road.CreateCamera(_parent: rig.Transform).Entity;
        entity.AddComponent<CameraScaler>().m_WidthOrHeight = 0f;
        return entity.AddComponent<CameraAnimation>();
    }

    private static Light BuildLight()
    {
        Environments.Road.ApplyLook();
        return Environments.Road.CreateSun()!;
    }

    private static RectTransform BuildCanvas()
    {
        var root = new Entity("GameCanvas") { Layer = Layers.UI };
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;
        return rect;
    }

    /// <summary>The start overlay: the level number, the hold-and-slide hint with its sweeping finger, and the skip button.</summary>
    private static void BuildPreview(RectTransform _ui, MainMenu _menu)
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
        trackImage.Color = new Color(1f, 1f, 1f, 0.45f);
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
        ringImage.Color = new Color(1f, 1f, 1f, 0.6f);
        ringImage.RaycastTarget = false;

        var skip = Rect("SkipLevelButton", _ui);
        skip.Place(anchor: new Vector2(1f, 1f), size: new Vector2(200f, 72f), anchoredPosition: new Vector2(-120f, -60f));
        var skipImage = skip.Entity.AddComponent<Image>();
        skipImage.Sprite = UiShapes.RoundedRect(24);
        skipImage.Color = new Color(0.12f, 0.14f, 0.22f, 0.55f);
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

    private static readonly Color Ink = Color.FromHex("#22223B");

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
        shadow.Color = new Color(0f, 0f, 0f, 0.3f);
        var face = button.Entity.AddComponent<Image>();
        face.Sprite = UiShapes.Circle(256);
        face.Color = new Color(0.12f, 0.14f, 0.22f, 0.55f);
        var rim = Rect("Rim", button);
        rim.Stretch();
        Shape(rim, UiShapes.Ring(256, 14), Accent);
        var b = button.Entity.AddComponent<Button>();
        b.TargetGraphic = face;
        b.PressedScale = 0.92f;

        // The car, side on: body, cabin with its window, two wheels with hubs.
        var car = Rect("CarIcon", button);
        car.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(76f, 48f), anchoredPosition: new Vector2(0f, -2f));
        ShapeAt(car, "Cabin", new Vector2(0f, 10f), new Vector2(42f, 24f), UiShapes.RoundedRect(10), Accent);
        ShapeAt(car, "Window", new Vector2(0f, 12f), new Vector2(30f, 14f), UiShapes.RoundedRect(5), new Color(1f, 1f, 1f, 0.85f));
        ShapeAt(car, "Body", new Vector2(0f, -6f), new Vector2(76f, 24f), UiShapes.RoundedRect(10), Accent);
        ShapeAt(car, "Light", new Vector2(33f, -3f), new Vector2(8f, 6f), UiShapes.RoundedRect(3), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            var wheel = ShapeAt(car, side < 0 ? "WheelBack" : "WheelFront", new Vector2(side * 22f, -18f), new Vector2(20f, 20f), UiShapes.Circle(64), Ink);
            ShapeAt(wheel, "Hub", Vector2.Zero, new Vector2(8f, 8f), UiShapes.Circle(32), Color.White);
        }

        var caption = Rect("Label", button);
        caption.Place(anchor: new Vector2(0.5f, 0f), size: new Vector2(160f, 36f), anchoredPosition: new Vector2(0f, -24f));
        Localized(Text(caption, "", 26f, Color.White, true), "skins_button");

        var mark = Rect("AtencionIcon", button);
        mark.Place(anchor: new Vector2(1f, 1f), size: new Vector2(40f, 40f), anchoredPosition: new Vector2(-14f, -14f));
        var markImage = Shape(mark, UiShapes.Circle(64), Color.FromHex("#FF5A5F"));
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
