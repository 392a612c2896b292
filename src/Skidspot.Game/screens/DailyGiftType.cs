namespace Skidspot.Game.Screens;

/// <summary>What one rung of the daily-gift ladder gives. Stored and authored as its number.</summary>
public enum DaiLyGiftType
{
    Coin = 0,
    Skin = 1,
}
