using Skidspot.Engine.Core;

namespace Skidspot.Game.Play;

/// <summary>
/// Where the play folders meet: the level side registers the attempt (<see cref="IPlayRound"/>) and the
/// restart (<see cref="IRestarts"/>) here as it is created, and the car's neighbours (spots, obstacles,
/// the screens after a level) find them here without naming the level folder. Each reads as null once
/// what registered it has been destroyed, as a singleton's <c>Exists</c> does.
/// </summary>
public static class PlayRound
{
    private static IPlayRound? s_Level;
    private static IRestarts? s_Restarts;

    /// <summary>The running level's attempt, or null when no level controller is alive.</summary>
    public static IPlayRound? Level => Alive(s_Level);

    /// <summary>The restart in place, or null when no game-scene menu is alive.</summary>
    public static IRestarts? Restarts => Alive(s_Restarts);

    /// <summary>Registers the level controller of the scene being built.</summary>
    public static void SetLevel(IPlayRound _level) => s_Level = _level;

    /// <summary>Registers the game-scene menu of the scene being built.</summary>
    public static void SetRestarts(IRestarts _restarts) => s_Restarts = _restarts;

    private static T? Alive<T>(T? _registered) where T : class =>
        _registered is EngineObject o && EngineObject.IsAlive(o) ? _registered : null;
}
