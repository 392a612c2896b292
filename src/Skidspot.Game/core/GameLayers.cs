/*
 * Reserves layer numbers 8 to 13 for the game and, when Define is called, registers a name for
 * each with the engine.
 */
using Skidspot.Engine.Core;

namespace Skidspot.Game.Core;

/// <summary>The game's named layers.</summary>
public static class GameLayers
{
    /// <summary>
    /// An index, not a mask: in a culling mask Ground is 1 &lt;&lt; 8 = 256.
    /// </summary>
    public const int Ground = 8;
    public const int Border = 9;
    public const int Player = 10;
    public const int Obstacle = 11;
    public const int Parking = 12;
    public const int Effects = 13;

    public static void Define()
    {
        Layers.Define(Ground, "Ground");
        Layers.Define(Border, "Border");
        Layers.Define(Player, "Player");
        Layers.Define(Obstacle, "Obstacle");
        Layers.Define(Parking, "Parking");
        Layers.Define(Effects, "Effects");
    }
}
