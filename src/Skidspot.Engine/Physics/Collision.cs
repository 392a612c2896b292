using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

/// <summary>What a collision-enter callback receives: the other side and the first contact, oriented for the receiver.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's entity.</summary>
    public Entity Entity => Collider.Entity;

    /// <summary>First contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other body towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the other body relative to the receiver at the time of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
