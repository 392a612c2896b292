/*
 * Carries engine rigid bodies in and out of the Jitter2 world and keeps their mass, materials and
 * constant forces current. AddBody builds a Jitter body from the transform and then claims
 * colliders; RemoveBody takes it out and queues its colliders for another owner. Mass and
 * constant-force changes raise dirty flags, which UpdateMassAndMaterials and ResolveConstantForces
 * clear later. Bodies listed in _bodies have their Jitter field set, so the loops here dereference
 * it unchecked.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidspot.Engine.Physics;

// Bodies joining and leaving the world, kinematic switches, constant forces, mass and materials.
public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody rb)
    {
        var world = JWorld;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        // Drag and gravity are integrated by the bridge so that they scale with the step.
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = false;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        jb.Position = pos.ToJ();
        jb.Orientation = rot.ToJ();
        jb.AllowedMotion = RigidBody.ToMotionAxes(rb.Constraints);
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.EnableCcd = rb.ContinuousCollision;
        jb.Friction = PhysicMaterial.DefaultFriction;
        jb.Restitution = 0f;
        jb.BeginCollide += _onBeginCollide;
        // Must be set before ClaimColliders runs: FindOwner passes over bodies whose Jitter is
        // null, so the colliders would not find this one.
        rb.Jitter = jb;
        if (!rb.IsKinematic)
        {
            var (v, w) = rb.StoredVelocity;
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
        }
        // Records the starting pose as already synced, so the next sync does not take it for a
        // move by a script.
        rb.WrittenPosition = rb.KinematicTarget = pos;
        rb.WrittenRotation = rb.KinematicTargetRotation = rot;
        rb.KinematicDriving = false;
        rb.SyncedChainVersion = ChainVersion(t, null);
        rb.MassDirty = true;
        _bodies.Add(rb);
        _constantForcesDirty = true;
        ClaimColliders(rb.Entity);
        FlushAttachQueue();
        // Attach adds shapes without touching the mass, so it is worked out once here, after the
        // claimed shapes are on the body.
        UpdateMass(rb);
        // Put to sleep by a script that woke before the body did.
        if (rb.SleepRequested) rb.Sleep();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (jb is null) return;
        rb.StoredVelocity = (jb.Velocity.ToV(), jb.AngularVelocity.ToV());
        // Cleared before the colliders are queued, so that FindOwner skips this body when they are
        // attached again.
        rb.Jitter = null;
        // Its colliders go to the next body up the hierarchy, or become static.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape is not null) _byShapeId.Remove(c.Shape.ShapeId);
            // FlushAttachQueue attaches only colliders without a shape. The shape is not taken off
            // the Jitter body one by one, as Detach does, because the whole body leaves the world
            // below.
            c.Shape = null;
            c.Body = null;
            if (c.Registered) _attachQueue.Add(c);
        }
        rb.Colliders.Clear();
        rb.ConstantForce = null;
        _bodies.Remove(rb);
        jb.BeginCollide -= _onBeginCollide;
        if (_world is not null && !_world.IsDisposed) _world.Remove(jb);
    }

    internal void OnKinematicChanged(RigidBody rb)
    {
        var jb = rb.Jitter!;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        var t = rb.Transform;
        rb.KinematicTarget = rb.WrittenPosition = t.Position;
        rb.KinematicTargetRotation = rb.WrittenRotation = t.Rotation;
        rb.KinematicDriving = false;
        rb.SyncedChainVersion = ChainVersion(t, null);
        rb.MassDirty = true;
        jb.SetActivationState(true);
    }

    internal void MarkConstantForcesDirty() => _constantForcesDirty = true;

    private void ResolveConstantForces()
    {
        _constantForcesDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var cf = rb.Entity.GetComponent<ConstantForce>();
            // Stays cached until the dirty flag is raised again; a disabled component counts as
            // none.
            rb.ConstantForce = cf is { IsActiveAndEnabled: true } ? cf : null;
        }
    }

    private void UpdateMassAndMaterials()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.MassDirty) UpdateMass(rb);
            PhysicMaterial? material = null;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                var c = rb.Colliders[k];
                // The first solid collider with a material decides for the whole body, in the
                // order of attachment; materials on later colliders have no effect.
                if (c.Material is not null && !c.IsTrigger) { material = c.Material; break; }
            }
            ApplyMaterial(rb.Jitter!, material);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody is not null) ApplyMaterial(c.StaticBody, c.Material);
        }
    }

    private static void ApplyMaterial(JBody jb, PhysicMaterial? material)
    {
        float friction = material?.Friction ?? PhysicMaterial.DefaultFriction;
        float restitution = material?.Bounciness ?? 0f;
        friction = MathF.Max(0f, friction);
        restitution = Math.Clamp(restitution, 0f, 1f);
        // Materials carry no change flag, so their values are compared on each call, and unchanged
        // ones stop here before the contacts are walked.
        if (jb.Friction == friction && jb.Restitution == restitution) return;
        jb.Friction = friction;
        jb.Restitution = restitution;
        // Contacts take their material when they begin; refresh the ones already touching.
        foreach (var arbiter in jb.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
            // Friction 0.1 against the default 0.6 gives 0.6, so a pair is slippery only when both
            // sides are.
            data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
        }
    }

    private static void UpdateMass(RigidBody rb)
    {
        rb.MassDirty = false;
        var jb = rb.Jitter!;
        try
        {
            jb.SetMassInertia(rb.Mass);
        }
        catch (InvalidOperationException)
        {
            // A flat hull has no volume to take an inertia from; a unit sphere-like inertia keeps it simulating.
            float i = 0.4f * rb.Mass;
            // A mass of 10 gets an inertia of 4 about each axis.
            jb.SetMassInertia(JSymmetricMatrix.CreateScale(i, i, i), rb.Mass);
        }
    }
}
