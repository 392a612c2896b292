/*
 * Builds a capsule from a radius, a full height and a local axis. CreateShape measures along the
 * chosen axis but returns a shape running along y, and ShapeRotation turns that onto the axis, so
 * both must agree on each CapsuleAxis case.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidspot.Engine.Physics;

/// <summary>Axis of a capsule in its collider's local space.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set { _axis = value; MarkShapeDirty(); }
    }

    // The solver's capsule runs along y.
    internal override Quaternion ShapeRotation => _axis switch
    {
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        float along, across;
        switch (_axis)
        {
            // Scale along the axis stretches the height; the larger of the other two scales the
            // radius, since the cross-section must stay round.
            case CapsuleAxis.X: along = MathF.Abs(scale.X); across = MaxAbs(scale.Y, scale.Z); break;
            case CapsuleAxis.Z: along = MathF.Abs(scale.Z); across = MaxAbs(scale.X, scale.Y); break;
            default: along = MathF.Abs(scale.Y); across = MaxAbs(scale.X, scale.Z); break;
        }
        float r = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        // The solver wants the length between the cap centres, so both radii come off: height 2
        // and radius 0.5 leave 1. A radius too large for the height leaves 0, a sphere.
        float length = MathF.Max(MathF.Abs(_height) * along - 2f * r, 0f);
        return new CapsuleShape(r, length);
    }
}
