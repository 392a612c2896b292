using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

/// <summary>Pushes the rigid body on the same entity every physics step, keeping it awake while any push is set.</summary>
public sealed class ConstantForce : Component
{
    /// <summary>Force in world space, newtons.</summary>
    public Vector3 Force { get; set; }

    /// <summary>Force in the body's local space.</summary>
    public Vector3 RelativeForce { get; set; }

    /// <summary>Torque in world space.</summary>
    public Vector3 Torque { get; set; }

    /// <summary>Torque in the body's local space.</summary>
    public Vector3 RelativeTorque { get; set; }

    protected internal override void OnEnable() => GameRuntime.Current.Physics.MarkConstantForcesDirty();

    protected internal override void OnDisable() => GameRuntime.Current.Physics.MarkConstantForcesDirty();
}
