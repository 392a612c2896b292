using System.Numerics;
using Jitter2.Collision.Shapes;
using Skidspot.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidspot.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its
/// entity or an ancestor (several colliders make one compound body); without one it is static.
/// The transform's scale applies to the shape.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value; // read by the pair filter and the trigger pass every step
    }

    /// <summary>Centre of the shape in the collider's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    /// <summary>Surface properties; null means the default friction and no bounce.</summary>
    public PhysicMaterial? Material { get; set; }

    /// <summary>The body this collider is part of, or null when it is static.</summary>
    public RigidBody? AttachedRigidBody => Body;

    // Bridge state, owned by PhysicsWorld.
    internal bool Registered;
    internal int Id;
    internal RigidBody? Body;
    internal ColliderShape? Shape;
    internal JBody? StaticBody;
    internal bool ShapeDirty = true;
    internal int SyncedChainVersion;
    internal Vector3 SyncedScale;

    /// <summary>The solver shape for the collider's own local frame (centre excluded), with the scale applied.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Extra rotation of the solver shape inside the collider's frame (capsule axes).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void MarkShapeDirty() => ShapeDirty = true;

    protected internal override void OnEnable() => GameRuntime.Current.Physics.AddCollider(this);

    protected internal override void OnDisable() => GameRuntime.Current.Physics.RemoveCollider(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>Sizes below this are clamped so the solver never sees a degenerate shape.</summary>
    internal const float MinExtent = 1e-4f;
}
