using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidspot.Engine.Physics;

/// <summary>A solver shape placed in its body's frame, remembering which collider made it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
