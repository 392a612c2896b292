using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>
/// The car's reaction to gusts. The car carries it so that gusts find it and the level controller can
/// switch it with the car; the gust behaviour itself comes with the level objects.
/// </summary>
public sealed class WindPlayerScript : Component
{
}
