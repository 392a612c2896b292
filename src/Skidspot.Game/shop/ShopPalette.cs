using System.Globalization;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Game.Shop;

/// <summary>The garage's colours, one per category, and how it writes prices.</summary>
public static class ShopPalette
{
    public static readonly Color Night = Color.FromHex("#1A1F4B");
    public static readonly Color NightDeep = Color.FromHex("#0E1233");
    public static readonly Color Panel = Color.FromHex("#262C66");
    public static readonly Color PanelLight = Color.FromHex("#343B85");
    public static readonly Color Locked = Color.FromHex("#1C2150");
    public static readonly Color Ring = Color.FromHex("#FFD23F");
    public static readonly Color Common = Color.FromHex("#4DA3FF");
    public static readonly Color Bloger = Color.FromHex("#FF5C93");
    public static readonly Color Rare = Color.FromHex("#9B6BFF");
    public static readonly Color Legendary = Color.FromHex("#FFB52E");
    public static readonly Color Trail = Color.FromHex("#3EC1D3");
    public static readonly Color Green = Color.FromHex("#4CC26B");
    public static readonly Color GreenDark = Color.FromHex("#2E8A48");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#B4500A");

    public static Color CardColor(SkinType _type) => _type switch
    {
        SkinType.Common => Common,
        SkinType.Bloger => Bloger,
        SkinType.Rare => Rare,
        SkinType.Legendary => Legendary,
        _ => Trail,
    };

    /// <summary>A whole number the way the counters show it (no separators, invariant digits).</summary>
    public static string Format(int _value) => _value.ToString(CultureInfo.InvariantCulture);
}
