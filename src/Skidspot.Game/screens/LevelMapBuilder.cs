using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the level map panel (on a canvas of its own, above the end-screen car) and the block strip of
/// the complete screen. The map is a road climbing through six worlds, one card per ten-level block, each
/// with its scene, its range, a done tick, a glowing frame while it is played and the legendary gift that
/// waits at its end; a big green Play button appears under it.
/// </summary>
public static class LevelMapBuilder
{
    // The milestone cards: the prize card's depth at the radius the map's art frames them with.
    private static readonly PanelStyle MilestoneCard = Theme.PrizeCard with { Radius = LevelMapArt.CardRadius };

    public const string CanvasName = "LevelMapCanvas";
    public const string ScreenName = "LevelMap";
    public const string StripName = "LevelMapProgression";

    /// <summary>Above the end-screen car's canvas (21), so the opaque map covers it.</summary>
    public const int SortOrder = 22;

    public const int StepCount = 6;
    public const int MarkerCount = 10;

    /// <summary>Where the milestone in progress rests, from the list viewport's centre (the next one shows above it).</summary>
    public const float RestY = -150f;

    public static readonly Vector2 CardSize = new(600, 184);

    /// <summary>The map panel; <paramref name="_legendary"/> is the screen Play leads to (none in previews).</summary>
    public static LevelMap BuildMap(NewLegendarySkinUI? _legendary)
    {
        using var build = GameRuntime.Current.BeginBuild();
        // The complete screen fades it in and then lets it take touches.
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), ScreenName, _hidden: true);
        var map = root.Entity.AddComponent<LevelMap>();
        map.m_NewLegendarySkinContainer = _legendary;
        var t = root.Transform;

        BuildBackdrop(t);
        var viewport = Widgets.Element("List", t);
        viewport.Stretch(0f, LevelMapArt.ListBottomInset, 0f, LevelMapArt.ListTopInset);
        viewport.Entity.AddComponent<RectMask>();
        var list = Widgets.Place("ListContainer", viewport.Transform, new(0.5f, 0.5f), new(CardSize.X, 100), Vector2.Zero);
        map.m_ListContainer = list;
        BuildRoad(list.Transform);
        map.m_Steps = new LevelMapStep[StepCount];
        for (int i = 0; i < StepCount; i++) map.m_Steps[i] = BuildStep(list.Transform, i);
        BuildEdgeFades(t);
        BuildTitle(t);
        map.m_PlayButton = BuildPlay(t);
        return map;
    }

    private static void BuildBackdrop(Transform _t)
    {
        var backdrop = Widgets.Element("Backdrop", _t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, LevelMapArt.Backdrop, Color.White, raycast: true);
        Widgets.Shape(Widgets.Place("GlowTeal", _t, new(0f, 0.62f), new(640, 640), new(40, 0)), ScreenArt.Glow, Theme.Teal.WithAlpha(0.14f));
        Widgets.Shape(Widgets.Place("GlowViolet", _t, new(1f, 0.4f), new(700, 700), new(-40, 0)), ScreenArt.Glow, Theme.Violet.WithAlpha(0.13f));
        // A scatter of faint stars, placed by a fixed pattern so every build looks the same.
        for (int i = 0; i < 26; i++)
        {
            float x = ((i * 137) % 700) - 350f;
            float y = ((i * 263) % 1240) - 620f;
            float size = 4f + (i % 3) * 3f;
            Widgets.Shape(Widgets.Place("Star", _t, new(0.5f, 0.5f), new(size, size), new(x, y)), UiShapes.Circle(32), Color.White.WithAlpha(0.18f + (i % 4) * 0.06f));
        }
    }

    // The road the milestones sit on, running the list's whole height, with a dashed middle line.
    private static void BuildRoad(Transform _list)
    {
        float bottom = RestY - 400f, top = RestY + LevelMap.StepPitch * (StepCount - 1) + 400f;
        var road = Widgets.Place("Road", _list, new(0.5f, 0.5f), new(132, top - bottom), new(0, (top + bottom) * 0.5f));
        Widgets.Shape(road, null, Theme.Asphalt);
        for (int side = -1; side <= 1; side += 2)
            Widgets.Shape(Widgets.Place("Kerb", road.Transform, new(0.5f, 0.5f), new(8, top - bottom), new(side * 58, 0)), null, Color.White.WithAlpha(0.5f));
        for (float y = bottom + 20f; y < top; y += 56f)
            Widgets.Shape(Widgets.Place("Dash", _list, new(0.5f, 0.5f), new(10, 30), new(0, y)), UiShapes.RoundedRect(5), Theme.Sunshine.WithAlpha(0.85f));
    }

    private static LevelMapStep BuildStep(Transform _list, int _index)
    {
        int block = _index + 1;
        var accent = LevelMapArt.ThemeAccent[block];
        // An opaque backing outside the milestone's group, so a dimmed card greys out instead of showing the road.
        var backing = Widgets.Place("Backing" + block, _list, new(0.5f, 0.5f), CardSize, new(0, RestY + LevelMap.StepPitch * _index));
        Widgets.Shape(backing, UiShapes.RoundedRect(LevelMapArt.CardRadius), LevelMapArt.BackdropAt(0.5f));
        var milestone = Widgets.Place("Milestone" + block, _list, new(0.5f, 0.5f), CardSize, new(0, RestY + LevelMap.StepPitch * _index));
        var step = milestone.Entity.AddComponent<LevelMapStep>();
        step.m_CG = milestone.Entity.AddComponent<CanvasGroup>();
        var m = milestone.Transform;

        var card = Widgets.Element("Card", m);
        card.Stretch();
        Widgets.Panel(card, MilestoneCard, Theme.Paper);
        // A band of the world's colour along the bottom edge, like a ticket's stub.
        var band = Widgets.Place("Band", card.Transform, new(0.5f, 0f), new(CardSize.X - 60, 10), new(0, 5));
        Widgets.Shape(band, UiShapes.RoundedRect(5), accent.WithAlpha(0.8f));

        var picture = Widgets.Place("Scene", m, new(0f, 0.5f), new(152, 152), new(16 + 76, 0));
        Widgets.Shape(picture, LevelMapArt.Scene(block), Color.White);
        var number = Widgets.Place("Number", picture.Transform, new(0.5f, 0.5f), new(150, 150), new(0, 2));
        var numberLabel = Widgets.Text(number, block.ToString(System.Globalization.CultureInfo.InvariantCulture), 92, Color.White);
        var numberOutline = number.Entity.AddComponent<Outline>();
        numberOutline.EffectColor = Theme.Ink.WithAlpha(0.7f);
        numberOutline.EffectDistance = new Vector2(3f, -4f);
        numberLabel.Wrap = false;

        Caption(m, "Theme", "map_theme_" + block, 24, accent, new(190, 48), new(250, 34));
        Caption(m, "Title", "map_block", 46, Theme.Ink, new(190, 2), new(250, 56), block);
        Caption(m, "Range", "map_levels", 28, Theme.Slate, new(190, -46), new(250, 36), _index * 10 + 1, _index * 10 + 10);

        BuildGift(m, accent);

        var frame = Widgets.Place("CurrentImage", m, new(0.5f, 0.5f), CardSize + new Vector2(LevelMapArt.FramePad * 2, LevelMapArt.FramePad * 2), Vector2.Zero);
        step.m_CurrentImage = Widgets.Shape(frame, LevelMapArt.HighlightFrame, Color.White);
        var tick = Widgets.Place("CheckmarkImage", m, new(0f, 1f), new(84, 84), new(14, -10));
        step.m_CheckmarkImage = Widgets.Shape(tick, LevelMapArt.Tick, Color.White);
        return step;
    }

    // A label left-aligned in the card's middle column, filled from the tables when the map starts.
    private static void Caption(Transform _card, string _name, string _key, float _size, Color _color, Vector2 _position, Vector2 _box, params int[] _args)
    {
        var rt = Widgets.Place(_name, _card, new(0f, 0.5f), _box, _position + new Vector2(_box.X * 0.5f, 0));
        var label = Widgets.Text(rt, "", _size, _color, TextAnchor.MiddleLeft);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = _size * 0.6f;
        var caption = rt.Entity.AddComponent<LevelMapCaption>();
        caption.m_Key = _key;
        caption.m_Args = _args;
    }

    // The legendary car that waits at the block's end: a present in a ray burst with a tag under it.
    private static void BuildGift(Transform _card, Color _accent)
    {
        var spot = Widgets.Place("Legendary", _card, new(1f, 0.5f), new(130, 130), new(-82, 16));
        Widgets.Shape(Widgets.Place("Rays", spot.Transform, new(0.5f, 0.5f), new(180, 180), Vector2.Zero), ScreenArt.Sunburst, Theme.Sunshine.WithAlpha(0.75f));
        Widgets.Shape(Widgets.Place("Disc", spot.Transform, new(0.5f, 0.5f), new(104, 104), Vector2.Zero), UiShapes.Circle(128), _accent.WithAlpha(0.18f));
        Widgets.Shape(Widgets.Place("Gift", spot.Transform, new(0.5f, 0.5f), new(96, 96), new(0, 4)), LevelMapArt.Gift, Color.White);
        var tag = Widgets.Place("Tag", _card, new(1f, 0.5f), new(148, 36), new(-82, -58));
        Widgets.Shape(tag, UiShapes.RoundedRect(18), Theme.Amber);
        var text = Widgets.Element("Label", tag.Transform);
        text.Stretch(8, 0, 8, 0);
        var label = Widgets.Text(text, "", 20, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 12;
        text.Entity.AddComponent<LocalizedText>().m_Key = "map_legendary";
    }

    // The list fades into the backdrop at its top and bottom edges instead of being cut; each fade
    // reaches a little past the list's clipped edge so no sliver of a card shows there.
    private static void BuildEdgeFades(Transform _t)
    {
        const float height = 100f, overlap = 6f;
        var top = Widgets.Element("FadeTop", _t);
        top.AnchorMin = new Vector2(0f, 1f);
        top.AnchorMax = new Vector2(1f, 1f);
        top.Pivot = new Vector2(0.5f, 1f);
        top.SizeDelta = new Vector2(0f, height);
        top.AnchoredPosition = new Vector2(0f, -LevelMapArt.ListTopInset + overlap);
        Widgets.Shape(top, LevelMapArt.FadeDown, Color.White);
        var bottom = Widgets.Element("FadeBottom", _t);
        bottom.AnchorMin = new Vector2(0f, 0f);
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.SizeDelta = new Vector2(0f, height);
        bottom.AnchoredPosition = new Vector2(0f, LevelMapArt.ListBottomInset - overlap);
        Widgets.Shape(bottom, LevelMapArt.FadeUp, Color.White);
    }

    private static void BuildTitle(Transform _t)
    {
        var ribbon = Widgets.Place("TitleRibbon", _t, new(0.5f, 1f), new(540, 124), new(0, -118));
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -3);
        Widgets.Shape(ribbon, UiShapes.RoundedRect(40), Theme.Sunshine);
        Widgets.Soften(ribbon, 40, 0.45f, -12f, 26);
        var title = Widgets.Element("Title", ribbon.Transform);
        title.Stretch(24, 0, 24, 0);
        var label = Widgets.Text(title, "", 70, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 40;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.GoldDeep;
        outline.EffectDistance = new Vector2(3f, -4f);
        title.Entity.AddComponent<LocalizedText>().m_Key = "map_title";

        var subtitle = Widgets.Place("Subtitle", _t, new(0.5f, 1f), new(640, 44), new(0, -222));
        var sub = Widgets.Text(subtitle, "", 30, Color.White.WithAlpha(0.85f));
        sub.BestFit = true;
        sub.MinFontSize = 20;
        subtitle.Entity.AddComponent<LocalizedText>().m_Key = "map_subtitle";
    }

    private static Button BuildPlay(Transform _t)
    {
        var button = Widgets.Place("PlayButton", _t, new(0.5f, 0f), new(480, 132), new(0, 200)); // clear of the ad banner along the bottom
        var edge = Widgets.Place("Edge", button.Transform, new(0.5f, 0.5f), new(480, 132), new(0, -9));
        Widgets.Shape(edge, UiShapes.RoundedRect(66), Theme.MintDark);
        Widgets.Soften(edge, 66, 0.45f, -10f, 22);
        var face = Widgets.Element("Face", button.Transform);
        face.Stretch();
        var image = Widgets.Shape(face, UiShapes.RoundedRect(66), Theme.Mint, raycast: true);
        var shine = Widgets.Place("Shine", button.Transform, new(0.5f, 1f), new(420, 40), new(0, -30));
        Widgets.Shape(shine, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.18f));
        var text = Widgets.Element("Label", button.Transform);
        text.Stretch(30, 0, 30, 0);
        var label = Widgets.Text(text, "", 68, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 36;
        var outline = text.Entity.AddComponent<Outline>();
        outline.EffectColor = Theme.MintDark;
        outline.EffectDistance = new Vector2(3f, -4f);
        text.Entity.AddComponent<LocalizedText>().m_Key = "map_play";
        var b = Widgets.Press(button, image);
        // Authored hidden: the map shows it 2 s after it opens.
        button.Entity.SetActive(false);
        return b;
    }

    /// <summary>
    /// The block strip filling <paramref name="_parent"/> (about 640×130 on the complete screen): the
    /// block's world on the left and ten markers, done ones filled and ticked, the one in progress ringed.
    /// </summary>
    public static LevelMapProgression BuildStrip(RectTransform _parent)
    {
        using var build = GameRuntime.Current.BeginBuild();
        var root = Widgets.Element(StripName, _parent.Transform);
        root.Stretch();
        var strip = root.Entity.AddComponent<LevelMapProgression>();
        var t = root.Transform;

        // A dark pill behind the markers; the picture overlaps its left end.
        var pill = Widgets.Element("Panel", t);
        pill.Stretch(50, 18, 0, 18);
        Widgets.Shape(pill, UiShapes.RoundedRect(47), Theme.Night.WithAlpha(0.72f));
        Widgets.Soften(pill, 47, 0.35f, -6f, 16);

        var frame = Widgets.Place("PreviewFrame", t, new(0f, 0.5f), new(130, 130), new(65, 0));
        Widgets.Shape(frame, UiShapes.RoundedRect(30), Color.White);
        Widgets.Soften(frame, 30, 0.4f, -6f, 16);
        var preview = Widgets.Place("PreviewIcon", frame.Transform, new(0.5f, 0.5f), new(118, 118), Vector2.Zero);
        strip.m_PreviewIcon = Widgets.Shape(preview, LevelMapArt.Scene(1), Color.White);
        strip.m_StepIcon = new Sprite[LevelMapArt.ThemeCount];
        for (int i = 0; i < LevelMapArt.ThemeCount; i++) strip.m_StepIcon[i] = LevelMapArt.Scene(i);

        // Markers spread over the pill between the picture and the gift at its right end.
        var row = Widgets.Element("Markers", t);
        row.Stretch(150, 0, 78, 0);
        var track = Widgets.Element("Track", row.Transform);
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(-20f, 8f);
        Widgets.Shape(track, UiShapes.RoundedRect(4), Color.White.WithAlpha(0.16f));
        strip.m_Steps = new ProgressionListItem[MarkerCount];
        for (int i = 0; i < MarkerCount; i++) strip.m_Steps[i] = BuildMarker(row.Transform, i);

        var gift = Widgets.Place("Gift", t, new(1f, 0.5f), new(72, 72), new(-48, 2));
        Widgets.Shape(Widgets.Place("Rays", gift.Transform, new(0.5f, 0.5f), new(118, 118), Vector2.Zero), ScreenArt.Sunburst, Theme.Sunshine.WithAlpha(0.6f));
        Widgets.Shape(Widgets.Place("Icon", gift.Transform, new(0.5f, 0.5f), new(72, 72), Vector2.Zero), LevelMapArt.Gift, Color.White);
        return strip;
    }

    private static ProgressionListItem BuildMarker(Transform _row, int _index)
    {
        // Each marker sits at its share of the row, so the strip stretches with its parent.
        float x = (_index + 0.5f) / MarkerCount;
        var marker = Widgets.Element("Marker" + (_index + 1), _row);
        marker.AnchorMin = marker.AnchorMax = new Vector2(x, 0.5f);
        marker.SizeDelta = new Vector2(44, 44);
        marker.AnchoredPosition = Vector2.Zero;
        var item = marker.Entity.AddComponent<ProgressionListItem>();
        var m = marker.Transform;

        var dot = Widgets.Place("StepIcon", m, new(0.5f, 0.5f), new(32, 32), Vector2.Zero);
        item.m_StepIcon = Widgets.Shape(dot, UiShapes.Ring(64, 12), Color.White.WithAlpha(0.35f));
        item.m_StemCompleteSprite = UiShapes.Circle(64);
        var ring = Widgets.Place("CurrentIcon", m, new(0.5f, 0.5f), new(72, 72), Vector2.Zero);
        item.m_CurrentIcon = Widgets.Shape(ring, LevelMapArt.Ring, Color.White);
        Widgets.Shape(Widgets.Place("Core", ring.Transform, new(0.5f, 0.5f), new(22, 22), Vector2.Zero), UiShapes.Circle(64), Theme.Sunshine);
        ring.Entity.SetActive(false);
        var done = Widgets.Place("CompleteIcon", m, new(0.5f, 0.5f), new(44, 44), Vector2.Zero);
        item.m_CompleteIcon = Widgets.Shape(done, LevelMapArt.Tick, Color.White);
        done.Entity.SetActive(false);
        return item;
    }
}
