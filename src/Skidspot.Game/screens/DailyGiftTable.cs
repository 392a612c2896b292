using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Screens;

/// <summary>The daily-gift ladder as authored in <see cref="Economy.TemplatePath"/>: one rung a day.</summary>
public sealed class DailyGiftTable : Component
{
    public DailyGiftRung[] m_Days = [];

    public static DailyGiftTable Current => Economy.Table<DailyGiftTable>();
}

/// <summary>One rung: coins, or a skin with the skins that stand in for it once it is owned (then its coins).</summary>
public sealed class DailyGiftRung
{
    public DaiLyGiftType m_Type;
    public int m_Coins;
    public string[] m_Skins = [];
}
