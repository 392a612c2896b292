/*
 * Builds the ad's whole UI tree in code and runs it for one AdPresentation. Build makes the root,
 * hands it the presentation and calls BuildLayout, which also wires the buttons and stores the
 * ring, label and card that change later. From then on OnUpdate drives everything: it scales the
 * card in, counts down and redraws the ring and number. The countdown and the close button both
 * end in Finish, while a teardown from elsewhere ends in OnDestroy. m_Presentation ties these
 * together: it is non-null while the ad is still owed an ending, and whoever reports that ending
 * clears it first.
 */
using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Ads;

/// <summary>
/// The full-screen house ad shown for every rewarded video and interstitial: a card advertising our own
/// game, a countdown ring and a close button. It covers and blocks the whole screen. When the countdown
/// runs out the ad ends as the service was told (a rewarded video earns its reward) and the overlay goes;
/// closing it earlier ends it with nothing earned.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const string OverlayName = "AdOverlay";
    /// <summary>
    /// Higher than HouseAdPresenter.BannerSortOrder (900), so the ad lies over the banner strip
    /// when both are up.
    /// </summary>
    public const int SortOrder = 1000;
    /// <summary>The game the house ad advertises; a name, so it stays the same in every language.</summary>
    public const string ProductName = "Skidspot Pro";

    // Whole seconds as text, made once, so the countdown writes no new strings while it runs.
    private static readonly string[] SecondsText = BuildSecondsText(99);

    /// <summary>
    /// BuildLayout fills these references. The per-frame code checks each one it uses for null, so
    /// the countdown still runs and ends without them.
    /// </summary>
    public Image? m_CountdownFill;
    public Label? m_CountdownLabel;
    public Label? m_HintLabel;
    public RectTransform? m_Card;
    /// <summary>
    /// Null before Build sets it and again once the ad has ended; in both states updates and button
    /// clicks do nothing.
    /// </summary>
    private AdPresentation? m_Presentation;
    private float m_Remaining;
    /// <summary>
    /// Seconds since the first update, used only for the card's arrival animation; the countdown
    /// has its own clock in m_Remaining.
    /// </summary>
    private float m_Age;
    /// <summary>
    /// The number last written to the label. A real count is never below 0, so -1 makes the first
    /// update write the label even for a zero-length ad.
    /// </summary>
    private int m_ShownSeconds = -1;

    /// <summary>The ad this overlay shows.</summary>
    public AdPresentation? GetPresentation => m_Presentation;

    /// <summary>Seconds left on the countdown.</summary>
    public float GetRemaining => m_Remaining;

    /// <summary>Builds the overlay for <paramref name="_presentation"/> in the scene that outlives scene loads.</summary>
    public static HouseAdOverlay Build(AdPresentation _presentation)
    {
        HouseAdOverlay overlay;
        using (GameRuntime.Current.BeginBuild())
        {
            var root = new Entity(OverlayName) { Layer = Layers.UI };
            var rootRect = root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            root.AddComponent<CanvasGroup>(); // blocks touches to everything under it
            root.GetComponent<Canvas>()!.UsesWholeScreen = true;
            root.AddComponent<ScreenMarker>();
            overlay = root.AddComponent<HouseAdOverlay>();
            overlay.m_Presentation = _presentation;
            // A duration of zero or less is accepted: the first update then clamps the time to 0
            // and ends the ad as a completed countdown.
            overlay.m_Remaining = _presentation.Duration;
            // Runs after the component exists because the layout stores references in it and binds
            // the buttons to its methods. Any format other than Rewarded gets the interstitial
            // hint.
            BuildLayout(overlay, rootRect, _presentation.Format == AdFormat.Rewarded);
            // Without this a scene load during the ad would take the overlay down, and OnDestroy
            // would report it as closed early.
            root.SurviveSceneChanges();
        }
        return overlay;
    }

    /// <summary>
    /// Widgets.Place takes the anchor within the parent, then size, then offset; anchor (0, 1) is
    /// the top left and y grows upwards, so items hung from the top have negative y offsets. Text
    /// from the localization table goes through Fit because its length varies by language; fixed
    /// text such as the product name does not.
    /// </summary>
    private static void BuildLayout(HouseAdOverlay _overlay, RectTransform _root, bool _isRewarded)
    {
        var t = _root.Transform;
        var loc = GameRuntime.Current.Localization;
        var backdrop = Widgets.Element("Backdrop", t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, null, Theme.Night, raycast: true);

        // Soft coloured blobs behind the card, for a bright, playful frame.
        Widgets.Shape(Widgets.Place("GlowPink", t, new(0f, 1f), new(560, 560), new(40, -250)), UiShapes.Circle(256), Theme.Coral.WithAlpha(0.35f));
        Widgets.Shape(Widgets.Place("GlowTeal", t, new(1f, 0f), new(620, 620), new(-20, 230)), UiShapes.Circle(256), Theme.Teal.WithAlpha(0.30f));
        Widgets.Shape(Widgets.Place("GlowSun", t, new(1f, 1f), new(300, 300), new(-60, -380)), UiShapes.Circle(256), Theme.Sunshine.WithAlpha(0.22f));

        var badge = Widgets.Place("AdBadge", t, new(0f, 1f), new(150, 52), new(105, -66));
        Widgets.Shape(badge, UiShapes.RoundedRect(26), Theme.Sunshine);
        var badgeText = Widgets.Element("Text", badge.Transform);
        badgeText.Stretch();
        Fit(Widgets.Text(badgeText, loc.Get("ad_badge"), 30, Theme.Ink), 16);
        var sponsored = Widgets.Place("Sponsored", t, new(0f, 1f), new(250, 52), new(325, -66));
        Fit(Widgets.Text(sponsored, loc.Get("ad_sponsored"), 28, Color.White.WithAlpha(0.85f), TextAnchor.MiddleLeft), 18);

        // Countdown ring, then the close button in the corner.
        var ring = Widgets.Place("Countdown", t, new(1f, 1f), new(92, 92), new(-176, -66));
        // The faint full ring stays as a track, so the part of the countdown already spent remains
        // visible as the bright fill above it shrinks.
        Widgets.Shape(ring, UiShapes.Ring(128, 14), Color.White.WithAlpha(0.22f));
        var fillRect = Widgets.Element("Fill", ring.Transform);
        fillRect.Stretch();
        var fill = Widgets.Shape(fillRect, UiShapes.Ring(128, 14), Theme.Sunshine);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigin.Top;
        fill.FillAmount = 1f;
        _overlay.m_CountdownFill = fill;
        var seconds = Widgets.Element("Seconds", ring.Transform);
        seconds.Stretch();
        // Starts empty; ShowCountdown writes the first number on the first update.
        _overlay.m_CountdownLabel = Widgets.Text(seconds, "", 36, Color.White);

        var close = Widgets.Place("CloseButton", t, new(1f, 1f), new(84, 84), new(-70, -66));
        var closeImage = Widgets.Shape(close, UiShapes.Circle(128), Color.White.WithAlpha(0.92f), raycast: true);
        var closeButton = close.Entity.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        closeButton.PressedScale = 0.9f;
        closeButton.OnClick.AddListener(_overlay.CloseButtonClick);
        var cross = Widgets.Element("Cross", close.Transform);
        cross.Stretch();
        Widgets.Text(cross, "×", 56, Theme.Ink);

        // The card: our own game, a drifting car on a road, and the call to action.
        var card = Widgets.Place("Card", t, new(0.5f, 0.5f), new(600, 860), new(0, -10));
        Widgets.Panel(card, Theme.DialogPanel, Theme.Paper);
        // OnUpdate scales this transform, so whatever is parented to the card pops in with it,
        // while the backdrop, countdown, close button and hint keep their size.
        _overlay.m_Card = card;
        var ct = card.Transform;

        var hero = Widgets.Place("Hero", ct, new(0.5f, 1f), new(560, 430), new(0, -235));
        Widgets.Shape(hero, UiShapes.RoundedRect(34), Theme.Coral);
        BuildHero(hero.Transform);

        var pro = Widgets.Place("ProTag", ct, new(1f, 1f), new(150, 60), new(-70, -28));
        pro.Transform.LocalEulerAngles = new Vector3(0, 0, -10);
        Widgets.Shape(pro, UiShapes.RoundedRect(30), Theme.Sunshine);
        Widgets.Soften(pro, 30, 0.3f, -5f, 10);
        var proText = Widgets.Element("Text", pro.Transform);
        proText.Stretch();
        Widgets.Text(proText, "PRO", 34, Theme.Ink);

        Widgets.Text(Widgets.Place("Title", ct, new(0.5f, 1f), new(540, 80), new(0, -505)), ProductName, 62, Theme.Ink);
        Fit(Widgets.Text(Widgets.Place("Tagline", ct, new(0.5f, 1f), new(540, 50), new(0, -565)), loc.Get("ad_tagline"), 34, Theme.Slate), 22);
        Fit(Widgets.Text(Widgets.Place("Features", ct, new(0.5f, 1f), new(540, 44), new(0, -618)), loc.Get("ad_features"), 26, Theme.Coral), 20);

        var install = Widgets.Place("InstallButton", ct, new(0.5f, 0f), new(460, 100), new(0, 110));
        var installImage = Widgets.Shape(install, UiShapes.RoundedRect(50), Theme.Mint, raycast: true);
        Widgets.Soften(install, 50, 0.3f, -6f, 12);
        var installButton = install.Entity.AddComponent<Button>();
        installButton.TargetGraphic = installImage;
        installButton.PressedScale = 0.94f;
        installButton.OnClick.AddListener(_overlay.InstallButtonClick);
        var installText = Widgets.Element("Text", install.Transform);
        installText.Stretch();
        // Must follow Stretch: the label spans the 460-wide button and then gives up 40, leaving
        // 420 so long translations keep off the rounded ends.
        installText.SizeDelta = new(-40, 0);
        Fit(Widgets.Text(installText, loc.Get("ad_get_free"), 40, Color.White), 26);

        var hint = Widgets.Place("Hint", t, new(0.5f, 0f), new(640, 50), new(0, 150));
        // Both hint texts receive the running game's title as their argument, unlike the caption
        // below, which receives the advertised product's name.
        _overlay.m_HintLabel = Fit(Widgets.Text(hint, loc.Get(_isRewarded ? "ad_hint_rewarded" : "ad_hint_interstitial", GameInfo.Title), 30, Color.White.WithAlpha(0.9f)), 20);
        Fit(Widgets.Text(Widgets.Place("Caption", t, new(0.5f, 0f), new(680, 40), new(0, 80)), loc.Get("ad_caption", ProductName), 24, Theme.Sunshine), 18);
    }

    /// <summary>
    /// Lets the text shrink to fit its box, but not below _min. Returns the label so that a caller
    /// can store it in the same expression, as the hint does.
    /// </summary>
    private static Label Fit(Label _label, float _min)
    {
        _label.BestFit = true;
        _label.MinFontSize = _min;
        return _label;
    }

    private static void BuildHero(Transform _hero)
    {
        // Sun, road with lane marks, skid streaks, and a teal car caught mid-drift.
        Widgets.Shape(Widgets.Place("Sun", _hero, new(1f, 1f), new(150, 150), new(-110, -100)), UiShapes.Circle(256), Theme.Sunshine);
        var road = Widgets.Place("Road", _hero, new(0.5f, 0f), new(520, 130), new(0, 100));
        road.Transform.LocalEulerAngles = new Vector3(0, 0, 6);
        Widgets.Shape(road, UiShapes.RoundedRect(20), Theme.Asphalt);
        // Offsets run -208, -104, 0, 104, 208, symmetric about the road's middle. The marks are
        // children of the road, so they share its 6 degree tilt.
        for (int i = 0; i < 5; i++)
        {
            var mark = Widgets.Place("Lane" + i, road.Transform, new(0.5f, 0.5f), new(60, 12), new(-208 + i * 104, 0));
            Widgets.Shape(mark, UiShapes.RoundedRect(6), Color.White.WithAlpha(0.8f));
        }
        for (int i = 0; i < 2; i++)
        {
            var skid = Widgets.Place("Skid" + i, _hero, new(0.5f, 0f), new(200, 14), new(-170, 120 + i * 44));
            skid.Transform.LocalEulerAngles = new Vector3(0, 0, 14);
            Widgets.Shape(skid, UiShapes.RoundedRect(7), Theme.Ink.WithAlpha(0.45f));
        }

        // The car's parts hang from this one element, so its 12 degree tilt turns them together;
        // moving or rotating the car needs a change only here.
        var car = Widgets.Place("Car", _hero, new(0.5f, 0f), new(280, 170), new(60, 190));
        car.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        var ctr = car.Transform;
        Widgets.Soften(Widgets.Place("Shadow", ctr, new(0.5f, 0f), new(270, 30), new(0, 6)), 15, 0.35f, -8f, 14);
        Widgets.Shape(Widgets.Place("Cabin", ctr, new(0.5f, 0.5f), new(150, 80), new(-8, 36)), UiShapes.RoundedRect(30), Theme.AdCarCabin);
        Widgets.Shape(Widgets.Place("Window", ctr, new(0.5f, 0.5f), new(116, 52), new(-8, 38)), UiShapes.RoundedRect(20), Theme.AdCarWindow);
        var body = Widgets.Place("Body", ctr, new(0.5f, 0.5f), new(280, 80), new(0, -12));
        Widgets.Shape(body, UiShapes.RoundedRect(34), Theme.Teal);
        Widgets.Shape(Widgets.Place("Stripe", ctr, new(0.5f, 0.5f), new(220, 14), new(0, -4)), UiShapes.RoundedRect(7), Color.White.WithAlpha(0.85f));
        Widgets.Shape(Widgets.Place("Light", ctr, new(1f, 0.5f), new(26, 18), new(-14, -6)), UiShapes.RoundedRect(9), Theme.Sunshine);
        for (int i = 0; i < 2; i++)
        {
            var wheel = Widgets.Place("Wheel" + i, ctr, new(0.5f, 0.5f), new(70, 70), new(i == 0 ? -82 : 86, -50));
            Widgets.Shape(wheel, UiShapes.Circle(128), Theme.AdCarTyre);
            Widgets.Shape(Widgets.Place("Hub", wheel.Transform, new(0.5f, 0.5f), new(28, 28), Vector2.Zero), UiShapes.Circle(64), Theme.AdCarHub);
        }
    }

    protected override void OnUpdate()
    {
        if (m_Presentation is null) return;
        float dt = Time.DeltaTime;
        m_Age += dt;
        if (m_Card is not null)
        {
            // A quick pop as the card arrives.
            float k = Math.Clamp(m_Age / 0.25f, 0f, 1f);
            // Eases out from 0.88 to 1 over a quarter of a second: at 0.125 s k is 0.5, giving
            // 0.88 + 0.12 × 0.75 = 0.97. From 0.25 s on, k stays at 1 and so does the scale.
            float s = 0.88f + 0.12f * (1f - (1f - k) * (1f - k));
            m_Card.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        // Clamped so that a long frame cannot give a negative fill or number.
        m_Remaining = Math.Max(0f, m_Remaining - dt);
        ShowCountdown();
        // Comes after ShowCountdown, which needs m_Presentation; Finish clears it. The next
        // update, if one still comes, returns at the null check.
        if (m_Remaining <= 0f) Finish(early: false);
    }

    private void ShowCountdown()
    {
        var p = m_Presentation!;
        // The share of time left: 2 s of a 5 s ad gives 0.4. The test avoids dividing by a zero
        // duration.
        if (m_CountdownFill is not null) m_CountdownFill.FillAmount = p.Duration > 0f ? m_Remaining / p.Duration : 0f;
        // Rounds up, so 4.2 s shows 5 and 0 appears only at the end. The small subtraction keeps
        // float error from adding a second: 4.00005 shows 4, not 5.
        int whole = (int)MathF.Ceiling(m_Remaining - 1e-4f);
        if (whole == m_ShownSeconds || m_CountdownLabel is null) return;
        m_ShownSeconds = whole;
        // Counts above the table's end show its last entry, so a 120 s ad reads 99 until fewer
        // than 99 seconds remain, while the ring still shows the true share.
        m_CountdownLabel.Text = SecondsText[Math.Clamp(whole, 0, SecondsText.Length - 1)];
    }

    /// <summary>The close button: before the countdown ends, a rewarded video earns nothing.</summary>
    public void CloseButtonClick() => Finish(early: true);

    /// <summary>
    /// Only passes the click on; the overlay itself neither closes nor stops the countdown here.
    /// </summary>
    private void InstallButtonClick() => m_Presentation?.Click();

    private void Finish(bool early)
    {
        var p = m_Presentation;
        if (p is null) return;
        // Cleared before the calls below, so the ending is reported once: a second Finish during
        // the callback returns at the null check, and the OnDestroy that follows Destroy finds
        // nothing to report.
        m_Presentation = null;
        if (early) p.CloseEarly();
        else p.CountdownEnded();
        Destroy(Entity);
    }

    protected override void OnDestroy()
    {
        // Torn down from outside (the game closing): the service must not think an ad is still up.
        var p = m_Presentation;
        // Finish has already cleared the field after a normal ending, so only an unfinished ad is
        // reported here. HouseAdPresenter.Present also gets here when it destroys a live overlay
        // to make way for the next ad.
        m_Presentation = null;
        p?.CloseEarly();
    }

    private static string[] BuildSecondsText(int max)
    {
        // One more than max, as both 0 and max are included: 99 gives 100 entries, and each index
        // equals the seconds it spells.
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
