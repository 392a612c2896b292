using Skidspot.Engine.Core;

namespace Skidspot.Game.Level;

/// <summary>The root of one sub-level: a stretch of road with its own parking spot, and the car placed on it.</summary>
public sealed class LevelPart : Component
{
    /// <summary>The car of this sub-level, set by the level controller.</summary>
    public Entity? m_Player;
}
