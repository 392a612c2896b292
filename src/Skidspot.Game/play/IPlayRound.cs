using Skidspot.Engine.Core;

namespace Skidspot.Game.Play;

/// <summary>
/// The running attempt as the things placed in a level see it: which car is the player's now, and how
/// an attempt ends. The level controller implements it and registers itself through
/// <see cref="PlayRound.SetLevel"/>; spots and obstacles reach it as <see cref="PlayRound.Level"/>.
/// </summary>
public interface IPlayRound
{
    /// <summary>The entity of the car the player drives now, or null between cars.</summary>
    Entity? GetCurrentPlayer { get; }

    /// <summary>Ends the current attempt: parked (true) or crashed (false).</summary>
    void LevelEnd(bool _isComplete);
}
