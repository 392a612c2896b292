using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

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

        Stage(t, SkinRewardArt.RareBackdrop, Theme.RareRays, Theme.RareGlow, out script.m_SunRect, out script.m_SkinParentRect);
        script.m_MainContainer = Main(t, Theme.RareRibbon, Theme.RareRibbonDark, "newskin_title", Theme.Teal, "newskin_rarity", 1, "newskin_hint");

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

        Stage(t, SkinRewardArt.LegendaryBackdrop, Theme.LegendaryRays, Theme.Apricot, out script.m_SunRect, out script.m_SkinParentRect);
        script.m_MainContainer = Main(t, Theme.Legendary, Theme.LegendaryRibbonDark, "legendary_title", Theme.LegendaryBadge, "legendary_rarity", 3, "legendary_hint");
        script.m_CollectButton = BigButton(t, "CollectButton", new Vector2(0, -390), "legendary_collect", withVideoIcon: false, out _);

        script.m_Effect = Burst(t, ConfettiLegendary);
        script.m_Flash = Flash(t);
        return script;
    }

    /// <summary>A canvas of its own seen by the reward camera, and the full-screen screen root on it.</summary>
    private static RectTransform Screen(string _canvasName, string _screenName, Camera _camera)
    {
        var canvas = ScreenCanvas.Create(_canvasName, SortOrder, _camera);
        // Switched off until the screen has started and hidden itself (SkinRewardShow.Started): live at
        // scene start only to connect its buttons, it would otherwise cover the road for that first frame.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        return ScreenCanvas.Root(canvas, _screenName, _hidden: false);
    }

    /// <summary>The opaque backdrop, the rays and the glow, the turntable's floor and the turntable the car goes on.</summary>
    private static void Stage(Transform _t, Sprite _backdrop, Color _rays, Color _glow, out RectTransform _sun, out RectTransform _turntable)
    {
        // Opaque and touch-blocking: nothing of the level or the end screens shows or reacts through it.
        var backdrop = Widgets.Element("Backdrop", _t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, _backdrop, Color.White, raycast: true);
        // A few faint stars in the dark corners, so the night around the rays is not empty.
        for (int i = 0; i < BackdropStars.Length; i++)
        {
            var (x, y, size) = BackdropStars[i];
            var star = Widgets.Place("BackdropStar", _t, new(0.5f, 0.5f), new(size, size), new(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 23f);
            Widgets.Shape(star, ScreenArt.Star5, Color.White.WithAlpha(0.18f + (i % 3) * 0.07f));
        }

        Widgets.Shape(Widgets.Place("Glow", _t, new(0.5f, 0.5f), new(1000, 1000), CarSpot), ScreenArt.Glow, _glow.WithAlpha(0.55f));
        _sun = Widgets.Place("SunRect", _t, new(0.5f, 0.5f), new(1400, 1400), CarSpot);
        Widgets.Shape(_sun, ScreenArt.Sunburst, _rays.WithAlpha(0.42f));
        Widgets.Shape(Widgets.Place("Core", _t, new(0.5f, 0.5f), new(560, 560), CarSpot), ScreenArt.Glow, Color.White.WithAlpha(0.35f));

        // The floor of light the car turns on.
        var floor = Widgets.Place("Floor", _t, new(0.5f, 0.5f), new(600, 170), CarSpot + new Vector2(0, -118));
        Widgets.Shape(floor, ScreenArt.Glow, Color.Black.WithAlpha(0.45f));
        var rim = Widgets.Place("FloorRim", _t, new(0.5f, 0.5f), new(560, 150), CarSpot + new Vector2(0, -112));
        Widgets.Shape(rim, UiShapes.Ring(256, 10), Color.White.WithAlpha(0.35f));

        _turntable = Widgets.Place("SkinParentRect", _t, new(0.5f, 0.5f), new(10, 10), CarSpot);
        _turntable.Transform.LocalEulerAngles = new Vector3(TiltDegrees, 0f, 0f);
    }

    /// <summary>The title ribbon, the rarity badge with its stars, and the line under the car.</summary>
    private static RectTransform Main(Transform _t, Color _ribbon, Color _ribbonDark, string _titleKey, Color _badge, string _rarityKey, int _stars, string _hintKey)
    {
        var main = Widgets.Element("MainContainer", _t);
        main.Stretch();
        var m = main.Transform;

        Widgets.RibbonTitle(m, new(0, -175), Theme.RewardRibbon, SkinRewardArt.Ribbon, _ribbon, _ribbonDark, _titleKey);
        Widgets.Badge(m, "RarityBadge", new(0.5f, 1f), new(300, 62), new(0, -318), _badge, Theme.ButtonSmall, Theme.ButtonSmallMin, _rarityKey);

        // Stars in a little arc above the badge: one for a rare car, three for a legendary one.
        for (int i = 0; i < _stars; i++)
        {
            float offset = i - (_stars - 1) * 0.5f;
            float size = offset == 0f ? 64f : 48f;
            var star = Widgets.Place("Star", m, new(0.5f, 1f), new(size, size), new(offset * 62f, -262f + MathF.Abs(offset) * 10f));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, -offset * 12f);
            Widgets.Shape(star, ScreenArt.Star5, Theme.Sunshine);
        }

        var hint = Widgets.Place("Hint", m, new(0.5f, 0.5f), new(640, 50), new(0, -255));
        var hintLabel = Widgets.Text(hint, "", 32, Color.White.WithAlpha(0.85f));
        hintLabel.BestFit = true;
        hintLabel.MinFontSize = 22;
        hint.Entity.AddComponent<LocalizedText>().m_Key = _hintKey;
        return main;
    }

    private static Button BigButton(Transform _t, string _name, Vector2 _position, string _key, bool withVideoIcon, out Label _label) =>
        Widgets.PillButton(_t, _name, _position, Theme.LargePill, Theme.Mint, Theme.GreenDark, _key,
            withVideoIcon ? Theme.LargeVideoMark : null, ScreenArt.VideoIcon, out _label);

    private static Button QuietButton(Transform _t, string _name, Vector2 _position, string _key)
    {
        var button = Widgets.Place(_name, _t, new(0.5f, 0.5f), new(340, 80), _position);
        // Invisible but hit-testable: the words are the button.
        var image = Widgets.Shape(button, UiShapes.RoundedRect(40), Color.White.WithAlpha(0f), raycast: true);
        var b = Widgets.Press(button, image);
        var text = Widgets.Element("Label", button.Transform);
        text.Stretch();
        var label = Widgets.Text(text, "", 34, Color.White.WithAlpha(0.6f));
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
        var flash = Widgets.Element("Flash", canvasEntity.Transform);
        flash.Stretch();
        return Widgets.Shape(flash, null, Color.White.WithAlpha(0f));
    }

    private static readonly (float X, float Y, float Size)[] BackdropStars =
    {
        (-300, 560, 26), (290, 600, 20), (-250, 330, 18), (310, 300, 28), (-320, 120, 22),
        (320, -90, 18), (-300, -330, 26), (300, -300, 20), (-230, -600, 18), (250, -590, 26),
    };

    private static readonly (Color A, Color B)[] ConfettiRare =
    {
        (Theme.RareRibbon, Theme.AmberGlow),
        (Theme.Teal, Theme.Mint),
        (Theme.Sunshine, Color.White),
        (Theme.Lilac, Theme.Cornflower),
    };

    private static readonly (Color A, Color B)[] ConfettiLegendary =
    {
        (Theme.Sunshine, Theme.Legendary),
        (Theme.LegendaryBadge, Theme.GiftRed),
        (Theme.Cream, Color.White),
        (Theme.Gold, Theme.Ember),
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
        sparkles.StartColorB = Theme.Sunshine;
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
