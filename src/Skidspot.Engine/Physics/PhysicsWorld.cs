using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidspot.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skidspot.Engine.Physics;

/// <summary>
/// The rigid-body world, stepped by the frame loop at the fixed step. Each step: scripts' transform
/// changes go to the bodies, forces, gravity and drag are integrated, the solver runs, dynamic bodies
/// write their pose back, then collision-enter and trigger-enter callbacks run in a stable order.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private World? _world;
    private readonly List<RigidBody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _attachQueue = new(64);
    private readonly Dictionary<ulong, Collider> _byShapeId = new(256);
    private readonly uint[] _ignoredLayers = new uint[Layers.Count];
    private int _nextColliderId = 1;
    private bool _constantForcesDirty;

    public PhysicsWorld()
    {
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Acceleration of every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Number of bodies in the world (enabled rigid bodies).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and never trigger).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_ignoredLayers[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Layers.Count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool LayersCollide(Collider a, Collider b) =>
        (_ignoredLayers[a.Entity.Layer & 31] & (1u << (b.Entity.Layer & 31))) == 0;

    private World JWorld => _world ??= CreateWorld();

    private World CreateWorld()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var w = new World
        {
            // The only mode that repeats bit for bit across runs and processes.
            SolveMode = SolveMode.Deterministic,
            Gravity = JVector.Zero,
            BroadPhaseFilter = new PairFilter(this),
        };
        return w;
    }

    /// <summary>One solver step of <paramref name="dt"/> seconds, then the collision and trigger callbacks.</summary>
    internal void Simulate(float dt)
    {
        if (_world is null && _bodies.Count == 0 && _colliders.Count == 0) return;
        var world = JWorld;

        FlushAttachQueue();
        if (_constantForcesDirty) ResolveConstantForces();
        SyncBodiesFromTransforms(dt);
        SyncColliders();
        FlushAttachQueue();
        UpdateMassAndMaterials();
        var gravity = Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic) rb.IntegrateForces(dt, gravity);
        }

        world.Step(dt, multiThread: false);

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.SleepRequested = false;
            rb.WakeRequested = false;
        }
        WriteBodiesToTransforms();
        DispatchContacts();
        DetectTriggers();
        DispatchTriggers();
    }

    // ---- bodies -------------------------------------------------------------------------------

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
        rb.Jitter = jb;
        if (!rb.IsKinematic)
        {
            var (v, w) = rb.StoredVelocity;
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
        }
        rb.WrittenPosition = rb.KinematicTarget = pos;
        rb.WrittenRotation = rb.KinematicTargetRotation = rot;
        rb.KinematicDriving = false;
        rb.SyncedChainVersion = ChainVersion(t, null);
        rb.MassDirty = true;
        _bodies.Add(rb);
        _constantForcesDirty = true;
        ClaimColliders(rb.Entity);
        FlushAttachQueue();
        UpdateMass(rb);
        // Put to sleep by a script that woke before the body did.
        if (rb.SleepRequested) rb.Sleep();
    }

    internal void RemoveBody(RigidBody rb)
    {
        var jb = rb.Jitter;
        if (jb is null) return;
        rb.StoredVelocity = (jb.Velocity.ToV(), jb.AngularVelocity.ToV());
        rb.Jitter = null;
        // Its colliders go to the next body up the hierarchy, or become static.
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape is not null) _byShapeId.Remove(c.Shape.ShapeId);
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
            rb.ConstantForce = cf is { IsActiveAndEnabled: true } ? cf : null;
        }
    }

    /// <summary>Scripts and tweens moved these transforms: teleport dynamic bodies, drive kinematic ones by velocity.</summary>
    private void SyncBodiesFromTransforms(float dt)
    {
        float invDt = 1f / dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb.Jitter!;
            var t = rb.Transform;
            int chain = ChainVersion(t, null);
            bool moved = chain != rb.SyncedChainVersion;
            rb.SyncedChainVersion = chain;
            if (moved) rb.ScaleMayHaveChanged = true;

            if (rb.IsKinematic)
            {
                if (moved)
                {
                    var target = t.Position;
                    var targetRot = t.Rotation;
                    jb.Velocity = ((target - jb.Position.ToV()) * invDt).ToJ();
                    jb.AngularVelocity = (AngularVelocityBetween(jb.Orientation.ToQ(), targetRot) * invDt).ToJ();
                    rb.KinematicTarget = target;
                    rb.KinematicTargetRotation = targetRot;
                    rb.KinematicDriving = true;
                }
                else if (rb.KinematicDriving)
                {
                    // Arrived: stop, and remove the rounding the velocity drive leaves.
                    rb.KinematicDriving = false;
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    if (jb.Position.ToV() != rb.KinematicTarget) jb.Position = rb.KinematicTarget.ToJ();
                    if (jb.Orientation.ToQ() != rb.KinematicTargetRotation) jb.Orientation = rb.KinematicTargetRotation.ToJ();
                }
            }
            else if (moved)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != rb.WrittenPosition) jb.Position = pos.ToJ();
                if (rot != rb.WrittenRotation) jb.Orientation = rot.ToJ();
                rb.WrittenPosition = pos;
                rb.WrittenRotation = rot;
            }
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to)
    {
        var dq = to * Quaternion.Inverse(from);
        if (dq.W < 0f) dq = -dq;
        float sinHalf = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) * (angle / sinHalf);
    }

    private void WriteBodiesToTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsKinematic) continue;
            var jb = rb.Jitter!;
            var pos = jb.Position.ToV();
            var rot = jb.Orientation.ToQ();
            bool changed = false;
            var t = rb.Transform;
            if (pos != rb.WrittenPosition) { t.Position = pos; rb.WrittenPosition = pos; changed = true; }
            if (rot != rb.WrittenRotation) { t.Rotation = rot; rb.WrittenRotation = rot; changed = true; }
            if (changed) rb.SyncedChainVersion = ChainVersion(t, null);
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
        if (jb.Friction == friction && jb.Restitution == restitution) return;
        jb.Friction = friction;
        jb.Restitution = restitution;
        // Contacts take their material when they begin; refresh the ones already touching.
        foreach (var arbiter in jb.Contacts)
        {
            ref var data = ref arbiter.Handle.Data;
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
            jb.SetMassInertia(JSymmetricMatrix.CreateScale(i, i, i), rb.Mass);
        }
    }

    /// <summary>
    /// A fingerprint of the local poses and parents from <paramref name="t"/> up to, but excluding,
    /// <paramref name="stop"/>: it changes whenever any of them is moved or re-parented.
    /// </summary>
    internal static int ChainVersion(Transform t, Transform? stop)
    {
        int h = 17;
        for (var p = t; p is not null && p != stop; p = p.Parent)
            h = unchecked((h * 397) ^ p.Version ^ (RuntimeHelpers.GetHashCode(p) * 31));
        return h;
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.Id = _nextColliderId++;
        c.ShapeDirty = false;
        _colliders.Add(c);
        _attachQueue.Add(c);
        if (_world is not null) FlushAttachQueue();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        _colliders.Remove(c);
    }

    /// <summary>Colliders under a newly enabled body that now belong to it.</summary>
    private void ClaimColliders(Entity e)
    {
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Registered: true } c) continue;
            if (c.Shape is not null && FindOwner(c) != c.Body)
            {
                Detach(c);
                _attachQueue.Add(c);
            }
        }
        var children = e.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) ClaimColliders(children[i].Entity);
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Entity.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody { Jitter: not null, IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    private void FlushAttachQueue()
    {
        if (_attachQueue.Count == 0) return;
        for (int i = 0; i < _attachQueue.Count; i++)
        {
            var c = _attachQueue[i];
            if (c.Registered && c.Shape is null && !c.IsDestroyed) Attach(c);
        }
        _attachQueue.Clear();
    }

    private void Attach(Collider c)
    {
        var world = JWorld;
        var owner = FindOwner(c);
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var baseShape = c.CreateShape(scale);

        LocalFrame(c, owner, scale, out var offset, out var rot);
        var shape = new ColliderShape(c, baseShape, offset, rot);

        if (owner is not null)
        {
            owner.Jitter!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            owner.MassDirty = true;
        }
        else
        {
            var sb = world.CreateRigidBody();
            sb.Tag = c;
            sb.MotionType = MotionType.Static;
            sb.Position = ct.Position.ToJ();
            sb.Orientation = ct.Rotation.ToJ();
            sb.BeginCollide += _onBeginCollide;
            sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            ApplyMaterial(sb, c.Material);
            c.StaticBody = sb;
        }
        c.Shape = shape;
        c.Body = owner;
        c.ShapeDirty = false;
        c.SyncedScale = scale;
        c.SyncedChainVersion = ChainVersion(ct, owner?.Transform);
        _byShapeId[shape.ShapeId] = c;
    }

    /// <summary>Where a collider's shape sits in its body's frame (identity for a static collider's own body).</summary>
    private static void LocalFrame(Collider c, RigidBody? owner, Vector3 scale, out JVector offset, out JMatrix rotation)
    {
        var ct = c.Transform;
        var relPos = Vector3.Zero;
        var relRot = Quaternion.Identity;
        if (owner is not null && owner.Entity != c.Entity)
        {
            var bt = owner.Transform;
            var invBody = Quaternion.Inverse(bt.Rotation);
            relRot = Quaternion.Normalize(invBody * ct.Rotation);
            relPos = Vector3.Transform(ct.Position - bt.Position, invBody);
        }
        offset = (relPos + Vector3.Transform(c.Center * scale, relRot)).ToJ();
        rotation = JMatrix.CreateFromQuaternion((relRot * c.ShapeRotation).ToJ());
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is not null)
        {
            _byShapeId.Remove(shape.ShapeId);
            if (c.Body?.Jitter is { } jb)
            {
                jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.Body.Colliders.Remove(c);
                c.Body.MassDirty = true;
            }
        }
        if (c.StaticBody is { } sb)
        {
            sb.BeginCollide -= _onBeginCollide;
            if (_world is not null && !_world.IsDisposed) _world.Remove(sb);
        }
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    /// <summary>Rebuilds shapes whose size, scale, owner or place in their body changed; moves static ones that were moved.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape is null) continue;
            var ct = c.Transform;
            bool rebuild = c.ShapeDirty;
            if (!rebuild)
            {
                int chain = ChainVersion(ct, c.Body?.Transform);
                if (chain != c.SyncedChainVersion)
                {
                    c.SyncedChainVersion = chain;
                    var owner = FindOwner(c);
                    if (owner != c.Body || ct.LossyScale != c.SyncedScale)
                    {
                        rebuild = true;
                    }
                    else if (owner is not null)
                    {
                        // Moved inside its body (an animated child): shift the shape in place, so the
                        // pairs it is in carry on instead of beginning again.
                        LocalFrame(c, owner, c.SyncedScale, out var offset, out var rotation);
                        c.Shape.Translation = offset;
                        c.Shape.Transformation = rotation;
                        JWorld.DynamicTree.Update(c.Shape);
                        owner.Jitter!.SetActivationState(true);
                    }
                    else
                    {
                        var sb = c.StaticBody!;
                        sb.Position = ct.Position.ToJ();
                        sb.Orientation = ct.Rotation.ToJ();
                    }
                }
                else if (c.Body is { ScaleMayHaveChanged: true } && ct.LossyScale != c.SyncedScale)
                {
                    rebuild = true;
                }
            }
            if (rebuild)
            {
                Detach(c);
                _attachQueue.Add(c);
            }
        }
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ScaleMayHaveChanged = false;
    }

    // ---- pair filter --------------------------------------------------------------------------

    /// <summary>Keeps triggers out of the solver and applies the layer matrix, read at every pair.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
            return owner.LayersCollide(a.Collider, b.Collider);
        }
    }

    // ---- ray casts ----------------------------------------------------------------------------

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Triggers are skipped unless <paramref name="hitTriggers"/>;
    /// a collider the ray starts inside is skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        if (_world is null && _colliders.Count == 0) return false;
        FlushAttachQueue();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!JWorld.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        var n = normal.ToV();
        float nl = n.Length();
        hit.Point = origin + dir * lambda;
        hit.Normal = nl > 0f ? n / nl : -dir;
        hit.Distance = lambda;
        hit.Collider = shape.Collider;
        return true;
    }

    /// <summary>Ray cast against the default layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, DefaultRaycastLayers, out hit);

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_rayMask & (1 << (shape.Collider.Entity.Layer & 31))) != 0
        && (_rayHitsTriggers || !shape.Collider.IsTrigger);

    // An origin inside a shape reports a hit at zero.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    // ---- lifetime -----------------------------------------------------------------------------

    private bool _disposed;

    /// <summary>Frees the solver's memory; the world cannot be stepped afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }
}
