using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

/// <summary>
/// What a collision-enter callback receives: the other side and the first contact, oriented for the receiver.
/// The object is pooled by the physics world: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other side's entity: the one carrying its rigid body, or the collider's own entity when it has none.</summary>
    public Entity Entity => Collider.AttachedRigidBody?.Entity ?? Collider.Entity;

    /// <summary>The other side's rigid body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    /// <summary>First contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Contact normal pointing from the other body towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Velocity of the other body relative to the receiver at the time of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
