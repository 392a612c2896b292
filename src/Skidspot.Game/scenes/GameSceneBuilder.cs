using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Animation;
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
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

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
    public static readonly Vector3 CameraPosition = new(0f, 27f, -13f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 15f);
    public const float CameraFieldOfView = 58f;

    public static readonly Color Grass = Color.FromHex("#7CCB6B");
    public static readonly Color GrassDark = Color.FromHex("#5FB35A");
    public static readonly Color Accent = Color.FromHex("#FFC83D");

    /// <summary>Praise words popped over a park.</summary>
    public static readonly string[] PraiseKeys =
    {
        "praise_perfect", "praise_awesome", "praise_great", "praise_nice_park", "praise_smooth", "praise_bullseye",
        "praise_cool", "praise_amazing", "praise_nailed_it", "praise_super", "praise_pro", "praise_wow",
    };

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
        BuildSurroundings(sun);

        var menu = new Entity("MainMenu").AddComponent<MainMenu>();
        var steps = BuildStepsStrip(ui, out var stepPrototype);
        BuildPreview(ui, menu);
        BuildTextTeaps();
        DailyGiftBuilder.Build();
        menu.m_LoseUI = LoseUIBuilder.Build();
        var rewards = SkinRewardBuilder.Build();
        var map = LevelMapBuilder.BuildMap(rewards.Legendary);
        menu.m_CompleteUI = CompleteUIBuilder.Build(rewards.NewSkin, map.GetComponent<RectTransform>());
        menu.m_AnimationScript = BuildEndCarStage();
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
        var entity = new Entity("Main Camera", rig.Transform);
        entity.Transform.Position = CameraPosition;
        entity.Transform.LookAt(CameraTarget);
        var camera = entity.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 220f;
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.CullingMask = ~(1 << Layers.UI);
        entity.AddComponent<CameraScaler>().m_WidthOrHeight = 0f;
        return entity.AddComponent<CameraAnimation>();
    }

    private static Light BuildLight()
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogColor = Color.FromHex("#D8EEF7");
        settings.FogStart = 45f;
        settings.FogEnd = 140f;
        settings.AmbientColor = new Color(0.46f, 0.48f, 0.56f);
        settings.SkyTopColor = Color.FromHex("#57A8F0");
        settings.SkyHorizonColor = Color.FromHex("#D8EEF7");

        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.86f);
        light.Intensity = 0.85f;
        return light;
    }

    /// <summary>
    /// Ground to the horizon, and trees and hedges beside the play area that never move. The ground is one
    /// draw of its own, not batched, because the level's theme recolours it while a sub-level slides in;
    /// the props stand aside for a level whose themes bring their own.
    /// </summary>
    private static void BuildSurroundings(Light _sun)
    {
        var surroundings = new Entity("Surroundings");
        Prop(surroundings, "Grass", PrimitiveShape.Box, new Vector3(0f, -0.6f, 60f), new Vector3(400f, 1f, 400f), Grass);
        var ground = surroundings.Transform.Find("Grass")!.Entity;
        ground.GetComponent<PrimitiveMesh>()!.Static = false;
        var root = new Entity("Countryside", surroundings.Transform);
        var themes = surroundings.AddComponent<Level.Themes.ThemeController>();
        themes.m_Sun = _sun;
        themes.m_CountrysideProps = root;
        themes.m_Ground = ground;
        var random = new System.Random(7);
        for (int i = 0; i < 44; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (17f + (float)random.NextDouble() * 22f);
            float z = -6f + i * 2.6f + (float)random.NextDouble() * 2f;
            Tree(root, new Vector3(x, 0f, z), 0.8f + (float)random.NextDouble() * 0.6f, random.Next(3));
        }
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            Prop(root, "Hedge", PrimitiveShape.Box, new Vector3(side * 14.5f, 0.5f, 42f + i * 9f), new Vector3(1.4f, 1f, 6f), GrassDark);
        }
    }

    private static readonly Color[] Crowns = { Color.FromHex("#3FA34D"), Color.FromHex("#58B947"), Color.FromHex("#2E8B57") };

    private static void Tree(Entity _root, Vector3 _position, float _scale, int _kind)
    {
        var tree = new Entity("Tree", _root.Transform);
        tree.Transform.LocalPosition = _position;
        tree.Transform.LocalScale = new Vector3(_scale);
        Prop(tree, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.5f, 1.6f, 0.5f), Color.FromHex("#8B5A3C"));
        if (_kind == 2)
        {
            Prop(tree, "Crown", PrimitiveShape.Cylinder, new Vector3(0f, 2.4f, 0f), new Vector3(2.4f, 1.6f, 2.4f), Crowns[2], 6);
            Prop(tree, "Top", PrimitiveShape.Cylinder, new Vector3(0f, 3.5f, 0f), new Vector3(1.5f, 1.2f, 1.5f), Crowns[2], 6);
        }
        else
        {
            Prop(tree, "Crown", PrimitiveShape.Sphere, new Vector3(0f, 2.6f, 0f), new Vector3(2.6f), Crowns[_kind], 8);
        }
    }

    private static void Prop(Entity _parent, string _name, PrimitiveShape _shape, Vector3 _position, Vector3 _size, Color _color, int _segments = 12)
    {
        var e = new Entity(_name, _parent.Transform);
        e.Transform.LocalPosition = _position;
        var mesh = e.AddComponent<PrimitiveMesh>();
        mesh.Shape = _shape;
        mesh.Size = _size;
        mesh.Color = _color;
        mesh.Segments = _segments;
        mesh.Static = true;
    }

    private static RectTransform BuildCanvas()
    {
        var root = new Entity("GameCanvas") { Layer = Layers.UI };
        var rect = root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0f;
        return rect;
    }

    private static RectTransform Rect(string _name, RectTransform _parent)
    {
        var e = new Entity(_name, _parent.Transform) { Layer = Layers.UI };
        return e.AddComponent<RectTransform>();
    }

    private static Label Text(RectTransform _rect, string _text, float _size, Color _color, bool _outline)
    {
        var label = _rect.Entity.AddComponent<Label>();
        label.Text = _text;
        label.FontSize = _size;
        label.Color = _color;
        label.RichText = false;
        label.RaycastTarget = false;
        if (_outline)
        {
            var outline = _rect.Entity.AddComponent<Outline>();
            outline.EffectColor = new Color(0.1f, 0.12f, 0.2f, 0.85f);
            outline.EffectDistance = new Vector2(3f, -3f);
        }
        return label;
    }

    private static void Localized(Label _label, string _key) =>
        _label.Entity.AddComponent<LocalizedText>().m_Key = _key;

    /// <summary>The row of sub-level markers at the top of the screen, and the prototype marker the level controller clones.</summary>
    private static Entity BuildStepsStrip(RectTransform _ui, out Entity _prototype)
    {
        var strip = Rect("ProgressSteps", _ui);
        strip.Place(anchor: new Vector2(0.5f, 1f), size: new Vector2(0f, 22f), anchoredPosition: new Vector2(0f, -150f), pivot: new Vector2(0.5f, 1f));
        strip.Entity.AddComponent<ViewCover>();
        var row = strip.Entity.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildControlCrossSize = true;
        var fitter = strip.Entity.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;

        // Kept under an inactive holder: never drawn, never laid out, only cloned.
        var holder = Rect("Prototypes", _ui);
        holder.Entity.SetActive(false);
        var step = Rect("ProgressStep", holder);
        step.SizeDelta = new Vector2(74f, 22f);
        var back = step.Entity.AddComponent<Image>();
        back.Sprite = UiShapes.RoundedRect(11);
        back.Color = new Color(1f, 1f, 1f, 0.55f);
        back.RaycastTarget = false;
        var script = step.Entity.AddComponent<ProgressStepScript>();
        script.m_CurrentImage = StepFill(step, "CurrentImage", Accent);
        script.m_CompletedImage = StepFill(step, "CompletedImage", Color.FromHex("#4CC26B"));
        _prototype = step.Entity;
        return strip.Entity;
    }

    private static Image StepFill(RectTransform _step, string _name, Color _color)
    {
        var fill = Rect(_name, _step);
        fill.Stretch(3f, 3f, 3f, 3f);
        var image = fill.Entity.AddComponent<Image>();
        image.Sprite = UiShapes.RoundedRect(8);
        image.Color = _color;
        image.RaycastTarget = false;
        fill.Entity.SetActive(false);
        return image;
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

    /// <summary>Sort order of the end-screen car's canvas: above the end screens, so the car stands on their backdrop.</summary>
    public const int EndStageSortOrder = 21;

    /// <summary>Reference pixels per metre of the car on the end screens.</summary>
    public const float EndStageScale = 88f;

    /// <summary>
    /// The end-screen car: a camera-mode canvas seen by the interface camera, a tilted stage with the car
    /// copy (hidden during play), a smoking wreck's props for a loss, and the animator with its three scenes.
    /// </summary>
    private static UiAnimation BuildEndCarStage()
    {
        var uiCamera = Camera.CreateInterfaceCamera();

        var canvasEntity = ScreenCanvas.Create("EndStageCanvas", EndStageSortOrder, uiCamera);

        var spot = Rect("EndCarStage", canvasEntity.GetComponent<RectTransform>()!);
        spot.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(10f, 10f), anchoredPosition: LoseUIBuilder.CarSpot);
        var animator = spot.Entity.AddComponent<Animator>();
        MapClip(animator, UiAnimation.WinTrigger);
        MapClip(animator, UiAnimation.LoseTrigger);
        MapClip(animator, UiAnimation.ResetTrigger);

        // Tilted towards the viewer so the roof shows; metres inside, reference pixels outside.
        var tilt = new Entity("Tilt", spot.Transform);
        tilt.Transform.LocalEulerAngles = new Vector3(-22f, 0f, 0f);
        tilt.Transform.LocalScale = new Vector3(EndStageScale);
        var stage = new Entity("Stage", tilt.Transform);
        stage.Transform.LocalEulerAngles = new Vector3(0f, 215f, 0f);

        var lose = new Entity("LoseContainer", tilt.Transform);
        lose.SetActive(false);
        var smoke = new Entity("LoseParticle", lose.Transform);
        // Over the bonnet of the car at rest, three-quarters turned to the viewer.
        smoke.Transform.LocalPosition = new Vector3(-0.95f, 0.4f, -1.15f);
        smoke.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        AddSmoke(smoke);
        smoke.SetActive(false);

        var script = spot.Entity.AddComponent<UiAnimation>();
        script.m_SkinParent = stage;
        script.m_LoseContainer = lose;
        script.m_LoseParticle = smoke;
        script.m_Animator = animator;
        return script;
    }

    private static void MapClip(Animator _animator, string _trigger)
    {
        var clip = Resources.Load<AnimationClip>("Animations/" + _trigger);
        if (clip is not null) _animator.MapTrigger(_trigger, clip);
    }

    private static readonly Color[] SmokeColors = { Color.FromHex("#8E93A2"), Color.FromHex("#B9BDC8"), Color.FromHex("#A2A7B5") };

    /// <summary>The wreck's smoke, low-poly puffs the looping "SMOKE" scene lifts, and a few embers under them.</summary>
    private static void AddSmoke(Entity _at)
    {
        var puffs = new Entity("Smoke", _at.Transform);
        puffs.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f); // back upright: the embers' cone points up
        for (int i = 0; i < SmokeColors.Length; i++)
        {
            var puff = new Entity("Puff" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), puffs.Transform);
            puff.Transform.LocalScale = Vector3.Zero;
            var mesh = puff.AddComponent<PrimitiveMesh>();
            mesh.Shape = PrimitiveShape.Sphere;
            mesh.Size = new Vector3(0.72f);
            mesh.Segments = 8;
            mesh.Color = SmokeColors[i];
        }
        var loop = Resources.Load<AnimationClip>("Animations/SMOKE");
        if (loop is not null) puffs.AddComponent<Animator>().DefaultClip = loop;

        var fire = new Entity("Embers", _at.Transform).AddComponent<ParticleSystem>();
        fire.Looping = true;
        fire.Duration = 1f;
        fire.EmissionRate = 10f;
        fire.MaxParticles = 16;
        fire.StartLifetime = new FloatRange(0.3f, 0.55f);
        fire.StartSpeed = new FloatRange(0.8f, 1.4f);
        fire.StartSize = new FloatRange(0.08f, 0.16f);
        fire.StartColor = Color.FromHex("#FFD23F");
        fire.StartColorB = Color.FromHex("#FF5A1F");
        fire.ShapeAngle = 20f;
        fire.ShapeRadius = 0.2f;
        fire.Additive = true;
        fire.Sprite = ParticleSprites.Soft;
        fire.SizeOverLifetime = new LifeCurve((0f, 1f), (1f, 0.2f));
    }

    /// <summary>Sort order of the floating texts' canvas: over the end screens, so "+" coins show on the complete screen.</summary>
    public const int TextTeapsSortOrder = 25;

    private static void BuildTextTeaps()
    {
        var canvasRect = ScreenCanvas.Create("TextTeapsCanvas", TextTeapsSortOrder, _match: 0f).GetComponent<RectTransform>()!;

        var area = Rect("TextTeaps", canvasRect);
        area.Place(anchor: new Vector2(0.5f, 0.5f), size: Vector2.Zero, anchoredPosition: Vector2.Zero);
        var controller = area.Entity.AddComponent<TextTeapsController>();
        controller.m_TeapTexts = PraiseKeys;

        var holder = Rect("TextTeapPrototype", canvasRect);
        holder.Entity.SetActive(false);
        var text = Rect("TextTeap", holder);
        text.Place(anchor: new Vector2(0.5f, 0.5f), size: new Vector2(640f, 110f), anchoredPosition: Vector2.Zero);
        Text(text, "", 76f, Accent, true);
        text.Entity.AddComponent<TextTeap>();
        controller.m_TextTeapTemplate = text.Entity;
    }
}
