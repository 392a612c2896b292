namespace Skidspot.Game.Core;

/// <summary>
/// What shows the end of an attempt: the game scene's menu, which picks the complete or the fail screen
/// from the level's state. <see cref="GameController"/> calls it after every listener of its end events,
/// so the controller stays below the folders that build levels and screens.
/// </summary>
public interface IEndScreens
{
    /// <summary>Shows the end of the attempt, won (<paramref name="_isComplete"/>) or lost.</summary>
    void OpenEndGameMenu(bool _isComplete);
}
