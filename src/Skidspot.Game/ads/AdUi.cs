using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ads;

/// <summary>The house ad's palette and small builders for its interface: rectangles, tinted shapes and labels.</summary>
public static class AdUi
{
    public static readonly Color Night = Color.FromHex("#141A3C");
    public static readonly Color Sunshine = Color.FromHex("#FFD23F");
    public static readonly Color Coral = Color.FromHex("#FF5A5F");
    public static readonly Color Teal = Color.FromHex("#3EC1D3");
    public static readonly Color Mint = Color.FromHex("#4CC26B");
    public static readonly Color Ink = Color.FromHex("#22223B");
    public static readonly Color Slate = Color.FromHex("#5C5F7A");
    public static readonly Color Asphalt = Color.FromHex("#2D3047");
    public static readonly Color Paper = Color.FromHex("#FFF8EE");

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

    public static void Soften(RectTransform rt, int radius, float alpha, float drop = -10f, int blur = 22)
    {
        var shadow = rt.Entity.AddComponent<DropShadow>();
        shadow.CornerRadius = radius;
        shadow.Blur = blur;
        shadow.Offset = new Vector2(0, drop);
        shadow.Color = new Color(0, 0, 0, alpha);
    }
}
