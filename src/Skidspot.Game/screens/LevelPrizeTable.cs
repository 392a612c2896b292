using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Screens;

/// <summary>The level-complete prize as authored in <see cref="Economy.TemplatePath"/>.</summary>
public sealed class LevelPrizeTable : Component
{
    /// <summary>The prize is ten times a whole number drawn from this range, both ends included.</summary>
    public int m_CoinTensMin;
    public int m_CoinTensMax;

    /// <summary>The video's multipliers, one drawn evenly: a value written twice comes twice as often.</summary>
    public int[] m_Multipliers = [];

    public static LevelPrizeTable Current => Economy.Table<LevelPrizeTable>();
}
