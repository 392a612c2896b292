/*
 * Assembles the level-complete screen in code and wires it to the component that runs it. Build
 * makes a hidden root on its own canvas, adds a CompleteUIScript to it, then runs one step per
 * part of the screen; a step that makes something the script has to drive stores it in one of the
 * script's fields. Parts that are not shown at first start out with a group at zero alpha, an
 * inactive entity or a hidden position, and revealing them is left to the script. Apart from
 * constants, only the progress bar's sprite is kept between calls.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Ui;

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

    /// <summary>Where the prize sits, from the screen's centre; the coins burst from there.</summary>
    public static readonly Vector2 PrizeSpot = new(0f, -95f);

    /// <summary>
    /// Both arguments may be null and are handed to the script as they come. The script is added
    /// before any part is built, because the steps below write their references into it.
    /// </summary>
    public static CompleteUIScript Build(NewSkinUI? _newSkin, RectTransform? _levelMap)
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), ScreenName, _hidden: true);
        var script = root.Entity.AddComponent<CompleteUIScript>();
        // The spread copies the table into a fresh array, so changes to the script's array do not
        // reach the shared table. An empty table leaves the script's own default multipliers in
        // place.
        if (LevelPrizeTable.Current.m_Multipliers.Length > 0) script.m_MultipliersArray = [.. LevelPrizeTable.Current.m_Multipliers];
        script.m_NewSkinScript = _newSkin;
        script.m_LevelMapContainer = _levelMap;
        var t = root.Transform;

        // The backdrop covers the whole screen, so it goes in first and the other parts are added
        // after it as later siblings.
        BuildBackdrop(t);
        BuildTitle(t);
        BuildCoinCounter(t, script);
        BuildPrize(t, script);
        BuildStripHolder(t, script);
        BuildPercentPanel(t, script);
        BuildButtons(t, script);
        // Hangs on the root rather than inside the Buttons group, so it can fade in while that
        // group stays hidden.
        BuildBonusButton(t, script);
        script.m_CoinsEffectTemplate = CoinBurst.Prototype<CoinParticlesScript>(t, PrizeSpot);
        return script;
    }

    private static void BuildBackdrop(Transform _t)
    {
        var backdrop = Widgets.Element("Backdrop", _t);
        backdrop.Stretch();
        // Takes touches over the full screen, so a tap beside a button ends here rather than on
        // something beneath.
        Widgets.Shape(backdrop, null, Theme.CompleteBackdrop, raycast: true);
        Widgets.Shape(Widgets.Place("GlowTop", _t, new(0.5f, 1f), new(900, 700), new(0, -120)), ScreenArt.Glow, Theme.SkyBlue.WithAlpha(0.35f));
        Widgets.Shape(Widgets.Place("GlowBottom", _t, new(0.5f, 0f), new(1000, 700), new(0, 80)), ScreenArt.Glow, Theme.Royal.WithAlpha(0.55f));

        // The car celebrates in front of a slowly turning sunburst.
        var sun = Widgets.Place("Sunburst", _t, new(0.5f, 0.5f), new(820, 820), LoseUIBuilder.CarSpot + new Vector2(0, 10));
        // The sunburst, its glow and the podium are all placed relative to the lose screen's
        // CarSpot, so moving that spot moves them here too.
        Widgets.Shape(sun, ScreenArt.Sunburst, Theme.Gold.WithAlpha(0.30f));
        // At 10 degrees per second a full turn takes 36 seconds.
        sun.Entity.AddComponent<SpinScript>().m_DegreesPerSecond = -10f;
        Widgets.Shape(Widgets.Place("SunGlow", _t, new(0.5f, 0.5f), new(520, 520), LoseUIBuilder.CarSpot + new Vector2(0, 10)), ScreenArt.Glow, Theme.GlowCream.WithAlpha(0.45f));
        var road = Widgets.Place("Podium", _t, new(0.5f, 0.5f), new(520, 120), LoseUIBuilder.CarSpot + new Vector2(0, -78));
        Widgets.Shape(road, UiShapes.Circle(256), Theme.RoadShade.WithAlpha(0.55f));
        // Seven stars, 90 apart from x = -270 to 270. Height alternates with odd and even, while
        // size, alpha and a further lift cycle by threes, so the row looks scattered yet is the
        // same each time. For i = 2: y = 300 - 330 + 80 = 50, size 46, alpha 0.85; for i = 3: y =
        // 250 - 330 + 0 = -80, size 26, alpha 0.55.
        for (int i = 0; i < 7; i++)
        {
            float x = -270f + i * 90f;
            float y = (i % 2 == 0 ? 40f : -10f) + 260f;
            var star = Widgets.Place("Sparkle" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), _t, new(0.5f, 0.5f), new(26 + (i % 3) * 10, 26 + (i % 3) * 10), new(x, y - 330f + (i % 3) * 40f));
            Widgets.Shape(star, ScreenArt.Star5, Theme.GoldLight.WithAlpha(0.55f + 0.15f * (i % 3)));
        }
    }

    private static void BuildTitle(Transform _t)
    {
        var ribbon = Widgets.Place("TitleRibbon", _t, new(0.5f, 1f), new(580, 124), new(0, -305));
        // The band and the title are children of the ribbon, so they tilt with it.
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -3);
        Widgets.Shape(ribbon, UiShapes.RoundedRect(40), Theme.Gold);
        Widgets.Soften(ribbon, 40, 0.45f, -12f, 26);
        // Half its height above the ribbon's bottom edge, so the 22-high band sits flush with that
        // edge.
        var band = Widgets.Place("Band", ribbon.Transform, new(0.5f, 0f), new(580, 22), new(0, 11));
        Widgets.Shape(band, UiShapes.RoundedRect(11), Theme.GoldDeep.WithAlpha(0.35f));
        var title = Widgets.Element("Title", ribbon.Transform);
        title.Stretch();
        // Left empty because the LocalizedText below supplies the words by key. Best fit lets a
        // long translation shrink from 70 down to 40.
        var label = Widgets.Text(title, "", 70, Color.White);
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.GoldDeep;
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = "level_complete";
    }

    private static void BuildCoinCounter(Transform _t, CompleteUIScript _script)
    {
        (_script.m_CoinImage, _script.m_CoinsText) = CoinCounter.Build(_t, Theme.Navy.WithAlpha(0.75f));
    }

    private static void BuildPrize(Transform _t, CompleteUIScript _script)
    {
        var prize = Widgets.Place("Prize", _t, new(0.5f, 0.5f), new(560, 130), PrizeSpot);
        var group = prize.Entity.AddComponent<CanvasGroup>();
        // The prize is only for show, so its group lets touches through. Unlike the strip and the
        // buttons, its alpha is not set to zero here.
        group.BlocksRaycasts = false;
        _script.m_PrizeCG = group;

        var plate = Widgets.Place("Plate", prize.Transform, new(0.5f, 0.5f), new(380, 112), new(-40, 0));
        Widgets.Shape(plate, UiShapes.RoundedRect(56), Theme.Navy.WithAlpha(0.6f));
        Widgets.Shape(Widgets.Place("Coin", plate.Transform, new(0f, 0.5f), new(104, 104), new(58, 2)), ScreenArt.Coin, Color.White);
        // Positions are centres measured from the plate's left edge: the coin spans 6 to 110 and
        // the text 110 to 360 of the plate's 380. A larger coin needs the text moved as well.
        var amount = Widgets.Place("PrizeText", plate.Transform, new(0f, 0.5f), new(250, 100), new(235, 0));
        var label = Widgets.Text(amount, "+0", 76, Theme.Gold, TextAnchor.MiddleLeft);
        var outline = amount.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.GoldDeep;
        outline.EffectDistance = new Vector2(2f, -3f);
        _script.m_PrizeText = label;

        // The badge says what the video does to the prize.
        var badge = Widgets.Place("Multiplier", prize.Transform, new(0.5f, 0.5f), new(132, 132), new(205, 6));
        // The badge spans 139 to 271 from the prize's centre and the plate ends at 150, so the
        // badge overlaps the plate's right end by 11 before the tilt.
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        Widgets.Shape(badge, ScreenArt.Star5, Theme.Tangerine);
        Widgets.Soften(badge, 60, 0.3f, -6f, 16);
        var mult = Widgets.Element("MultiplierText", badge.Transform);
        mult.Stretch();
        var multLabel = Widgets.Text(mult, "X2", 40, Color.White);
        var multOutline = mult.Entity.AddComponent<Outline>();
        multOutline.EffectColor = Theme.MultiplierOutline;
        multOutline.EffectDistance = new Vector2(2f, -2f);
        _script.m_MultiplierText = multLabel;
    }

    /// <summary>The rectangle the block strip fills; it fades in with the progress.</summary>
    public static readonly Vector2 StripSize = new(640f, 100f);

    private static void BuildStripHolder(Transform _t, CompleteUIScript _script)
    {
        var holder = Widgets.Place("LevelStepsProgress", _t, new(0.5f, 0.5f), StripSize, new(0, -220));
        // Zero alpha only hides the strip; the two flags keep it out of the way of touches as
        // well.
        var group = holder.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _script.m_LevelStepsProgress = group;
        _script.m_MapProgress = LevelMapBuilder.BuildStrip(holder);
    }

    private static void BuildPercentPanel(Transform _t, CompleteUIScript _script)
    {
        // Starts at the script's own hidden height, so the builder and the slide-in share one
        // constant. Changing the panel's height of 108 may call for a new value there.
        var panel = Widgets.Place("PercentContainer", _t, new(0.5f, 1f), new(620, 108), new(0, CompleteUIScript.PercentHiddenY));
        Widgets.Panel(panel, Theme.StripPanel, Theme.Navy.WithAlpha(0.82f));
        _script.m_PercentContainer = panel;

        var carBadge = Widgets.Place("CarBadge", panel.Transform, new(0f, 0.5f), new(84, 84), new(60, 0));
        Widgets.Shape(carBadge, UiShapes.Circle(128), Theme.Tangerine);
        Widgets.Shape(Widgets.Place("Car", carBadge.Transform, new(0.5f, 0.5f), new(66, 66), new(1, 2)), ScreenArt.CarIcon, Color.White);

        var caption = Widgets.Place("Caption", panel.Transform, new(0f, 1f), new(360, 36), new(300, -28));
        var captionLabel = Widgets.Text(caption, "", 28, Color.White.WithAlpha(0.9f), TextAnchor.MiddleLeft);
        captionLabel.BestFit = true;
        captionLabel.MinFontSize = 18;
        caption.Entity.AddComponent<LocalizedText>().m_Key = "skin_progress";

        // Its left edge is at 290 - 170 = 120, the same as the caption's at 300 - 180, so the two
        // line up. Change a width and its centre has to move too.
        var track = Widgets.Place("Track", panel.Transform, new(0f, 0f), new(340, 36), new(290, 34));
        Widgets.Shape(track, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.14f));
        var fillRect = Widgets.Element("SkinProgressBar", track.Transform);
        fillRect.Stretch();
        var fill = Widgets.Shape(fillRect, BarSprite, Color.White);
        // The fill is revealed from the left by FillAmount instead of being resized: 0.5 shows the
        // left 170 of 340 units, and the rounded end is not squeezed at low values.
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        _script.m_SkinProgressBar = fill;

        var percent = Widgets.Place("PercentText", panel.Transform, new(1f, 0f), new(96, 56), new(-78, 36));
        // Right-aligned against a left-aligned percent sign, so the number grows to the left from
        // one digit to three and the sign stays put.
        var percentLabel = Widgets.Text(percent, "0", 44, Theme.Gold, TextAnchor.MiddleRight);
        _script.m_PercentText = percentLabel;
        Widgets.Text(Widgets.Place("PercentSign", panel.Transform, new(1f, 0f), new(40, 56), new(-16, 34)), "%", 34, Theme.Gold, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Painted on the first use of BarSprite and then shared by later builds. The callback gets x
    /// and y as fractions from 0 to 1, with y counted from the top.
    /// </summary>
    private static readonly Lazy<Sprite> s_bar = new(() => ScreenArt.Paint("progress-bar", 340, 40, (x, y) =>
    {
        // A capsule the bar's own size (a filled image is never nine-sliced), lighter at the top.
        const float w = 340f, h = 40f, r = h / 2f;
        float px = x * w, py = y * h;
        // Finds the nearest point on the capsule's centre line, which runs from 20 to 320; a pixel
        // further than 20 from it is transparent. At (2, 2) the nearest point is (20, 20), about
        // 25.5 away, so the corner is cut; at (10, 20) the distance is 10 and it is painted.
        float cx = Math.Clamp(px, r, w - r);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
        if (d > r) return Color.Clear;
        var c = Color.Lerp(Theme.Lemon, Theme.Amber, y);
        // The highlight covers the rows above 12.8 but keeps 5 pixels off the rim, so on the
        // straight part it runs from about 5 to 12.8 down.
        return py < h * 0.32f && d < r - 5f ? Color.Lerp(c, Color.White, 0.35f) : c;
    }));

    private static Sprite BarSprite => s_bar.Value;

    private static void BuildButtons(Transform _t, CompleteUIScript _script)
    {
        var buttons = Widgets.Element("Buttons", _t);
        buttons.Stretch();
        var group = buttons.Entity.AddComponent<CanvasGroup>();
        // Hides and disables the claim, no thanks and next buttons together. The last two are also
        // inactive in themselves, so raising this group shows the claim button alone until they
        // are activated.
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        _script.m_ButtonsCG = group;
        var b = buttons.Transform;

        // Shares its spot with the bonus button, as No thanks nearly does with Next, so showing
        // both of a pair at once would stack them.
        var collect = VideoButton(b, "CollectButton", new(0, -345), "claim");
        _script.m_CollectButton = collect;

        var noThanks = Widgets.Place("NoThxButton", b, new(0.5f, 0.5f), new(340, 80), new(0, -460));
        // An all but invisible image that gives the bare text a touch area of 340 by 80.
        var noThanksImage = Widgets.Shape(noThanks, UiShapes.RoundedRect(40), Color.White.WithAlpha(0.001f), raycast: true);
        var noThanksButton = Widgets.Press(noThanks, noThanksImage);
        var noLabel = Widgets.Element("Label", noThanks.Transform);
        noLabel.Stretch();
        Widgets.Text(noLabel, "", 34, Color.White.WithAlpha(0.8f));
        noLabel.Entity.AddComponent<LocalizedText>().m_Key = "no_thanks";
        noThanks.Entity.SetActive(false);
        _script.m_NoThxButton = noThanksButton;

        var style = Theme.NextPill;
        var next = Widgets.Place("NextLevelButton", b, new(0.5f, 0.5f), style.Size, new(0, -462));
        var nextButton = Widgets.Press(next, Widgets.Pill(next, style, Theme.SkyBlue, raycast: true));
        var nextLabel = Widgets.Element("Label", next.Transform);
        nextLabel.Stretch();
        Widgets.Caption(nextLabel, "next", style.FontSize, style.MinFontSize, Theme.SkyBlueDeep);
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
        // Relies on VideoButton's caption carrying a LocalizedText; without one this line throws.
        // The 20 is a literal for the caption only, so changing the bonus elsewhere does not
        // change what the button says.
        bonus.Entity.GetComponentInChildren<LocalizedText>()!.m_Args = ["20"];
        _script.m_RewardPercentButton = bonus;
    }

    /// <summary>
    /// A big green button with the video mark. The button sits on the outer rectangle; the face inside
    /// carries the image, greyed out and let through while no video can be had.
    /// </summary>
    private static Button VideoButton(Transform _parent, string _name, Vector2 _position, string _key)
    {
        // The button is put together by hand because its image is on the face, not on the host:
        // the face can be dimmed by its own group while the host keeps the position, the press
        // scale and, for the bonus button, a separate fade.
        var style = Theme.VideoPill;
        var host = Widgets.Place(_name, _parent, new(0.5f, 0.5f), style.Size, _position);
        var face = Widgets.Element("Face", host.Transform);
        face.Stretch();
        var image = Widgets.Pill(face, style, Theme.Mint, raycast: true);
        face.Entity.AddComponent<CanvasGroup>();
        face.Entity.AddComponent<AdButtonDisabler>();
        var b = host.Entity.AddComponent<Button>();
        b.TargetGraphic = image;
        b.PressedScale = Theme.PressedScale;

        var icon = Widgets.Place("VideoIcon", face.Transform, new(0f, 0.5f), new(80, 80), new(64, 0));
        Widgets.Shape(icon, UiShapes.Circle(128), Color.White);
        Widgets.Text(Widgets.Place("Play", icon.Transform, new(0.5f, 0.5f), new(80, 80), new(4, 2)), "▶", 38, Theme.Mint);
        // Moved 40 right of centre to make room for the icon, which takes up 24 to 104 from the
        // left edge.
        var text = Widgets.Place("Label", face.Transform, new(0.5f, 0.5f), style.Caption, new(40, 0));
        Widgets.Caption(text, _key, style.FontSize, style.MinFontSize, Theme.GreenDark);
        return b;
    }
}
