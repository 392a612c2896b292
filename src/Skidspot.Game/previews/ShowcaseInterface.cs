/*
 * Puts up a canvas of interface elements and runs its tap counter, ring animation and hop. Build
 * creates the hierarchy in one pass and keeps the parts that change later in fields; OnStart then
 * loads the stored count and starts the ring, so it relies on Build having finished. A tap goes
 * through OnButtonClick, which stores the count, refreshes the badge through ShowTaps and restarts
 * the badge and hop tweens. OnDestroy ends those two tweens.
 */
using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Previews;

/// <summary>
/// The showcase's interface, built with the engine's toolkit on a 720×1280 canvas: an outlined logo, a
/// header card (a parking sign in a ring whose radial fill breathes, a Russian title and an English
/// caption), a garage card with a strip of paint swatches that scrolls sideways, and a big button that
/// counts its taps in a badge, saves the count and makes the ball hop.
/// </summary>
public sealed class ShowcaseInterface : Component
{
    public const string CanvasName = "ShowcaseCanvas";
    public const string ButtonName = "ShowcaseButton";
    /// <summary>Preference holding the number of button taps (scripts read it with <c>pref get</c>).</summary>
    public const string PlayerPref_Taps = "ShowcaseTaps";

    public const string TitleText = "Паркуйся с заносом!";
    public const string CaptionText = "Hold, slide to bend the path, let go and drift into the spot.";
    public const string LogoText = "SKIDSPOT";

    public static readonly Color CardColor = Theme.Paper;
    public static readonly Color InkColor = Color.FromHex("#24305E");
    public static readonly Color CaptionColor = Color.FromHex("#6A6F85");
    public static readonly Color LogoColor = Color.White;
    public static readonly Color LogoOutlineColor = Color.FromHex("#1F4FA8");
    public static readonly Color RingTrackColor = Color.FromHex("#F1E4CF");
    public static readonly Color RingColor = Color.FromHex("#FF8A3D");
    public static readonly Color SignColor = Color.FromHex("#2F6FDE");
    public static readonly Color ButtonColor = Color.FromHex("#39B86A");
    public static readonly Color BadgeColor = Color.FromHex("#FF3D71");
    public static readonly Color WellColor = Color.FromHex("#EFE4D2");

    /// <summary>Paint swatches of the garage strip, left to right.</summary>
    public static readonly Color[] Swatches =
    [
        Theme.Coral, Theme.Amber, Theme.Sunshine, Color.FromHex("#3DDC97"),
        Color.FromHex("#2EC4B6"), Color.FromHex("#4D96FF"), Color.FromHex("#6C5CE7"), Color.FromHex("#C86BFA"),
        Color.FromHex("#FF6FB5"), Color.FromHex("#8D99AE"), Color.FromHex("#2B2D42"), Color.FromHex("#F4F1E8"),
    ];

    // Radial fill of the ring: from this fraction to full and back, forever.
    public const float RingFillFrom = 0.12f;
    /// <summary>
    /// Time for one direction only; since the loop swings back, a full breath takes twice this, 3.2
    /// seconds.
    /// </summary>
    public const float RingFillSeconds = 1.6f;

    private Image? m_Ring;
    private Label? m_BadgeLabel;
    private RectTransform? m_Badge;
    private RectTransform? m_ButtonRect;
    private Transform? m_Hopper;
    /// <summary>
    /// Where the hopper stood at OnStart. Only its Y is used later, as the height every hop lands
    /// on.
    /// </summary>
    private Vector3 m_HopperRest;
    /// <summary>
    /// Holds no tween until the first tap, yet OnButtonClick and OnDestroy call Kill on it
    /// regardless, so the code counts on Kill accepting a default Tweener. The same goes for the
    /// badge's tween below.
    /// </summary>
    private Tweener m_Hop;
    private Tweener m_BadgePunch;
    /// <summary>
    /// Zero until OnStart has read the stored count, so Taps isn't meaningful before then.
    /// </summary>
    private int m_Taps;

    public Image? Ring => m_Ring;
    public int Taps => m_Taps;

