using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Level;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the two skin reward screens, each on a camera-mode canvas of its own above the end screens,
/// seen by one reward camera drawn after the end-screen car's camera: an opaque backdrop, a big turning
/// sunburst and the car on a tilted turntable, the title ribbon and the rarity, the buttons, a confetti
/// burst, and a white flash on a canvas just above (so it whites out the car as well).
/// </summary>
public static class SkinRewardBuilder
{
    public const int SortOrder = 30;
    public const int FlashSortOrder = SortOrder + 1;
    public const string CameraName = "RewardCamera";
    public const float CameraDepth = 2f;
    public const string NewSkinCanvasName = "NewSkinCanvas";
    public const string LegendaryCanvasName = "NewLegendarySkinCanvas";

    /// <summary>Where the car turns, in reference pixels from the screen centre.</summary>
    public static readonly Vector2 CarSpot = new(0f, 40f);

    /// <summary>The turntable's tilt towards the viewer, so the roof shows.</summary>
    public const float TiltDegrees = -20f;

    // Rare: violet night, a hot pink ribbon and a cyan badge. Legendary: wine red, gold everywhere.
    public static readonly Color RareRibbon = Color.FromHex("#FF4F8B");
    public static readonly Color RareRibbonDark = Color.FromHex("#A3164C");
    public static readonly Color RareBadge = Color.FromHex("#3EC1D3");
    public static readonly Color RareRays = Color.FromHex("#9FD8FF");
    public static readonly Color LegendaryRibbon = Color.FromHex("#FFB52E");
    public static readonly Color LegendaryRibbonDark = Color.FromHex("#9A4A06");
    public static readonly Color LegendaryBadge = Color.FromHex("#FF7A1F");
    public static readonly Color LegendaryRays = Color.FromHex("#FFD76A");
    public static readonly Color ButtonGreen = AdUi.Mint;
    public static readonly Color ButtonGreenDark = Color.FromHex("#2E8A48");

    /// <summary>Both screens, hidden once they start; the ids they award come from the skin catalogue.</summary>
    public static (NewSkinUI NewSkin, NewLegendarySkinUI Legendary) Build()
    {
        var camera = Camera.CreateInterfaceCamera(CameraName);
        camera.Depth = CameraDepth;
        var catalogue = SkinCatalogue.Load();
        var newSkin = BuildNewSkin(camera, catalogue?.IdsOf(SkinType.Rare) ?? []);
        var legendary = BuildLegendary(camera, catalogue?.IdsOf(SkinType.Legendary) ?? []);
        return (newSkin, legendary);
    }

    private static NewSkinUI BuildNewSkin(Camera _camera, string[] _ids)
    {
        var root = Screen(NewSkinCanvasName, "NewSkinUI", _camera);
        var script = root.Entity.AddComponent<NewSkinUI>();
        script.m_RareSkinsId = _ids;
        var t = root.Transform;

        Stage(t, SkinRewardArt.RareBackdrop, RareRays, Color.FromHex("#7B5CFF"), out script.m_SunRect, out script.m_SkinParentRect);
        script.m_MainContainer = Main(t, RareRibbon, RareRibbonDark, "newskin_title", RareBadge, "newskin_rarity", 1, "newskin_hint");

        var gotIt = BigButton(t, "GotItButton", new Vector2(0, -370), "newskin_got_it", withVideoIcon: true, out script.m_GotItText);
        // Greyed out and let through while offline; its own group so the screen stays in charge.
        gotIt.Entity.AddComponent<CanvasGroup>();
        gotIt.Entity.AddComponent<AdButtonDisabler>();
        script.m_GotItButton = gotIt;
        script.m_LoseItButton = QuietButton(t, "LoseItButton", new Vector2(0, -515), "newskin_lose_it");

        script.m_Effect = Burst(t, ConfettiRare);
        script.m_Flash = Flash(t);
        return script;
    }

