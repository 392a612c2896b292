using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Game.Car;

/// <summary>
/// The player's car: shows the predicted path while aiming, launches along it and drifts.
/// (The car itself arrives with the car work; this declares what the level code calls.)
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>Switches the car's trajectory model and wind reaction on or off.</summary>
    public bool SetPlayerState
    {
        set { }
    }

    /// <summary>The cloned skin (the visible body).</summary>
    public Entity? GetSkinTransform => null;

    public bool IsLaunched => false;

    /// <summary>The trajectory model on the same entity.</summary>
    public PhysicsScript? GetPhysics => null;

    /// <summary>The car's body.</summary>
    public RigidBody? GetRigidBody => null;

    /// <summary>True once the car has hit something or parked: no more steering.</summary>
    public bool IsStopped => false;

    /// <summary>Hands the car over to free physics; with <paramref name="_isStopCar"/> it also stops steering and brakes.</summary>
    public void ActivateRigidBody(bool _isStopCar) { }

    /// <summary>Removes the collider's physic material so normal friction applies after a crash.</summary>
    public void ResetMaterial() { }
}
