using Skidspot.Engine.Core;

namespace Skidspot.Game.Car;

/// <summary>A wheel of a car skin: particles and a skid trail while it touches the ground.</summary>
public sealed class WheelScript : Component
{
}
