using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Ads;

/// <summary>
/// The house ad's names for the theme's colours, and the development panel's way to the widgets; new
/// interface code uses <see cref="Theme"/> and <see cref="Widgets"/> directly.
/// </summary>
public static class AdUi
{
    public static readonly Color Night = Theme.Night;
    public static readonly Color Sunshine = Theme.Sunshine;
    public static readonly Color Coral = Theme.Coral;
    public static readonly Color Teal = Theme.Teal;
    public static readonly Color Mint = Theme.Mint;
    public static readonly Color Ink = Theme.Ink;
    public static readonly Color Slate = Theme.Slate;
    public static readonly Color Asphalt = Theme.Asphalt;
    public static readonly Color Paper = Theme.Paper;

    public static RectTransform Element(string name, Transform parent) => Widgets.Element(name, parent);

    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        Widgets.Place(name, parent, anchor, size, position);

    public static Image Shape(RectTransform rt, Sprite? sprite, Color color, bool raycast = false) => Widgets.Shape(rt, sprite, color, raycast);

    public static Label Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Widgets.Text(rt, text, size, color, alignment);
}
