using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// The garage's prices as authored in <see cref="Economy.TemplatePath"/>. The blogger cars' own prices
/// are in the skin catalogue, beside each car.
/// </summary>
public sealed class ShopPrices : Component
{
    /// <summary>The first random common unlock's price, and what each common car owned adds to it.</summary>
    public int m_UnlockBase;
    public int m_UnlockStep;

    /// <summary>Coins for watching the garage's video.</summary>
    public int m_VideoCoins;

    public static ShopPrices Current => Economy.Table<ShopPrices>();
}
