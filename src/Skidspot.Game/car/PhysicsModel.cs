using System.Numerics;

namespace Skidspot.Game.Car;

/// <summary>
/// The launch parameters shared by the prediction and the launched car. Shared by reference: the car
/// keeps the very record the prediction last wrote.
/// </summary>
public sealed class PhysicsModel
{
    /// <summary>Constant acceleration during the slide; only x is ever set.</summary>
    public Vector3 Gravity = Vector3.Zero;

    /// <summary>Launch direction, not normalised: (aim, 0, 1).</summary>
    public Vector3 Direction = new(0f, 0f, 1f);

    /// <summary>Launch speed factor.</summary>
    public float Force = 15f;

    /// <summary>Linear drag.</summary>
    public float Drag;
}
