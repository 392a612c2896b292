namespace Skidspot.Game.Level;

/// <summary>How a level template plays: sub-levels along the road, or several spots in one arena.</summary>
public enum LevelType
{
    Standart = 0,
    Boss = 1,
}
