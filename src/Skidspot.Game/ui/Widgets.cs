using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Level;

namespace Skidspot.Game.Ui;

/// <summary>
/// The pieces every screen is built from: rectangles, tinted shapes, labels, soft shadows, and the pill
/// button in its plain and video forms. Colours, sizes and radii come from <see cref="Theme"/>.
/// </summary>
public static class Widgets
{
    public static RectTransform Element(string name, Transform parent) =>
        new Entity(name, parent).AddComponent<RectTransform>();

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="position"/> away from the anchor point.</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = Element(name, parent);
        rt.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
        return rt;
    }

    public static Image Shape(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.Entity.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Label Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.Entity.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RichText = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A soft shadow under <paramref name="rt"/>, rounded at <paramref name="radius"/>.</summary>
    public static void Soften(RectTransform rt, int radius, float alpha, float drop = -10f, int blur = 22)
    {
        var shadow = rt.Entity.AddComponent<DropShadow>();
        shadow.CornerRadius = radius;
        shadow.Blur = blur;
        shadow.Offset = new Vector2(0, drop);
        shadow.Color = new Color(0, 0, 0, alpha);
    }

    /// <summary>A soft shadow of one of the theme's depths.</summary>
    public static void Soften(RectTransform rt, int radius, SoftShadow shadow) => Soften(rt, radius, shadow.Alpha, shadow.Drop, shadow.Blur);

    /// <summary>
    /// A localized white caption outlined in <paramref name="edge"/>, shrinking to fit down to
    /// <paramref name="minSize"/>: the words on every pill button.
    /// </summary>
    public static Label Caption(RectTransform rt, string key, float size, float minSize, Color edge, bool wrap = true)
    {
        var label = Text(rt, "", size, Color.White);
        if (!wrap) label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = minSize;
        var outline = rt.Entity.AddComponent<Outline>();
        outline.EffectColor = edge;
        outline.EffectDistance = Theme.CaptionOutline;
        rt.Entity.AddComponent<LocalizedText>().m_Key = key;
        return label;
    }

    /// <summary>
    /// A pill: a rounded face as high as its radius allows, its shadow, and a lighter top half so it reads
    /// as raised. <paramref name="style"/> gives the sizes; the caller adds what the face carries.
    /// </summary>
    public static Image Pill(RectTransform face, PillStyle style, Color color, bool raycast)
    {
        int radius = style.Radius ?? (int)(style.Size.Y / 2f);
        var image = Shape(face, UiShapes.RoundedRect(radius), color, raycast);
        if (style.Shadow is { } shadow) Soften(face, radius, shadow);
        if (style.Shine is { } shine)
        {
            var rt = Place("Shine", face.Transform, new(0.5f, 1f), shine.Size, new(0, shine.Y));
            Shape(rt, UiShapes.RoundedRect((int)(shine.Size.Y / 2f)), Color.White.WithAlpha(shine.Alpha));
        }
        return image;
    }

    /// <summary>
    /// A panel: the card a screen sets its contents on, a rounded face in <paramref name="color"/> with the
    /// soft shadow of <paramref name="style"/>. A card that takes touches (a dialog over the game) says
    /// <paramref name="raycast"/>. A rimmed card is a panel in the rim's colour with its face inside.
    /// </summary>
    public static Image Panel(RectTransform rt, PanelStyle style, Color color, bool raycast = false)
    {
        var image = Shape(rt, UiShapes.RoundedRect(style.Radius), color, raycast);
        Soften(rt, style.Radius, style.Shadow);
        return image;
    }

    /// <summary>
    /// A round icon button on <paramref name="rt"/> (placed by the caller, as its layout wants): a disc in
    /// <paramref name="color"/>, the optional shadow, and <paramref name="icon"/> centred on it in
    /// <paramref name="iconColor"/>. The icon image is handed back for buttons that swap it (on and off).
    /// </summary>
    public static Button RoundButton(RectTransform rt, RoundButtonStyle style, Color color, Sprite? icon, Color iconColor, out Image iconImage)
    {
        var face = Shape(rt, UiShapes.Circle(256), color, raycast: true);
        if (style.Shadow is { } shadow) Soften(rt, style.ShadowRadius, shadow);
        var button = Press(rt, face, style.PressedScale);
        var rect = Place("Icon", rt.Transform, new(0.5f, 0.5f), new(style.Icon, style.Icon), Vector2.Zero);
        iconImage = Shape(rect, icon, iconColor);
        return button;
    }

    /// <summary>
    /// The video mark at the left of a pill: a white disc with <paramref name="icon"/> in the pill's
    /// colour. Returns how far the caption moves right to make room.
    /// </summary>
    public static float VideoMark(RectTransform face, VideoMarkStyle style, Sprite? icon, Color color)
    {
        var badge = Place(style.Name, face.Transform, new(0f, 0.5f), new(style.Disc, style.Disc), new(style.X, 0));
        Shape(badge, UiShapes.Circle(128), Color.White);
        Shape(Place(style.IconName, badge.Transform, new(0.5f, 0.5f), new(style.Icon, style.Icon), new(1, 0)), icon, color);
        return style.CaptionShift;
    }

    /// <summary>
    /// A title on a ribbon at the top of a screen: the ribbon in <paramref name="color"/> and its localized
    /// words, white, outlined in <paramref name="edge"/>, shrinking to fit.
    /// </summary>
    public static Label RibbonTitle(Transform parent, Vector2 position, RibbonStyle style, Sprite? ribbon, Color color, Color edge, string key)
    {
        var rt = Place("TitleRibbon", parent, new(0.5f, 1f), style.Size, position);
        Shape(rt, ribbon, color);
        var title = Place("Title", rt.Transform, new(0.5f, 0.5f), style.Title, new(0, style.TitleY));
        var label = Text(title, "", style.FontSize, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = style.MinFontSize;
        var outline = title.Entity.AddComponent<Outline>();
        outline.EffectColor = edge;
        outline.EffectDistance = Theme.TitleOutline;
        title.Entity.AddComponent<LocalizedText>().m_Key = key;
        return label;
    }

    /// <summary>
    /// A badge: a small raised pill in <paramref name="color"/> with one localized word on it, white with
    /// a drop shadow.
    /// </summary>
    public static Label Badge(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float fontSize, float minFontSize, string key)
    {
        int radius = (int)(size.Y / 2f);
        var badge = Place(name, parent, anchor, size, position);
        Shape(badge, UiShapes.RoundedRect(radius), color);
        Soften(badge, radius, Theme.BadgeShadow);
        var word = Element("Rarity", badge.Transform);
        word.Stretch(12, 0, 12, 0);
        var label = Text(word, "", fontSize, Color.White);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = minFontSize;
        var shadow = word.Entity.AddComponent<Shadow>();
        shadow.EffectColor = Color.Black.WithAlpha(0.3f);
        shadow.EffectDistance = new Vector2(0f, -3f);
        word.Entity.AddComponent<LocalizedText>().m_Key = key;
        return label;
    }

    /// <summary>Makes <paramref name="rt"/> a button drawn by <paramref name="face"/>, shrinking a little when pressed.</summary>
    public static Button Press(RectTransform rt, Image face, float pressedScale = Theme.PressedScale)
    {
        var button = rt.Entity.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = pressedScale;
        return button;
    }

    /// <summary>
    /// A pill button: face, shadow, shine, the optional video mark, and its caption. The button and its
    /// face are one rectangle, which takes the touch and shrinks when pressed.
    /// </summary>
    public static Button PillButton(Transform parent, string name, Vector2 position, PillStyle style, Color color, Color edge,
        string key, VideoMarkStyle? video, Sprite? videoIcon, out Label caption)
    {
        var rt = Place(name, parent, new(0.5f, 0.5f), style.Size, position);
        var button = Press(rt, Pill(rt, style, color, raycast: true));
        float shift = video is { } mark ? VideoMark(rt, mark, videoIcon, color) : 0f;
        var text = Place("Label", rt.Transform, new(0.5f, 0.5f), style.Caption, new(shift, 0));
        caption = Caption(text, key, style.FontSize, style.MinFontSize, edge, wrap: false);
        return button;
    }
}

/// <summary>How deep a soft shadow falls: its darkness, its drop below the shape and its blur, in pixels.</summary>
public readonly record struct SoftShadow(float Alpha, float Drop, int Blur);

/// <summary>The lighter band across a pill's top half: its size, its centre below the top, its whiteness.</summary>
public readonly record struct Shine(Vector2 Size, float Y, float Alpha);

/// <summary>A ribbon title's measures: the ribbon, the words' box and its lift, and their type sizes.</summary>
public sealed record RibbonStyle(Vector2 Size, Vector2 Title, float TitleY, float FontSize, float MinFontSize);

/// <summary>A pill button's measures: face, caption box, type sizes, shadow and shine.</summary>
public sealed record PillStyle(Vector2 Size, Vector2 Caption, float FontSize, float MinFontSize, SoftShadow? Shadow, Shine? Shine)
{
    /// <summary>The face's corner radius; null: half its height, a true pill.</summary>
    public int? Radius { get; init; }
}

/// <summary>The video mark's measures: disc and icon diameters, the disc's centre from the pill's left, and how far the caption moves.</summary>
public sealed record VideoMarkStyle(float Disc, float Icon, float X, float CaptionShift, string Name = "VideoBadge", string IconName = "VideoIcon");

/// <summary>A panel's measures: its corner radius and the depth of its shadow.</summary>
public sealed record PanelStyle(int Radius, SoftShadow Shadow);

/// <summary>A round icon button's measures: the icon's size, how far it shrinks when pressed, and its optional shadow (rounded at <c>ShadowRadius</c>).</summary>
public sealed record RoundButtonStyle(float Icon, float PressedScale, SoftShadow? Shadow, int ShadowRadius);
