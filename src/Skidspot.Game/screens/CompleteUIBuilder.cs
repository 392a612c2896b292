using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Automation;
using Skidspot.Game.Level;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the level-complete screen on its own canvas: a deep blue backdrop with a slow golden sunburst
/// where the end-screen car celebrates, the coin counter, the title, the prize with its multiplier
/// badge, the strip of the current ten-level block, the new-car progress panel that slides in from the
/// top, and the Claim / No thanks / Next / bonus buttons. The coin burst's prototype lives here too.
/// </summary>
public static class CompleteUIBuilder
{
    public const string CanvasName = "CompleteCanvas";
    public const string ScreenName = "CompleteUI";
    public const int SortOrder = 19;

    public static readonly Color Backdrop = Color.FromHex("#15245CE0");
    public static readonly Color Royal = Color.FromHex("#2747B8");
    public static readonly Color Gold = Color.FromHex("#FFC928");
    public static readonly Color GoldDeep = Color.FromHex("#C77800");
    public static readonly Color Sky = Color.FromHex("#3FA9F5");
    public static readonly Color SkyDeep = Color.FromHex("#1E6FC0");
    public static readonly Color Orange = Color.FromHex("#FF7A2F");

    /// <summary>Where the prize sits, from the screen's centre; the coins burst from there.</summary>
    public static readonly Vector2 PrizeSpot = new(0f, -95f);