    /// <summary>Builds the canvas under <paramref name="_parent"/>; <paramref name="_hopper"/> hops on every tap.</summary>
    public static ShowcaseInterface Build(Entity _parent, Transform? _hopper)
    {
        var root = new Entity(CanvasName, _parent.Transform) { Layer = Layers.UI };
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var ui = root.AddComponent<ShowcaseInterface>();
        // Has to be set before OnStart, which records the hopper's resting height. Null is allowed
        // and simply means that nothing hops.
        ui.m_Hopper = _hopper;

        BuildLogo(root.Transform);
        // The header and the button are built through the instance because they fill its fields;
        // the logo and the garage never change after the build and are made by static methods.
        ui.BuildHeader(root.Transform);
        BuildGarage(root.Transform);
        ui.BuildButton(root.Transform);
        return ui;
    }

    private static void BuildLogo(Transform _parent)
    {
        var logo = Element("Logo", _parent);
        // The arguments are anchor, size, position and pivot. Hung from the top edge, the logo
        // spans 36 to 156 units down, and the header card starts at 176, so a change of height
        // here has to be carried over to the card.
        logo.Place(new Vector2(0.5f, 1f), new Vector2(680, 120), new Vector2(0, -36), new Vector2(0.5f, 1f));
        var label = logo.Entity.AddComponent<Label>();
        label.Text = LogoText;
        label.FontSize = 104;
        label.Color = LogoColor;
        label.RaycastTarget = false;
        var outline = logo.Entity.AddComponent<Outline>();
        outline.EffectColor = LogoOutlineColor;
        outline.EffectDistance = new Vector2(5, -5);
    }

    private void BuildHeader(Transform _parent)
    {
        var card = Element("HeaderPanel", _parent);
        card.Place(new Vector2(0.5f, 1f), new Vector2(660, 220), new Vector2(0, -176), new Vector2(0.5f, 1f));
        Card(card);

        // A parking sign inside a countdown-style ring: the tween swings the fill between a sliver and full.
        var ringTrack = Element("RingTrack", card.Transform);
        // Centred 118 from the card's left edge and 168 wide, the ring covers 34 to 202; the title
        // and caption start at 226, which leaves a gap of 24.
        ringTrack.Place(new Vector2(0f, 0.5f), new Vector2(168, 168), new Vector2(118, 0), new Vector2(0.5f, 0.5f));
        AddImage(ringTrack, UiShapes.Ring(256, 34), RingTrackColor).RaycastTarget = false;
        // Stretched over the track with the same sprite, so the coloured arc covers the pale ring
        // exactly as it fills.
        var ringRect = Element("Ring", ringTrack.Transform);
        ringRect.Stretch();
        var ring = AddImage(ringRect, UiShapes.Ring(256, 34), RingColor);
        ring.RaycastTarget = false;
        ring.Filled = true;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = true;
        // FillTo in OnStart names only the end value, so this is the low point the ring returns to
        // on each swing.
        ring.FillAmount = RingFillFrom;
        m_Ring = ring;

        var sign = Element("ParkingSign", ringTrack.Transform);
        sign.Place(new Vector2(0.5f, 0.5f), new Vector2(92, 92), Vector2.Zero);
        AddImage(sign, UiShapes.RoundedRect(22), SignColor).RaycastTarget = false;
        var letter = Element("Letter", sign.Transform);
        letter.Stretch();
        var p = letter.Entity.AddComponent<Label>();
        p.Text = "P";
        p.FontSize = 70;
        p.Color = Color.White;
        p.RaycastTarget = false;

        var title = Element("Title", card.Transform);
        title.Place(new Vector2(0f, 1f), new Vector2(416, 72), new Vector2(226, -46), new Vector2(0f, 1f));
        var titleLabel = title.Entity.AddComponent<Label>();
        titleLabel.Text = TitleText;
        titleLabel.FontSize = 42;
        titleLabel.Color = InkColor;
        titleLabel.Alignment = TextAnchor.MiddleLeft;
        titleLabel.BestFit = true;
        titleLabel.MinFontSize = 30;
        titleLabel.RaycastTarget = false;

        var caption = Element("Caption", card.Transform);
        caption.Place(new Vector2(0f, 1f), new Vector2(414, 100), new Vector2(226, -120), new Vector2(0f, 1f));
        var captionLabel = caption.Entity.AddComponent<Label>();
        captionLabel.Text = CaptionText;
        captionLabel.FontSize = 26;
        captionLabel.LineSpacing = 1.1f;
        captionLabel.Color = CaptionColor;
        captionLabel.Alignment = TextAnchor.UpperLeft;
        captionLabel.RaycastTarget = false;
    }

