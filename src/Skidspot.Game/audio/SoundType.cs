namespace Skidspot.Game.Audio;

/// <summary>The sound effects, by what they accompany. The values are stable: content refers to them.</summary>
public enum SoundType
{
    CoinPick = 0,
    Park = 1,
    Crash = 2,
    CoinsAnimation = 3,
    MenuTap = 4,
    Background = 5,
    Drift = 6,
    SwitchLevel = 7,
    CarMotorMenu = 8,
    CarMotorEndLevel = 9,
    NewSkin = 10,
    CarBurn = 11,
    PoliceLoop = 12,
}
