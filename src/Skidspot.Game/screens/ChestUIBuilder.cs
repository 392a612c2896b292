using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the chest room on a camera-mode canvas of its own, seen by the room's camera: a warm violet
/// treasure room with the player's car on a glowing stand, the best prize in a card above it, the coin
/// counter, and a row of three wooden chests with their buttons; Continue at the foot. The room hides
/// itself when it starts and waits for the level controller.
/// </summary>
public static class ChestUIBuilder
{
    public const string CanvasName = "ChestCanvas";
    public const string ScreenName = "ChestUI";
    public const string CameraName = "ChestCamera";

    /// <summary>Over the level and its strip (10), under the end screens (19 and up), which open only after the room has gone.</summary>
    public const int SortOrder = 18;

    /// <summary>Before the end-screen car's camera (depth 1), as its canvas sorts before theirs.</summary>
    public const float CameraDepth = 0.5f;

    /// <summary>Where the car stands, from the screen's centre, and its size in reference pixels per metre.</summary>
    public static readonly Vector2 CarSpot = new(0f, 100f);
    public const float CarScale = 90f;
    public const float CarTilt = -20f;
    public const float CarStartYaw = 215f;

    /// <summary>The row of chests: their centres' height and spacing.</summary>
    public const float ChestRowY = -225f;
    public const float ChestSpacing = 228f;

