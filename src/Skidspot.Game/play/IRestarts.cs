namespace Skidspot.Game.Play;

/// <summary>
/// The continue in place after a crash. The game-scene menu implements it and registers itself through
/// <see cref="PlayRound.SetRestarts"/>; the fail screen asks for a restart, and whatever must put
/// itself back (the level controller, spots, obstacles, the end car stage) listens to the event.
/// </summary>
public interface IRestarts
{
    /// <summary>Raised once per restart, to every listener in the order they subscribed.</summary>
    event Action? Action_RestartLevel;

    /// <summary>Restarts the sub-level in place: every listener puts itself back.</summary>
    void Restart();
}
