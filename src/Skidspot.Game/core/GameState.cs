/*
 * Lists the four game states; Default is zero, so an unset field holds it.
 */
namespace Skidspot.Game.Core;

public enum GameState
{
    Default = 0,
    Game = 1,
    Pause = 2,
    EndGame = 3,
}