    public static CompleteUIScript Build(NewSkinUI? _newSkin, RectTransform? _levelMap)
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), ScreenName, _hidden: true);
        var script = root.Entity.AddComponent<CompleteUIScript>();
        if (LevelPrizeTable.Current.m_Multipliers.Length > 0) script.m_MultipliersArray = [.. LevelPrizeTable.Current.m_Multipliers];
        script.m_NewSkinScript = _newSkin;
        script.m_LevelMapContainer = _levelMap;
        var t = root.Transform;

        BuildBackdrop(t);
        BuildTitle(t);
        BuildCoinCounter(t, script);
        BuildPrize(t, script);
        BuildStripHolder(t, script);
        BuildPercentPanel(t, script);
        BuildButtons(t, script);
        BuildBonusButton(t, script);
        script.m_CoinsEffectTemplate = CoinBurst.Prototype(t, PrizeSpot);
        return script;
    }

    private static void BuildBackdrop(Transform _t)
    {
        var backdrop = AdUi.Element("Backdrop", _t);
        backdrop.Stretch();
        AdUi.Shape(backdrop, null, Backdrop, raycast: true);
        AdUi.Shape(AdUi.Place("GlowTop", _t, new(0.5f, 1f), new(900, 700), new(0, -120)), ScreenArt.Glow, Sky.WithAlpha(0.35f));
        AdUi.Shape(AdUi.Place("GlowBottom", _t, new(0.5f, 0f), new(1000, 700), new(0, 80)), ScreenArt.Glow, Royal.WithAlpha(0.55f));

        // The car celebrates in front of a slowly turning sunburst.
        var sun = AdUi.Place("Sunburst", _t, new(0.5f, 0.5f), new(820, 820), LoseUIBuilder.CarSpot + new Vector2(0, 10));
        AdUi.Shape(sun, ScreenArt.Sunburst, Gold.WithAlpha(0.30f));
        sun.Entity.AddComponent<SpinScript>().m_DegreesPerSecond = -10f;
        AdUi.Shape(AdUi.Place("SunGlow", _t, new(0.5f, 0.5f), new(520, 520), LoseUIBuilder.CarSpot + new Vector2(0, 10)), ScreenArt.Glow, Color.FromHex("#FFE9A0").WithAlpha(0.45f));
        var road = AdUi.Place("Podium", _t, new(0.5f, 0.5f), new(520, 120), LoseUIBuilder.CarSpot + new Vector2(0, -78));
        AdUi.Shape(road, UiShapes.Circle(256), Color.FromHex("#0E1A45").WithAlpha(0.55f));
        for (int i = 0; i < 7; i++)
        {
            float x = -270f + i * 90f;
            float y = (i % 2 == 0 ? 40f : -10f) + 260f;
            var star = AdUi.Place("Sparkle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), _t, new(0.5f, 0.5f), new(26 + (i % 3) * 10, 26 + (i % 3) * 10), new(x, y - 330f + (i % 3) * 40f));
            AdUi.Shape(star, ScreenArt.Star5, Color.FromHex("#FFE98A").WithAlpha(0.55f + 0.15f * (i % 3)));
        }
    }

    private static void BuildTitle(Transform _t)
    {
        var ribbon = AdUi.Place("TitleRibbon", _t, new(0.5f, 1f), new(580, 124), new(0, -305));
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -3);
        AdUi.Shape(ribbon, UiShapes.RoundedRect(40), Gold);
        AdUi.Soften(ribbon, 40, 0.45f, -12f, 26);
        var band = AdUi.Place("Band", ribbon.Transform, new(0.5f, 0f), new(580, 22), new(0, 11));
        AdUi.Shape(band, UiShapes.RoundedRect(11), GoldDeep.WithAlpha(0.35f));
        var title = AdUi.Element("Title", ribbon.Transform);
        title.Stretch();
        var label = AdUi.Text(title, "", 70, Color.White);
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = GoldDeep;
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = "level_complete";
    }

    private static void BuildCoinCounter(Transform _t, CompleteUIScript _script)
    {
        (_script.m_CoinImage, _script.m_CoinsText) = CoinCounter.Build(_t, Color.FromHex("#0B1438").WithAlpha(0.75f));
    }

    private static void BuildPrize(Transform _t, CompleteUIScript _script)
    {
        var prize = AdUi.Place("Prize", _t, new(0.5f, 0.5f), new(560, 130), PrizeSpot);
        var group = prize.Entity.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        _script.m_PrizeCG = group;

        var plate = AdUi.Place("Plate", prize.Transform, new(0.5f, 0.5f), new(380, 112), new(-40, 0));
        AdUi.Shape(plate, UiShapes.RoundedRect(56), Color.FromHex("#0B1438").WithAlpha(0.6f));
        AdUi.Shape(AdUi.Place("Coin", plate.Transform, new(0f, 0.5f), new(104, 104), new(58, 2)), ScreenArt.Coin, Color.White);
        var amount = AdUi.Place("PrizeText", plate.Transform, new(0f, 0.5f), new(250, 100), new(235, 0));
        var label = AdUi.Text(amount, "+0", 76, Gold, TextAnchor.MiddleLeft);
        var outline = amount.Entity.AddComponent<Outline>();
        outline.EffectColor = GoldDeep;
        outline.EffectDistance = new Vector2(2f, -3f);
        _script.m_PrizeText = label;

        // The badge says what the video does to the prize.
        var badge = AdUi.Place("Multiplier", prize.Transform, new(0.5f, 0.5f), new(132, 132), new(205, 6));
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        AdUi.Shape(badge, ScreenArt.Star5, Orange);
        AdUi.Soften(badge, 60, 0.3f, -6f, 16);
        var mult = AdUi.Element("MultiplierText", badge.Transform);
        mult.Stretch();
        var multLabel = AdUi.Text(mult, "X2", 40, Color.White);
        var multOutline = mult.Entity.AddComponent<Outline>();
        multOutline.EffectColor = Color.FromHex("#A8400C");
        multOutline.EffectDistance = new Vector2(2f, -2f);
        _script.m_MultiplierText = multLabel;
    }

    /// <summary>The rectangle the block strip fills; it fades in with the progress.</summary>
    public static readonly Vector2 StripSize = new(640f, 100f);

    private static void BuildStripHolder(Transform _t, CompleteUIScript _script)
    {
        var holder = AdUi.Place("LevelStepsProgress", _t, new(0.5f, 0.5f), StripSize, new(0, -220));
        var group = holder.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _script.m_LevelStepsProgress = group;
        _script.m_MapProgress = LevelMapBuilder.BuildStrip(holder);
    }

    private static void BuildPercentPanel(Transform _t, CompleteUIScript _script)
    {
        var panel = AdUi.Place("PercentContainer", _t, new(0.5f, 1f), new(620, 108), new(0, CompleteUIScript.PercentHiddenY));
        AdUi.Shape(panel, UiShapes.RoundedRect(36), Color.FromHex("#0B1438").WithAlpha(0.82f));
        AdUi.Soften(panel, 36, 0.35f, -8f, 20);
        _script.m_PercentContainer = panel;

        var carBadge = AdUi.Place("CarBadge", panel.Transform, new(0f, 0.5f), new(84, 84), new(60, 0));
        AdUi.Shape(carBadge, UiShapes.Circle(128), Orange);
        AdUi.Shape(AdUi.Place("Car", carBadge.Transform, new(0.5f, 0.5f), new(66, 66), new(1, 2)), ScreenArt.CarIcon, Color.White);

        var caption = AdUi.Place("Caption", panel.Transform, new(0f, 1f), new(360, 36), new(300, -28));
        var captionLabel = AdUi.Text(caption, "", 28, Color.White.WithAlpha(0.9f), TextAnchor.MiddleLeft);
        captionLabel.BestFit = true;
        captionLabel.MinFontSize = 18;
        caption.Entity.AddComponent<LocalizedText>().m_Key = "skin_progress";

        var track = AdUi.Place("Track", panel.Transform, new(0f, 0f), new(340, 36), new(290, 34));
        AdUi.Shape(track, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.14f));
        var fillRect = AdUi.Element("SkinProgressBar", track.Transform);
        fillRect.Stretch();
        var fill = AdUi.Shape(fillRect, BarSprite, Color.White);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        _script.m_SkinProgressBar = fill;

        var percent = AdUi.Place("PercentText", panel.Transform, new(1f, 0f), new(96, 56), new(-78, 36));
        var percentLabel = AdUi.Text(percent, "0", 44, Gold, TextAnchor.MiddleRight);
        _script.m_PercentText = percentLabel;
        AdUi.Text(AdUi.Place("PercentSign", panel.Transform, new(1f, 0f), new(40, 56), new(-16, 34)), "%", 34, Gold, TextAnchor.MiddleLeft);
    }

    private static readonly Lazy<Sprite> s_bar = new(() => ScreenArt.Paint("progress-bar", 340, 40, (x, y) =>
    {
        // A capsule the bar's own size (a filled image is never nine-sliced), lighter at the top.
        const float w = 340f, h = 40f, r = h / 2f;
        float px = x * w, py = y * h;
        float cx = Math.Clamp(px, r, w - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
        if (d > r) return Color.Clear;
        var c = Color.Lerp(Color.FromHex("#FFE36B"), Color.FromHex("#FF9F1C"), y);
        return py < h * 0.32f && d < r - 5f ? Color.Lerp(c, Color.White, 0.35f) : c;
    }));

    private static Sprite BarSprite => s_bar.Value;

    private static void BuildButtons(Transform _t, CompleteUIScript _script)
    {
        var buttons = AdUi.Element("Buttons", _t);
        buttons.Stretch();
        var group = buttons.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _script.m_ButtonsCG = group;
        var b = buttons.Transform;

        var collect = VideoButton(b, "CollectButton", new(0, -345), "claim");
        _script.m_CollectButton = collect;

        var noThanks = AdUi.Place("NoThxButton", b, new(0.5f, 0.5f), new(340, 80), new(0, -460));
        var noThanksImage = AdUi.Shape(noThanks, UiShapes.RoundedRect(40), Color.White.WithAlpha(0.001f), raycast: true);
        var noThanksButton = noThanks.Entity.AddComponent<Button>();
        noThanksButton.TargetGraphic = noThanksImage;
        noThanksButton.PressedScale = 0.94f;
        var noLabel = AdUi.Element("Label", noThanks.Transform);
        noLabel.Stretch();
        AdUi.Text(noLabel, "", 34, Color.White.WithAlpha(0.8f));
        noLabel.Entity.AddComponent<LocalizedText>().m_Key = "no_thanks";
        noThanks.Entity.SetActive(false);
        _script.m_NoThxButton = noThanksButton;

        var next = AdUi.Place("NextLevelButton", b, new(0.5f, 0.5f), new(400, 100), new(0, -462));
        var nextImage = AdUi.Shape(next, UiShapes.RoundedRect(56), Sky, raycast: true);
        AdUi.Soften(next, 56, 0.4f, -8f, 18);
        var nextButton = next.Entity.AddComponent<Button>();
        nextButton.TargetGraphic = nextImage;
        nextButton.PressedScale = 0.94f;
        var nextLabel = AdUi.Element("Label", next.Transform);
        nextLabel.Stretch();
        var nl = AdUi.Text(nextLabel, "", 50, Color.White);
        nl.BestFit = true;
        nl.MinFontSize = 28;
        var nextOutline = nextLabel.Entity.AddComponent<Outline>();
        nextOutline.EffectColor = SkyDeep;
        nextOutline.EffectDistance = new Vector2(2f, -3f);
        nextLabel.Entity.AddComponent<LocalizedText>().m_Key = "next";
        next.Entity.SetActive(false);
        _script.m_NextLevelButton = nextButton;
    }

    private static void BuildBonusButton(Transform _t, CompleteUIScript _script)
    {
        var bonus = VideoButton(_t, "RewardPercentButton", new(0, -345), "bonus_percent");
        // Its own group for the fade-in; the video mark's offline dimming works on the face inside.
        var group = bonus.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        bonus.Entity.GetComponentInChildren<LocalizedText>()!.m_Args = ["20"];
        _script.m_RewardPercentButton = bonus;
    }

    /// <summary>
    /// A big green button with the video mark. The button sits on the outer rectangle; the face inside
    /// carries the image, greyed out and let through while no video can be had.
    /// </summary>
    private static Button VideoButton(Transform _parent, string _name, Vector2 _position, string _key)
    {
        var host = AdUi.Place(_name, _parent, new(0.5f, 0.5f), new(500, 116), _position);
        var face = AdUi.Element("Face", host.Transform);
        face.Stretch();
        var image = AdUi.Shape(face, UiShapes.RoundedRect(58), AdUi.Mint, raycast: true);
        AdUi.Soften(face, 58, 0.4f, -8f, 18);
        face.Entity.AddComponent<CanvasGroup>();
        face.Entity.AddComponent<AdButtonDisabler>();
        var b = host.Entity.AddComponent<Button>();
        b.TargetGraphic = image;
        b.PressedScale = 0.94f;

        var icon = AdUi.Place("VideoIcon", face.Transform, new(0f, 0.5f), new(80, 80), new(64, 0));
        AdUi.Shape(icon, UiShapes.Circle(128), Color.White);
        AdUi.Text(AdUi.Place("Play", icon.Transform, new(0.5f, 0.5f), new(80, 80), new(4, 2)), "▶", 38, AdUi.Mint);
        var text = AdUi.Place("Label", face.Transform, new(0.5f, 0.5f), new(360, 96), new(40, 0));
        var label = AdUi.Text(text, "", 46, Color.White);
        label.BestFit = true;
        label.MinFontSize = 26;
        var outline = text.Entity.AddComponent<Outline>();
        outline.EffectColor = Color.FromHex("#2E8A48");
        outline.EffectDistance = new Vector2(2f, -3f);
        text.Entity.AddComponent<LocalizedText>().m_Key = _key;
        return b;
    }
}
