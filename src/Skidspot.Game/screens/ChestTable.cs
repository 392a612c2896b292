using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Screens;

/// <summary>The chest room's prizes as authored in <see cref="Economy.TemplatePath"/>.</summary>
public sealed class ChestTable : Component
{
    /// <summary>A coin chest pays ten times a whole number drawn from this range, both ends included.</summary>
    public int m_CoinTensMin;
    public int m_CoinTensMax;

    /// <summary>The second chest opened holds the trail one time in this many (the last one always does while it is there).</summary>
    public int m_SecondChestTrailOneIn = 1;

    public static ChestTable Current => Economy.Table<ChestTable>();
}
