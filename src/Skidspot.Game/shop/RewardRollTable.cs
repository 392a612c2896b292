using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>The reward roll's rings as authored in <see cref="Economy.TemplatePath"/>.</summary>
public sealed class RewardRollTable : Component
{
    /// <summary>Coins paid by a hit on each ring, outer first; the last ring pays them only once every car is owned.</summary>
    public int[] m_RingCoins = [];

    public static RewardRollTable Current => Economy.Table<RewardRollTable>();
}
