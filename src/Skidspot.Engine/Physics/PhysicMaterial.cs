namespace Skidspot.Engine.Physics;

/// <summary>Surface properties of a collider. The solver keeps one value per body; a pair uses the larger of the two.</summary>
[Serializable] // authored in templates as {"Friction": 0.1, "Bounciness": 0}; each clone gets its own
public sealed class PhysicMaterial
{
    /// <summary>Friction used where no material is set.</summary>
    public const float DefaultFriction = 0.6f;

    public PhysicMaterial() { }

    public PhysicMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>Coulomb friction coefficient, 0 for ice.</summary>
    public float Friction { get; set; } = DefaultFriction;

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }
}
