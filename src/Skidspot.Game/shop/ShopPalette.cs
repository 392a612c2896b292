using System.Globalization;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The garage's colours, one per category, and how it writes prices.</summary>
public static class ShopPalette
{
    public static Color CardColor(SkinType _type) => _type switch
    {
        SkinType.Common => Theme.Common,
        SkinType.Bloger => Theme.Bloger,
        SkinType.Rare => Theme.Rare,
        SkinType.Legendary => Theme.Legendary,
        _ => Theme.Teal,
    };

    /// <summary>A whole number the way the counters show it (no separators, invariant digits).</summary>
    public static string Format(int _value) => _value.ToString(CultureInfo.InvariantCulture);
}
