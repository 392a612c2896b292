using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidspot.Engine.Physics;

/// <summary>
/// The convex hull of a vertex list. Concave meshes are not supported: every mesh collider collides
/// as its hull, which is what the game's props need.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = [];

    /// <summary>Hull points in local space; at least four, not all in one plane.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkShapeDirty(); }
    }

    /// <summary>Always true; kept so templates can state it.</summary>
    public bool Convex { get => true; set { } }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        if (_vertices.Length < 4) return new BoxShape(MinExtent);
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = (_vertices[i] * scale).ToJ();
        return new PointCloudShape(points);
    }
}
