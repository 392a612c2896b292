namespace Skidspot.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> turns its vector into motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>A change of momentum, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity, applied at once (mass ignored).</summary>
    VelocityChange,
}
