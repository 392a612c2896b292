/*
 * Supplies a box shape from its scaled edge lengths, marking the shape dirty whenever the size
 * changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidspot.Engine.Physics;

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Abs accepts mirrored scales, and the floor keeps flat boxes solid: a zero edge becomes
        // 0.0001.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(MinExtent));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