    public static ChestUIScript Build()
    {
        var camera = Camera.CreateInterfaceCamera(CameraName);
        camera.Depth = CameraDepth;
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder, camera), ScreenName, _hidden: true);
        var script = root.Entity.AddComponent<ChestUIScript>();
        var t = root.Transform;

        BuildBackdrop(t);
        BuildTitle(t);
        BuildCoinCounter(t, script);
        BuildBestPrize(t, script);
        BuildStand(t, script);
        BuildHints(t, script);
        BuildChests(t, script);
        BuildCloseButton(t, script);
        script.m_CoinsEffectTemplate = CoinBurst.Prototype<CoinParticlesScript>(t, Vector2.Zero);
        script.m_CoinSprite = ChestArt.CoinPile;
        script.m_TrailsIds = SkinCatalogue.Load()?.m_Trails ?? [];

        var animator = root.Entity.AddComponent<Animator>();
        MapClip(animator, ChestUIScript.OpenTrigger, ChestUIScript.OpenClipPath);
        MapClip(animator, ChestUIScript.CloseTrigger, ChestUIScript.CloseClipPath);
        script.m_Animator = animator;
        return script;
    }

    private static void MapClip(Animator _animator, string _trigger, string _path)
    {
        var clip = Resources.Load<AnimationClip>(_path);
        if (clip is not null) _animator.MapTrigger(_trigger, clip);
    }

    private static string Number(int _i) => _i.ToString(CultureInfo.InvariantCulture);

    private static void BuildBackdrop(Transform _t)
    {
        // Opaque and touch-blocking: the level does not show or react through the room.
        var backdrop = Widgets.Element("Backdrop", _t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, ChestArt.Backdrop, Color.White, raycast: true);

        var rays = Widgets.Place("Rays", _t, new(0.5f, 0.5f), new(1300, 1300), CarSpot + new Vector2(0, 120));
        Widgets.Shape(rays, ScreenArt.Sunburst, Theme.ChestRays.WithAlpha(0.22f));
        rays.Entity.AddComponent<SpinScript>().m_DegreesPerSecond = -8f;
        Widgets.Shape(Widgets.Place("Glow", _t, new(0.5f, 0.5f), new(900, 900), CarSpot + new Vector2(0, 80)), ScreenArt.Glow, Theme.ChestGlow.WithAlpha(0.3f));
        // The warm floor the chests stand on.
        Widgets.Shape(Widgets.Place("FloorGlow", _t, new(0.5f, 0.5f), new(900, 380), new(0, ChestRowY - 40)), ScreenArt.Glow, Theme.Apricot.WithAlpha(0.35f));

        for (int i = 0; i < Sparkles.Length; i++)
        {
            var (x, y, size) = Sparkles[i];
            var star = Widgets.Place("Sparkle" + Number(i + 1), _t, new(0.5f, 0.5f), new(size, size), new(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 19f);
            Widgets.Shape(star, ScreenArt.Star5, Theme.GoldLight.WithAlpha(0.3f + (i % 3) * 0.12f));
        }
    }

    private static readonly (float X, float Y, float Size)[] Sparkles =
    {
        (-300, 420, 26), (305, 400, 20), (-250, 180, 18), (290, 210, 28), (-320, -40, 22),
        (315, -60, 18), (-290, -520, 24), (300, -540, 20), (-170, 560, 16), (190, 600, 22),
    };

    private static void BuildTitle(Transform _t)
    {
        Widgets.RibbonTitle(_t, new(0, -172), Theme.ChestRibbon, SkinRewardArt.Ribbon, Theme.Legendary, Theme.LegendaryRibbonDark, "chest_title");
    }

    private static void BuildCoinCounter(Transform _t, ChestUIScript _script)
    {
        (_script.m_CoinImage, _script.m_CoinsText) = CoinCounter.Build(_t, Theme.ChestCounterPlate.WithAlpha(0.75f));
    }

    /// <summary>The best prize: a card with the trail on offer, pulsing, its tag above and the stamp it gets once won.</summary>
    private static void BuildBestPrize(Transform _t, ChestUIScript _script)
    {
        var prize = Widgets.Place("BestPrize", _t, new(0.5f, 0.5f), new(230, 210), new(0, 300));
        var p = prize.Transform;
        Widgets.Shape(Widgets.Place("Glow", p, new(0.5f, 0.5f), new(420, 420), Vector2.Zero), ScreenArt.Glow, Theme.Gold.WithAlpha(0.45f));
        // A gold-rimmed card: the rim is the card, the violet face sits inside it.
        var card = Widgets.Place("Card", p, new(0.5f, 0.5f), new(210, 200), Vector2.Zero);
        Widgets.Panel(card, Theme.PrizeCard, Theme.Gold);
        var inner = Widgets.Element("Inner", card.Transform);
        inner.Stretch(7, 7, 7, 7);
        Widgets.Shape(inner, UiShapes.RoundedRect(34), Theme.ChestCardInner);

        var preview = Widgets.Place("RewardPreview", p, new(0.5f, 0.5f), new(150, 150), new(0, -6));
        var image = Widgets.Shape(preview, null, Color.White);
        image.PreserveAspect = true;
        _script.m_RewardPreview = image;

        var tag = Widgets.Place("Tag", p, new(0.5f, 0.5f), new(230, 52), new(0, 104));
        Widgets.Shape(tag, UiShapes.RoundedRect(26), Theme.RareRibbon);
        Widgets.Soften(tag, 26, 0.35f, -5f, 12);
        var tagText = Widgets.Element("Label", tag.Transform);
        tagText.Stretch(10, 0, 10, 0);
        var tagLabel = Widgets.Text(tagText, "", 30, Color.White);
        tagLabel.Wrap = false;
        tagLabel.BestFit = true;
        tagLabel.MinFontSize = 18;
        var tagOutline = tagText.Entity.AddComponent<Outline>();
        tagOutline.EffectColor = Theme.RareRibbonDark;
        tagOutline.EffectDistance = new Vector2(2f, -2f);
        tagText.Entity.AddComponent<LocalizedText>().m_Key = "chest_best_prize";

        var won = Widgets.Place("PrizeWonMark", p, new(0.5f, 0.5f), new(190, 60), new(62, -82));
        won.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        Widgets.Shape(won, UiShapes.RoundedRect(30), Theme.Mint);
        Widgets.Soften(won, 30, 0.4f, -5f, 12);
        var wonText = Widgets.Element("Label", won.Transform);
        wonText.Stretch(8, 0, 8, 0);
        var wonLabel = Widgets.Text(wonText, "", 32, Color.White);
        wonLabel.Wrap = false;
        wonLabel.BestFit = true;
        wonLabel.MinFontSize = 18;
        var wonOutline = wonText.Entity.AddComponent<Outline>();
        wonOutline.EffectColor = Theme.GreenDark;
        wonOutline.EffectDistance = new Vector2(2f, -2f);
        wonText.Entity.AddComponent<LocalizedText>().m_Key = "chest_prize_won";
        _script.m_PrizeWonMark = won.Entity;
    }

    /// <summary>The glowing stand and the tilted holder the player's car is copied into.</summary>
    private static void BuildStand(Transform _t, ChestUIScript _script)
    {
        var stand = Widgets.Place("Stand", _t, new(0.5f, 0.5f), new(10, 10), CarSpot);
        var s = stand.Transform;
        Widgets.Shape(Widgets.Place("Shadow", s, new(0.5f, 0.5f), new(480, 130), new(0, -62)), ScreenArt.Glow, Color.Black.WithAlpha(0.5f));
        Widgets.Shape(Widgets.Place("Rim", s, new(0.5f, 0.5f), new(430, 110), new(0, -58)), UiShapes.Ring(256, 10), Theme.LegendaryRays.WithAlpha(0.55f));

        // Tilted towards the viewer so the roof shows; metres inside, reference pixels outside. The car
        // turns about the tilted stand's own up axis.
        var tilt = new Entity("Tilt", s) { Layer = Layers.UI };
        tilt.Transform.LocalEulerAngles = new Vector3(CarTilt, 0f, 0f);
        tilt.Transform.LocalScale = new Vector3(CarScale);
        var holder = new Entity("SkinContainer", tilt.Transform) { Layer = Layers.UI };
        holder.Transform.LocalEulerAngles = new Vector3(0f, CarStartYaw, 0f);
        _script.m_SkinContainer = holder;
    }

    private static void BuildHints(Transform _t, ChestUIScript _script)
    {
        _script.m_FreeHint = Hint(_t, "FreeHint", "chest_hint_free").Entity;
        _script.m_VideoHint = Hint(_t, "VideoHint", "chest_hint_video").Entity;
    }

    private static RectTransform Hint(Transform _t, string _name, string _key)
    {
        var hint = Widgets.Place(_name, _t, new(0.5f, 0.5f), new(640, 56), new(0, -40));
        var label = Widgets.Text(hint, "", 34, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 22;
        var shadow = hint.Entity.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black.WithAlpha(0.4f);
        shadow.EffectDistance = new Vector2(0f, -3f);
        hint.Entity.AddComponent<LocalizedText>().m_Key = _key;
        return hint;
    }

    private static void BuildChests(Transform _t, ChestUIScript _script)
    {
        var row = Widgets.Element("Chests", _t);
        row.Stretch();
        var items = new ChestListItem[ChestUIScript.ChestCount];
        for (int i = 0; i < items.Length; i++)
        {
            float x = (i - (items.Length - 1) * 0.5f) * ChestSpacing;
            items[i] = BuildChest(row.Transform, "Chest" + Number(i + 1), new Vector2(x, ChestRowY), _script);
        }
        _script.m_Items = items;
    }

    /// <summary>
    /// One chest, back to front: its shadow, the open box's inside and rays (shown once it opens), the
    /// prize, the open box's front wall, the shut chest with its lid, the coin label and the two buttons,
    /// each as big as the chest and its pill so the chest itself can be tapped.
    /// </summary>
    private static ChestListItem BuildChest(Transform _row, string _name, Vector2 _at, ChestUIScript _script)
    {
        var item = Widgets.Place(_name, _row, new(0.5f, 0.5f), new(214, 300), _at);
        var t = item.Transform;
        var chest = item.Entity.AddComponent<ChestListItem>();
        chest.m_Controller = _script;

        Widgets.Shape(Widgets.Place("Shadow", t, new(0.5f, 0.5f), new(250, 70), new(0, -48)), ScreenArt.Glow, Color.Black.WithAlpha(0.55f));

        var back = Widgets.Element("OpenBack", t);
        back.Stretch();
        var rays = Widgets.Place("Rays", back.Transform, new(0.5f, 0.5f), new(360, 360), new(0, 95));
        Widgets.Shape(rays, ScreenArt.Sunburst, Theme.Gold.WithAlpha(0.55f));
        rays.Entity.AddComponent<SpinScript>().m_DegreesPerSecond = -40f;
        Widgets.Shape(Widgets.Place("Glow", back.Transform, new(0.5f, 0.5f), new(260, 220), new(0, 95)), ScreenArt.Glow, Theme.GlowCream.WithAlpha(0.8f));
        Widgets.Shape(Widgets.Place("Inside", back.Transform, new(0.5f, 0.5f), new(192, 70), new(0, 80)), ChestArt.Inside, Color.White);
        back.Entity.SetActive(false);
        chest.m_OpenBack = back.Entity;

        var icon = Widgets.Place("RewardIcon", t, new(0.5f, 0.5f), new(150, 130), new(0, 100));
        var iconImage = Widgets.Shape(icon, ChestArt.CoinPile, Color.White);
        iconImage.PreserveAspect = true;
        chest.m_RewardIcon = iconImage;

        var front = Widgets.Place("OpenFront", t, new(0.5f, 0.5f), new(200, 118), new(0, 9));
        Widgets.Shape(front, ChestArt.Body, Color.White);
        front.Entity.SetActive(false);
        chest.m_OpenFront = front.Entity;

        var shut = Widgets.Place("Chest", t, new(0.5f, 0.5f), new(200, 190), new(0, 45));
        Widgets.Shape(Widgets.Place("Body", shut.Transform, new(0.5f, 0.5f), new(200, 118), new(0, -36)), ChestArt.Body, Color.White);
        var lid = Widgets.Place("Lid", shut.Transform, new(0.5f, 0.5f), new(200, 86), new(0, 52));
        Widgets.Shape(lid, ChestArt.Lid, Color.White);
        chest.m_ChestTopRB = lid.Entity.AddComponent<ChestLid>();
        chest.m_Chest = shut;

        // Where the chest's button was: its result takes its place.
        var coins = Widgets.Place("CoinsText", t, new(0.5f, 0.5f), new(220, 74), new(0, -104));
        var coinsLabel = Widgets.Text(coins, "", 58, Theme.Gold);
        coinsLabel.Wrap = false;
        coinsLabel.BestFit = true;
        coinsLabel.MinFontSize = 24;
        var coinsOutline = coins.Entity.AddComponent<Outline>();
        coinsOutline.EffectColor = Theme.ChestCoinOutline;
        coinsOutline.EffectDistance = new Vector2(3f, -3f);
        coins.Entity.SetActive(false);
        chest.m_CoinsText = coinsLabel;

        chest.m_OpenButton = ChestButton(t, "OpenButton", Theme.Amber, Theme.AmberDeep, "chest_open", video: false);
        var video = ChestButton(t, "RewardOpenButton", Theme.Mint, Theme.GreenDark, "chest_open", video: true);
        // Greyed out and let through while offline, as every video button is.
        video.Entity.AddComponent<CanvasGroup>();
        video.Entity.AddComponent<AdButtonDisabler>();
        video.Entity.SetActive(false);
        chest.m_RewardOpenButton = video;
        return chest;
    }

    private static Button ChestButton(Transform _item, string _name, Color _face, Color _edge, string _key, bool video)
    {
        var host = Widgets.Element(_name, _item);
        host.Stretch();
        // The whole chest and its pill take the touch; only the pill is drawn.
        Widgets.Shape(host, UiShapes.RoundedRect(30), Color.White.WithAlpha(0f), raycast: true);
        var button = host.Entity.AddComponent<Button>();
        button.PressedScale = 0.95f;

        var style = Theme.SmallPill;
        var pill = Widgets.Place("Pill", host.Transform, new(0.5f, 0.5f), style.Size, new(0, -104));
        button.TargetGraphic = Widgets.Pill(pill, style, _face, raycast: false);

        float textX = 0f;
        if (video)
        {
            textX = Widgets.VideoMark(pill, Theme.SmallVideoMark, ScreenArt.VideoIcon, _face);

            // The video mark on the chest itself.
            var mark = Widgets.Place("VideoMark", host.Transform, new(0.5f, 0.5f), new(72, 72), new(74, 128));
            Widgets.Shape(mark, UiShapes.Circle(128), _face);
            Widgets.Soften(mark, 36, 0.4f, -4f, 10);
            Widgets.Shape(Widgets.Place("Ring", mark.Transform, new(0.5f, 0.5f), new(72, 72), Vector2.Zero), UiShapes.Ring(128, 10), Color.White);
            Widgets.Shape(Widgets.Place("Camera", mark.Transform, new(0.5f, 0.5f), new(42, 42), new(1, 0)), ScreenArt.VideoIcon, Color.White);
        }
        var text = Widgets.Place("Label", pill.Transform, new(0.5f, 0.5f), new(video ? 116 : style.Caption.X, style.Caption.Y), new(textX, 0));
        Widgets.Caption(text, _key, style.FontSize, style.MinFontSize, _edge, wrap: false);
        return button;
    }

    private static void BuildCloseButton(Transform _t, ChestUIScript _script)
    {
        var close = Widgets.Place("CloseButton", _t, new(0.5f, 0.5f), new(360, 86), new(0, -440));
        var button = Widgets.Press(close, Widgets.Pill(close, Theme.GhostPill, Color.White.WithAlpha(0.16f), raycast: true));
        var text = Widgets.Element("Label", close.Transform);
        text.Stretch(16, 0, 16, 0);
        var label = Widgets.Text(text, "", 38, Color.White.WithAlpha(0.92f));
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 22;
        text.Entity.AddComponent<LocalizedText>().m_Key = "chest_continue";
        _script.m_CloseButton = button;
    }
}