    private static NewLegendarySkinUI BuildLegendary(Camera _camera, string[] _ids)
    {
        var root = Screen(LegendaryCanvasName, "NewLegendarySkinUI", _camera);
        var script = root.Entity.AddComponent<NewLegendarySkinUI>();
        script.m_LegendarySkinsId = _ids;
        var t = root.Transform;

        Stage(t, SkinRewardArt.LegendaryBackdrop, LegendaryRays, Color.FromHex("#FFB347"), out script.m_SunRect, out script.m_SkinParentRect);
        script.m_MainContainer = Main(t, LegendaryRibbon, LegendaryRibbonDark, "legendary_title", LegendaryBadge, "legendary_rarity", 3, "legendary_hint");
        script.m_CollectButton = BigButton(t, "CollectButton", new Vector2(0, -390), "legendary_collect", withVideoIcon: false, out _);

        script.m_Effect = Burst(t, ConfettiLegendary);
        script.m_Flash = Flash(t);
        return script;
    }

    /// <summary>A canvas of its own seen by the reward camera, and the full-screen screen root on it.</summary>
    private static RectTransform Screen(string _canvasName, string _screenName, Camera _camera)
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(_canvasName, SortOrder, _camera), _screenName, _hidden: false);
        return root;
    }

    /// <summary>The opaque backdrop, the rays and the glow, the turntable's floor and the turntable the car goes on.</summary>
    private static void Stage(Transform _t, Sprite _backdrop, Color _rays, Color _glow, out RectTransform _sun, out RectTransform _turntable)
    {
        // Opaque and touch-blocking: nothing of the level or the end screens shows or reacts through it.
        var backdrop = AdUi.Element("Backdrop", _t);
        backdrop.Stretch();
        AdUi.Shape(backdrop, _backdrop, Color.White, raycast: true);
        // A few faint stars in the dark corners, so the night around the rays is not empty.
        for (int i = 0; i < BackdropStars.Length; i++)
        {
            var (x, y, size) = BackdropStars[i];
            var star = AdUi.Place("BackdropStar", _t, new(0.5f, 0.5f), new(size, size), new(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 23f);
            AdUi.Shape(star, ScreenArt.Star5, Color.White.WithAlpha(0.18f + (i % 3) * 0.07f));
        }

        AdUi.Shape(AdUi.Place("Glow", _t, new(0.5f, 0.5f), new(1000, 1000), CarSpot), ScreenArt.Glow, _glow.WithAlpha(0.55f));
        _sun = AdUi.Place("SunRect", _t, new(0.5f, 0.5f), new(1400, 1400), CarSpot);
        AdUi.Shape(_sun, ScreenArt.Sunburst, _rays.WithAlpha(0.42f));
        AdUi.Shape(AdUi.Place("Core", _t, new(0.5f, 0.5f), new(560, 560), CarSpot), ScreenArt.Glow, Color.White.WithAlpha(0.35f));

        // The floor of light the car turns on.
        var floor = AdUi.Place("Floor", _t, new(0.5f, 0.5f), new(600, 170), CarSpot + new Vector2(0, -118));
        AdUi.Shape(floor, ScreenArt.Glow, Color.Black.WithAlpha(0.45f));
        var rim = AdUi.Place("FloorRim", _t, new(0.5f, 0.5f), new(560, 150), CarSpot + new Vector2(0, -112));
        AdUi.Shape(rim, UiShapes.Ring(256, 10), Color.White.WithAlpha(0.35f));

        _turntable = AdUi.Place("SkinParentRect", _t, new(0.5f, 0.5f), new(10, 10), CarSpot);
        _turntable.Transform.LocalEulerAngles = new Vector3(TiltDegrees, 0f, 0f);
    }

    /// <summary>The title ribbon, the rarity badge with its stars, and the line under the car.</summary>
    private static RectTransform Main(Transform _t, Color _ribbon, Color _ribbonDark, string _titleKey, Color _badge, string _rarityKey, int _stars, string _hintKey)
    {
        var main = AdUi.Element("MainContainer", _t);
        main.Stretch();
        var m = main.Transform;

        var ribbon = AdUi.Place("TitleRibbon", m, new(0.5f, 1f), new(680, 190), new(0, -175));
        AdUi.Shape(ribbon, SkinRewardArt.Ribbon, _ribbon);
        var title = AdUi.Place("Title", ribbon.Transform, new(0.5f, 0.5f), new(520, 110), new(0, 22));
        var label = AdUi.Text(title, "", 78, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = _ribbonDark;
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = _titleKey;

        var badge = AdUi.Place("RarityBadge", m, new(0.5f, 1f), new(300, 62), new(0, -318));
        AdUi.Shape(badge, UiShapes.RoundedRect(31), _badge);
        AdUi.Soften(badge, 31, 0.35f, -6f, 14);
        var rarity = AdUi.Element("Rarity", badge.Transform);
        rarity.Stretch(12, 0, 12, 0);
        var rarityLabel = AdUi.Text(rarity, "", 34, Color.White);
        rarityLabel.Wrap = false;
        rarityLabel.BestFit = true;
        rarityLabel.MinFontSize = 20;
        var shadow = rarity.Entity.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.3f);
        shadow.EffectDistance = new Vector2(0f, -3f);
        rarity.Entity.AddComponent<LocalizedText>().m_Key = _rarityKey;

        // Stars in a little arc above the badge: one for a rare car, three for a legendary one.
        for (int i = 0; i < _stars; i++)
        {
            float offset = i - (_stars - 1) * 0.5f;
            float size = offset == 0f ? 64f : 48f;
            var star = AdUi.Place("Star", m, new(0.5f, 1f), new(size, size), new(offset * 62f, -262f + MathF.Abs(offset) * 10f));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, -offset * 12f);
            AdUi.Shape(star, ScreenArt.Star5, AdUi.Sunshine);
        }

        var hint = AdUi.Place("Hint", m, new(0.5f, 0.5f), new(640, 50), new(0, -255));
        var hintLabel = AdUi.Text(hint, "", 32, Color.White.WithAlpha(0.85f));
        hintLabel.BestFit = true;
        hintLabel.MinFontSize = 22;
        hint.Entity.AddComponent<LocalizedText>().m_Key = _hintKey;
        return main;
    }

    private static Button BigButton(Transform _t, string _name, Vector2 _position, string _key, bool withVideoIcon, out Label _label)
    {
        var button = AdUi.Place(_name, _t, new(0.5f, 0.5f), new(540, 136), _position);
        var image = AdUi.Shape(button, UiShapes.RoundedRect(68), ButtonGreen, raycast: true);
        AdUi.Soften(button, 68, 0.45f, -10f, 20);
        var b = button.Entity.AddComponent<Button>();
        b.TargetGraphic = image;
        b.PressedScale = 0.94f;
        // A lighter top half: the button reads as raised.
        var shine = AdUi.Place("Shine", button.Transform, new(0.5f, 1f), new(500, 52), new(0, -36));
        AdUi.Shape(shine, UiShapes.RoundedRect(26), Color.White.WithAlpha(0.14f));

        float textX = 0f;
        if (withVideoIcon)
        {
            var badge = AdUi.Place("VideoBadge", button.Transform, new(0f, 0.5f), new(92, 92), new(72, 0));
            AdUi.Shape(badge, UiShapes.Circle(128), Color.White);
            AdUi.Shape(AdUi.Place("VideoIcon", badge.Transform, new(0.5f, 0.5f), new(62, 62), new(1, 0)), SkinRewardArt.VideoIcon, ButtonGreen);
            textX = 46f;
        }
        var text = AdUi.Place("Label", button.Transform, new(0.5f, 0.5f), new(360, 110), new(textX, 0));
        _label = AdUi.Text(text, "", 58, Color.White);
        _label.Wrap = false;
        _label.BestFit = true;
        _label.MinFontSize = 30;
        var outline = text.Entity.AddComponent<Outline>();
        outline.EffectColor = ButtonGreenDark;
        outline.EffectDistance = new Vector2(2f, -3f);
        text.Entity.AddComponent<LocalizedText>().m_Key = _key;
        return b;
    }

    private static Button QuietButton(Transform _t, string _name, Vector2 _position, string _key)
    {
        var button = AdUi.Place(_name, _t, new(0.5f, 0.5f), new(340, 80), _position);
        // Invisible but hit-testable: the words are the button.
        var image = AdUi.Shape(button, UiShapes.RoundedRect(40), Color.White.WithAlpha(0f), raycast: true);
        var b = button.Entity.AddComponent<Button>();
        b.TargetGraphic = image;
        b.PressedScale = 0.94f;
        var text = AdUi.Element("Label", button.Transform);
        text.Stretch();
        var label = AdUi.Text(text, "", 34, Color.White.WithAlpha(0.6f));
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 22;
        text.Entity.AddComponent<LocalizedText>().m_Key = _key;
        return b;
    }

    /// <summary>
    /// The white flash on a canvas one above the screen's, so it covers the car too. It hangs under a
    /// plain entity of the screen, so it shows and hides with the screen.
    /// </summary>
    private static Image Flash(Transform _t)
    {
        var layer = new Entity("FlashLayer", _t);
        var canvasEntity = new Entity("FlashCanvas", layer.Transform) { Layer = Layers.UI };
        canvasEntity.AddComponent<RectTransform>();
        canvasEntity.AddComponent<Canvas>().SortOrder = FlashSortOrder;
        canvasEntity.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var flash = AdUi.Element("Flash", canvasEntity.Transform);
        flash.Stretch();
        return AdUi.Shape(flash, null, Color.White.WithAlpha(0f));
    }

    private static readonly (float X, float Y, float Size)[] BackdropStars =
    {
        (-300, 560, 26), (290, 600, 20), (-250, 330, 18), (310, 300, 28), (-320, 120, 22),
        (320, -90, 18), (-300, -330, 26), (300, -300, 20), (-230, -600, 18), (250, -590, 26),
    };

    private static readonly (Color A, Color B)[] ConfettiRare =
    {
        (Color.FromHex("#FF4F8B"), Color.FromHex("#FF9A3D")),
        (Color.FromHex("#3EC1D3"), Color.FromHex("#4CC26B")),
        (Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF")),
        (Color.FromHex("#9B7BFF"), Color.FromHex("#5AA9FF")),
    };

    private static readonly (Color A, Color B)[] ConfettiLegendary =
    {
        (Color.FromHex("#FFD23F"), Color.FromHex("#FFB52E")),
        (Color.FromHex("#FF7A1F"), Color.FromHex("#FF4F5A")),
        (Color.FromHex("#FFF1B8"), Color.FromHex("#FFFFFF")),
        (Color.FromHex("#FFC928"), Color.FromHex("#E0662A")),
    };

    /// <summary>
    /// Confetti thrown out of the car's spot and falling, one system per pair of colours, and a flash
    /// of sparkles; in metres under a node scaled to reference pixels and flattened in depth, in front
    /// of the car.
    /// </summary>
    private static ParticleSystem Burst(Transform _t, (Color A, Color B)[] _colors)
    {
        var node = new Entity("Effect", _t) { Layer = Layers.UI };
        node.Transform.LocalPosition = new Vector3(CarSpot.X, CarSpot.Y + 40f, -260f);
        node.Transform.LocalScale = new Vector3(100f, 100f, 10f);

        var sparkles = node.AddComponent<ParticleSystem>();
        Once(sparkles, 36);
        sparkles.StartLifetime = new FloatRange(0.5f, 0.9f);
        sparkles.StartSpeed = new FloatRange(2.5f, 6f);
        sparkles.StartSize = new FloatRange(0.08f, 0.18f);
        sparkles.StartColor = Color.White;
        sparkles.StartColorB = AdUi.Sunshine;
        sparkles.Drag = 2.5f;
        sparkles.Additive = true;
        sparkles.Sprite = ParticleSprites.Glint;
        sparkles.SizeOverLifetime = new LifeCurve((0f, 1f), (1f, 0f));

        for (int i = 0; i < _colors.Length; i++)
        {
            var e = new Entity("Confetti" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), node.Transform);
            var confetti = e.AddComponent<ParticleSystem>();
            Once(confetti, 22);
            confetti.SetSeed((uint)(17 + i * 101));
            confetti.StartLifetime = new FloatRange(1.6f, 2.6f);
            confetti.StartSpeed = new FloatRange(5f, 10.5f);
            confetti.StartSize = new FloatRange(0.11f, 0.2f);
            confetti.StartColor = _colors[i].A;
            confetti.StartColorB = _colors[i].B;
            confetti.GravityModifier = 0.9f;
            confetti.Drag = 1.6f;
            confetti.ColorOverLifetime = new LifeGradient((0f, Color.White), (0.75f, Color.White), (1f, Color.White.WithAlpha(0f)));
        }
        return sparkles;
    }

    private static void Once(ParticleSystem _system, int _count)
    {
        _system.PlayOnAwake = false;
        _system.Looping = false;
        _system.Duration = 0.5f;
        _system.EmissionRate = 0f;
        _system.Shape = ParticleShape.Sphere;
        _system.ShapeRadius = 0.25f;
        _system.MaxParticles = _count;
        _system.Bursts = [new ParticleBurst(0f, _count)];
        _system.SimulationSpace = SimulationSpace.Local;
    }
}
