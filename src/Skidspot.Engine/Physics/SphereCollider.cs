/*
 * Gives the physics solver a sphere sized from the radius and the scale it is handed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidspot.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float s = MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; MinExtent is the floor.
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * s, MinExtent));
    }
}
