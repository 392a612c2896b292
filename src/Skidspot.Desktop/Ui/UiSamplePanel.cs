/*
 * Builds a complete interface screen in code and returns handles to the parts a host or test
 * needs. Build creates a canvas with a full background and a centred panel, then hangs the
 * remaining controls under that panel. Element makes each child, AddImage gives it a picture, and
 * MakeButton joins both with shadows and a caption. Siblings are drawn in creation order, so the
 * sequence of calls decides what lies on top. The current GameRuntime must exist before Build is
 * called.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Desktop.Ui;

/// <summary>
/// A sample screen that uses every kind of element: a shadowed rounded panel, an outlined Cyrillic
/// title, a progress bar, a countdown ring, buttons (one disabled), a toggle and a scrolling grid.
/// The preview window shows it; the window test checks its pixels.
/// </summary>
public sealed class UiSamplePanel
{
    /// <summary>
    /// The palette is shared: AccentColor paints the bar, the continue button, the check mark and
    /// the last tile, while RingColor paints the ring, its digit and the first tile. Changing one
    /// colour alters several elements.
    /// </summary>
    public static readonly Color Background = Color.FromHex("#2B3A67");
    public static readonly Color PanelColor = Color.FromHex("#FFF6E5");
    public static readonly Color AccentColor = Color.FromHex("#4CC26B");
    public static readonly Color RingColor = Color.FromHex("#FF8A3D");
    public static readonly Color TrackColor = Color.FromHex("#E6D8C0");
    public static readonly Color TitleColor = Color.White;
    public static readonly Color OutlineColor = Color.FromHex("#C2410C");

    public required Canvas Canvas { get; init; }
    public required RectTransform Panel { get; init; }
    public required RectTransform Title { get; init; }
    public required Image Ring { get; init; }
    public required Image Bar { get; init; }
    public required Button Continue { get; init; }
    public required Button Restart { get; init; }
    public required Toggle Sound { get; init; }
    public required ScrollRect Scroll { get; init; }
    /// <summary>
    /// Goes up by one on each click of Continue; the setter lets a caller reset it.
    /// </summary>
    public int Clicks { get; set; }

    public static UiSamplePanel Build()
    {
        // The build scope stays open until the method returns, so the whole tree and the click
        // listener are made inside it.
        using var _ = GameRuntime.Current.BeginBuild();
        var canvasEntity = new Entity("SampleCanvas") { Layer = Layers.UI };
        canvasEntity.AddComponent<RectTransform>();
        var canvas = canvasEntity.AddComponent<Canvas>();
        canvasEntity.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;

        // Created before the panel so that it lies behind it. It has no sprite and an opaque
        // colour, which lets it pass UiRenderer's cover test when it spans the screen; the 3D view
        // may then be skipped.
        var bg = Element("Background", canvasEntity.Transform);
        bg.Stretch();
        bg.Entity.AddComponent<Image>().Color = Background;

        var panel = Element("Panel", canvasEntity.Transform);
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 880), Vector2.Zero);
        var panelImage = AddImage(panel, UiShapes.RoundedRect(36), PanelColor);
        var panelShadow = panel.Entity.AddComponent<DropShadow>();
        // Matches the radius given to RoundedRect above; with different values the shadow's
        // corners would not follow the panel's.
        panelShadow.CornerRadius = 36;
        panelShadow.Blur = 24;
        panelShadow.Offset = new Vector2(0, -14);
        panelShadow.Color = new Color(0, 0, 0, 0.55f);

        var title = Element("Title", panel.Transform);
        // Anchored and pivoted at the top centre, so y = -30 is the gap above it. At 110 high it
        // ends 140 below the panel's top, exactly where the subtitle starts.
        title.Place(new Vector2(0.5f, 1), new Vector2(560, 110), new Vector2(0, -30), new Vector2(0.5f, 1));
        var titleLabel = title.Entity.AddComponent<Label>();
        // The tag recolours only the number; the rest of the text takes TitleColor.
        titleLabel.Text = "Уровень <color=#FFE066>12</color>";
        titleLabel.FontSize = 76;
        titleLabel.Color = TitleColor;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = new Vector2(4, -4);

        // A tilted badge: rotation and scale come from the transform, for images and text alike.
        var badge = Element("Badge", panel.Transform);
        // Anchored to the top right corner and raised by 10, so it sticks out past the panel's top
        // edge.
        badge.Place(new Vector2(1, 1), new Vector2(150, 56), new Vector2(-10, 10));
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, -14);
        var badgeImage = AddImage(badge, UiShapes.RoundedRect(28), Color.FromHex("#E63946"));
        var badgeText = Element("Text", badge.Transform);
        badgeText.Stretch();
        var badgeLabel = badgeText.Entity.AddComponent<Label>();
        badgeLabel.Text = "НОВОЕ";
        badgeLabel.FontSize = 30;
        badgeLabel.RaycastTarget = false;

        var subtitle = Element("Subtitle", panel.Transform);
        subtitle.Place(new Vector2(0.5f, 1), new Vector2(520, 90), new Vector2(0, -140), new Vector2(0.5f, 1));
        var sub = subtitle.Entity.AddComponent<Label>();
        sub.Text = "Park the car without touching anything. Быстрее!";
        sub.FontSize = 30;
        sub.Color = Color.FromHex("#5B4B3A");

        // Countdown ring: a track and the radial fill on top.
        var ringTrack = Element("RingTrack", panel.Transform);
        ringTrack.Place(new Vector2(0.5f, 0.5f), new Vector2(220, 220), new Vector2(0, 90));
        var track = AddImage(ringTrack, UiShapes.Ring(256, 36), TrackColor);
        var ringRt = Element("Ring", ringTrack.Transform);
        ringRt.Stretch();
        // Uses the same shape as the track and fills its rectangle, so the coloured arc covers the
        // track exactly. A fill of 0.7 is 252 of 360 degrees, starting at the top.
        var ring = AddImage(ringRt, UiShapes.Ring(256, 36), RingColor);
        ring.Filled = true;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.7f;
        // Added after the ring so the digit is drawn over it.
        var count = Element("Count", ringTrack.Transform);
        count.Stretch();
        var countLabel = count.Entity.AddComponent<Label>();
        countLabel.Text = "5";
        countLabel.FontSize = 90;
        countLabel.Color = RingColor;

        // Progress bar: rounded track, horizontal fill.
        var barTrack = Element("BarTrack", panel.Transform);
        barTrack.Place(new Vector2(0.5f, 0.5f), new Vector2(480, 44), new Vector2(0, -75));
        var barTrackImage = AddImage(barTrack, UiShapes.RoundedRect(22), TrackColor);
        var barRt = Element("Bar", barTrack.Transform);
        // An inset of 4 on each side leaves 472 by 36 of the 480 by 44 track. The radii, 18 and
        // 22, are half of each height, so both have fully round ends.
        barRt.Stretch(4, 4, 4, 4);
        var bar = AddImage(barRt, UiShapes.RoundedRect(18), AccentColor);
        bar.Filled = true;
        bar.FillAmount = 0.62f;

        var cont = MakeButton("ContinueButton", panel.Transform, new Vector2(0, -170), new Vector2(420, 100), AccentColor, "Продолжить", 44);
        var restart = MakeButton("RestartButton", panel.Transform, new Vector2(-110, -272), new Vector2(200, 80), Color.FromHex("#8A94A6"), "Restart", 32);
        restart.Interactable = false;

        // Sound toggle with a check mark.
        var toggleRt = Element("SoundToggle", panel.Transform);
        toggleRt.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 80), new Vector2(110, -272));
        var toggleImage = AddImage(toggleRt, UiShapes.RoundedRect(18), TrackColor);
        var checkRt = Element("Check", toggleRt.Transform);
        checkRt.Stretch(16, 16, 16, 16);
        var check = AddImage(checkRt, UiShapes.Circle(), AccentColor);
        // Leaves pointer hits to the toggle's box instead of the mark on top of it.
        check.RaycastTarget = false;
        var toggle = toggleRt.Entity.AddComponent<Toggle>();
        // Assigned before IsOn, so the toggle already has its check mark when its state is set.
        toggle.Graphic = check;
        toggle.IsOn = true;

        // A small horizontal scroll view of tiles in a one-row grid.
        var view = Element("Scroll", panel.Transform);
        view.Place(new Vector2(0.5f, 0), new Vector2(540, 90), new Vector2(0, 24), new Vector2(0.5f, 0));
        // Clips the tiles to the view; the row is wider than the view and would otherwise run
        // across the panel.
        view.Entity.AddComponent<RectMask>();
        view.Entity.AddComponent<Image>().Color = new Color(0, 0, 0, 0.06f);
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = Element("Content", view.Transform);
        // The left anchor and pivot keep the row's start in place while it grows to the right. The
        // width of 100 is only a starting value, replaced by the size fitter below.
        content.Place(new Vector2(0, 0.5f), new Vector2(100, 90), Vector2.Zero, new Vector2(0, 0.5f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(80, 80);
        grid.Spacing = new Vector2(12, 0);
        // Twelve tiles of 80, eleven gaps of 12 and side padding of 8 + 8 make 1108 units, 568
        // more than the 540 view. Vertically, 5 + 80 + 5 fills the content's height of 90.
        grid.Padding = new UiPadding(8, 8, 5, 5);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 12; i++)
        {
            var tile = Element("Tile" + i, content.Transform);
            var img = tile.Entity.AddComponent<Image>();
            img.Sprite = UiShapes.RoundedRect(14);
            // The divisor is the tile count less one, so tile 0 is exactly RingColor and tile 11
            // exactly AccentColor. Change it together with the loop limit.
            img.Color = Color.Lerp(RingColor, AccentColor, i / 11f);
        }

        var sample = new UiSamplePanel
        {
            Canvas = canvas,
            Panel = panel,
            Title = title,
            Ring = ring,
            Bar = bar,
            Continue = cont,
            Restart = restart,
            Sound = toggle,
            Scroll = scroll,
        };
        // Added only now because the handler captures the finished sample, whose counter it
        // raises.
        cont.OnClick.AddListener(() => sample.Clicks++);
        return sample;
    }

    /// <summary>
    /// A null sprite gives a plain rectangle in the given colour.
    /// </summary>
    private static Image AddImage(RectTransform rt, Engine.Content.Sprite? sprite, Color color)
    {
        var image = rt.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Parents the entity as it is created, which fixes its place among its siblings; the caller
    /// must still set its size with Place or Stretch, unless a layout group does so.
    /// </summary>
    private static RectTransform Element(string name, Transform parent) =>
        new Entity(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Places the button by its offset from the parent's centre. The DropShadow belongs to the
    /// image, while the caption gets its own Shadow, since UiRenderer draws drop shadows for images
    /// only.
    /// </summary>
    private static Button MakeButton(string name, Transform parent, Vector2 pos, Vector2 size, Color color, string caption, float fontSize)
    {
        var rt = Element(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), size, pos);
        var img = AddImage(rt, UiShapes.RoundedRect(30), color);
        var drop = rt.Entity.AddComponent<DropShadow>();
        // Must equal the RoundedRect radius above.
        drop.CornerRadius = 30;
        drop.Blur = 10;
        drop.Offset = new Vector2(0, -6);
        drop.Color = new Color(0, 0, 0, 0.3f);
        var button = rt.Entity.AddComponent<Button>();
        button.PressedScale = 0.94f;
        var text = Element("Text", rt.Transform);
        text.Stretch();
        var label = text.Entity.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = fontSize;
        // The caption covers the whole button, so it gives up pointer hits and leaves them to the
        // button's image.
        label.RaycastTarget = false;
        var shadow = text.Entity.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.25f);
        shadow.EffectDistance = new Vector2(0, -3);
        return button;
    }
}