    private static void BuildGarage(Transform _parent)
    {
        var card = Element("GaragePanel", _parent);
        // Hung from the bottom edge like the button, whose top is at 40 + 116 = 156; starting at
        // 176 keeps 20 units between them.
        card.Place(new Vector2(0.5f, 0f), new Vector2(660, 196), new Vector2(0, 176), new Vector2(0.5f, 0f));
        Card(card);

        var heading = Element("Heading", card.Transform);
        heading.Place(new Vector2(0f, 1f), new Vector2(300, 56), new Vector2(28, -8), new Vector2(0f, 1f));
        var headingLabel = heading.Entity.AddComponent<Label>();
        headingLabel.Text = "Гараж";
        headingLabel.FontSize = 34;
        headingLabel.Color = InkColor;
        headingLabel.Alignment = TextAnchor.MiddleLeft;
        headingLabel.RaycastTarget = false;

        var hint = Element("Hint", card.Transform);
        hint.Place(new Vector2(1f, 1f), new Vector2(300, 56), new Vector2(-28, -8), new Vector2(1f, 1f));
        var hintLabel = hint.Entity.AddComponent<Label>();
        hintLabel.Text = "drag to browse";
        hintLabel.FontSize = 24;
        hintLabel.Color = CaptionColor;
        hintLabel.Alignment = TextAnchor.MiddleRight;
        hintLabel.RaycastTarget = false;

        // The well the strip scrolls in: clipped, and the target of the drag.
        var view = Element("Swatches", card.Transform);
        // Margins run left, bottom, right, top. The 64 at the top clears the heading (8 down, 56
        // high), and the remaining well is 660 - 36 = 624 wide and 196 - 80 = 116 high, just the
        // height of the strip.
        view.Stretch(18, 16, 18, 64);
        AddImage(view, UiShapes.RoundedRect(22), WellColor);
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        // The strip has a single row as high as the well, so only sideways dragging is of use.
        scroll.Vertical = false;
        scroll.DecelerationRate = 0.05f;

        var content = Element("Content", view.Transform);
        // Anchored and pivoted at the left edge, so the strip grows to the right and begins with
        // the first swatch in view.
        content.Place(new Vector2(0f, 0.5f), new Vector2(100, 116), Vector2.Zero, new Vector2(0f, 0.5f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(14, 0);
        // The 8 above and 8 below a cell of 100 add up to the content's height of 116; change one
        // of these and the other has to follow.
        grid.Padding = new UiPadding(10, 10, 8, 8);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        // Replaces the starting width of 100 with what the grid needs: 12 cells of 100, 11 gaps of
        // 14 and 20 of padding make 1374. With 624 in view, 750 are left to scroll, and a longer
        // Swatches array widens the strip by itself.
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;

        // Every swatch is the same rounded sprite (a glossy top half drawn with it too), so the whole
        // strip is one draw call.
        var sprite = UiShapes.RoundedRect(22);
        for (int i = 0; i < Swatches.Length; i++)
        {
            var swatch = Element("Swatch" + i.ToString(CultureInfo.InvariantCulture), content.Transform);
            AddImage(swatch, sprite, Swatches[i]);
            var gloss = Element("Gloss", swatch.Transform);
            // Leaves 8 free at the sides and top and 50 at the bottom, so in a cell of 100 the
            // shine is 84×42 and stays in the upper half.
            gloss.Stretch(8, 50, 8, 8);
            AddImage(gloss, sprite, Color.White.WithAlpha(0.28f)).RaycastTarget = false;
        }
    }

    private void BuildButton(Transform _parent)
    {
        var rect = Element(ButtonName, _parent);
        rect.Place(new Vector2(0.5f, 0f), new Vector2(440, 116), new Vector2(0, 40), new Vector2(0.5f, 0f));
        // This image is what receives the taps. The label and badge on top of it have
        // RaycastTarget switched off so that a tap on them still reaches the button.
        AddImage(rect, UiShapes.RoundedRect(40), ButtonColor);
        var drop = rect.Entity.AddComponent<DropShadow>();
        // Equal to the radius of the button's sprite, so that the shadow follows its corners.
        drop.CornerRadius = 40;
        drop.Blur = 14;
        drop.Offset = new Vector2(0, -8);
        drop.Color = new Color(0.05f, 0.2f, 0.1f, 0.45f);
        var button = rect.Entity.AddComponent<Button>();
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(OnButtonClick);
        m_ButtonRect = rect;

        var text = Element("Text", rect.Transform);
        text.Stretch();
        var label = text.Entity.AddComponent<Label>();
        label.Text = "ПОЕХАЛИ!";
        label.FontSize = 50;
        label.Color = Color.White;
        label.RaycastTarget = false;
        var shadow = text.Entity.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0.25f, 0.1f, 0.45f);
        shadow.EffectDistance = new Vector2(0, -4);

        // The tap counter: hidden until the first tap, then a pink badge on the button's corner.
        var badge = Element("TapBadge", rect.Transform);
        badge.Place(new Vector2(1f, 1f), new Vector2(68, 68), new Vector2(-14, -10));
        AddImage(badge, UiShapes.Circle(), BadgeColor).RaycastTarget = false;
        var count = Element("Count", badge.Transform);
        count.Stretch();
        var countLabel = count.Entity.AddComponent<Label>();
        // Gets no text here; ShowTaps writes it, first in OnStart and then after each tap.
        countLabel.FontSize = 36;
        countLabel.Color = Color.White;
        countLabel.RaycastTarget = false;
        m_Badge = badge;
        m_BadgeLabel = countLabel;
    }

    protected override void OnStart()
    {
        // A missing preference counts as 0, which keeps the badge hidden on a first run.
        m_Taps = Prefs.GetInt(PlayerPref_Taps, 0);
        ShowTaps();
        if (m_Hopper is not null) m_HopperRest = m_Hopper.Position;
        // Yoyo with -1 loops runs the fill up and back without end, where a plain restart would
        // snap from full to the sliver.
        m_Ring?.FillTo(1f, RingFillSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void OnButtonClick()
    {
        m_Taps++;
        // Stored at every tap rather than on leaving, so the count doesn't depend on how the scene
        // ends.
        Prefs.SetInt(PlayerPref_Taps, m_Taps);
        ShowTaps();
        if (m_Badge is not null)
        {
            // Ends the punch that may still be running, since two tweens would otherwise write the
            // same scale. The badge then jumps to 1.5 and settles at 1, with OutBack dipping
            // slightly below 1 on the way.
            m_BadgePunch.Kill(complete: true);
            m_Badge.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            m_BadgePunch = m_Badge.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        }
        if (m_Hopper is not null)
        {
            // Hop from where it stands now (the pointer may have rolled it away from its rest).
            m_Hop.Kill(complete: true);
            // Read after the Kill, which has first brought an unfinished hop to its end, so a
            // quick second tap doesn't pick up a point in mid-air.
            var at = m_Hopper.Position;
            // X and Z stay where the ball is now, but the landing height is the recorded one, so
            // repeated taps can't make it climb or sink.
            at.Y = m_HopperRest.Y;
            m_Hop = m_Hopper.JumpTo(at, 1.6f, 1, 0.55f);
        }
    }

    private void ShowTaps()
    {
        // ShowTaps needs the parts BuildButton made; on a component added without Build it does
        // nothing.
        if (m_Badge is null || m_BadgeLabel is null) return;
        m_Badge.Entity.SetActive(m_Taps > 0);
        // Caps only the text, to fit the small circle: 99 shows as "99" and 100 as "99+", while
        // the stored count goes on rising.
        m_BadgeLabel.Text = m_Taps > 99 ? "99+" : m_Taps.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        // The hopper is handed in from outside this canvas and may outlive it, so its hop is
        // stopped here. Without complete, the ball stays where it is instead of jumping to the
        // landing point.
        m_Hop.Kill();
        m_BadgePunch.Kill();
    }

    private static void Card(RectTransform _rect)
    {
        AddImage(_rect, UiShapes.RoundedRect(36), CardColor);
        var shadow = _rect.Entity.AddComponent<DropShadow>();
        // Must match the radius of the card's sprite above, or the shadow's corners would show a
        // different curve.
        shadow.CornerRadius = 36;
        shadow.Blur = 22;
        shadow.Offset = new Vector2(0, -10);
        shadow.Color = new Color(0.1f, 0.15f, 0.3f, 0.35f);
    }

    private static Image AddImage(RectTransform _rect, Sprite? _sprite, Color _color)
    {
        var image = _rect.Entity.AddComponent<Image>();
        image.Sprite = _sprite;
        image.Color = _color;
        // Returned so that the caller can go on to set the fill, or switch RaycastTarget off for
        // decoration that must not catch touches.
        return image;
    }

    private static RectTransform Element(string _name, Transform _parent) =>
        new Entity(_name, _parent).AddComponent<RectTransform>();
}
