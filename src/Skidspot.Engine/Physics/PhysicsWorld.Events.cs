using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly List<PendingContact> _contacts = new(64);
    private readonly List<Collision> _collisionPool = new(16);

    private HashSet<ulong> _triggerPairs = new(64);
    private HashSet<ulong> _triggerPairsNext = new(64);
    private readonly List<PendingTrigger> _triggerEnters = new(32);
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);

    private readonly struct PendingContact(Collider a, Collider b, ulong key1, ulong key2, Vector3 point, Vector3 normalToA, Vector3 velocityA, Vector3 velocityB)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly ulong Key1 = key1;
        public readonly ulong Key2 = key2;
        public readonly Vector3 Point = point;
        public readonly Vector3 NormalToA = normalToA;
        public readonly Vector3 VelocityA = velocityA;
        public readonly Vector3 VelocityB = velocityB;
    }

    private readonly struct PendingTrigger(Collider trigger, Collider other, ulong key)
    {
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public readonly ulong Key = key;
    }

    // Comparison delegates, not comparers: sorting with an IComparer allocates a delegate per call.
    private static readonly Comparison<PendingContact> ContactOrder = static (x, y) =>
    {
        int c = x.Key1.CompareTo(y.Key1);
        return c != 0 ? c : x.Key2.CompareTo(y.Key2);
    };

    private static readonly Comparison<PendingTrigger> TriggerOrder = static (x, y) => x.Key.CompareTo(y.Key);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list = list;

        public readonly void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    /// <summary>
    /// Raised by the solver inside the step, once on each body of a new shape pair. Only copied here:
    /// scripts run after the step, when the world is consistent again.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        if (_contacts.Count > 0)
        {
            var last = _contacts[^1];
            if (last.Key1 == key.Key1 && last.Key2 == key.Key2) return; // the second body's copy of the same event
        }
        EngineEvents.OnContactBegun();
        if (!_byShapeId.TryGetValue(key.Key1, out var a) || !_byShapeId.TryGetValue(key.Key2, out var b)) return;

        // The first contact in use. Its normal points from the first body to the second (found by test;
        // the solver's own comment says otherwise), so the normal facing the first body is its negation.
        ref var contact = ref data.Contact0;
        uint mask = (uint)data.UsageMask;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) contact = ref data.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) contact = ref data.Contact2;
            else if ((mask & ContactData.MaskContact3) != 0) contact = ref data.Contact3;
        }
        var point = (arbiter.Body1.Position + contact.RelativePosition1).ToV();
        var normal = -contact.Normal.ToV();
        _contacts.Add(new PendingContact(a, b, key.Key1, key.Key2, point, normal,
            arbiter.Body1.Velocity.ToV(), arbiter.Body2.Velocity.ToV()));
    }

    private void DispatchContacts()
    {
        if (_contacts.Count == 0) return;
        _contacts.Sort(ContactOrder);
        int pooled = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var pc = _contacts[i];
            // An earlier callback may have removed either side.
            if (!pc.A.Registered || !pc.B.Registered) continue;
            SendCollision(pc.A, pc.B, pc.Point, pc.NormalToA, pc.VelocityB - pc.VelocityA, ref pooled);
            if (!pc.A.Registered || !pc.B.Registered) continue;
            SendCollision(pc.B, pc.A, pc.Point, -pc.NormalToA, pc.VelocityA - pc.VelocityB, ref pooled);
        }
        _contacts.Clear();
    }

    private void SendCollision(Collider receiver, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, ref int pooled)
    {
        if (pooled == _collisionPool.Count) _collisionPool.Add(new Collision());
        var collision = _collisionPool[pooled++];
        collision.Collider = other;
        collision.Point = point;
        collision.Normal = normal;
        collision.RelativeVelocity = relativeVelocity;

        var bodyEntity = receiver.Body?.Entity;
        var colliderEntity = receiver.Entity;
        if (bodyEntity is not null) Notify(bodyEntity, collision, null);
        if (bodyEntity != colliderEntity) Notify(colliderEntity, collision, null);
    }

    // Sent to every component of the entity, enabled or not, as long as the entity is active: a
    // collision when one is given, otherwise a trigger entry of the other collider.
    private static void Notify(Entity e, Collision? collision, Collider? other)
    {
        if (e.IsDestroyed || !e.ActiveInHierarchy) return;
        var comps = e.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (collision is not null) c.OnCollisionEnter(collision);
            else c.OnTriggerEnter(other!);
        }
    }

    /// <summary>
    /// Triggers never reach the solver, so their overlaps are found here: a tree query around each
    /// trigger, an exact shape test, and a diff against the previous step's pairs.
    /// </summary>
    private void DetectTriggers()
    {
        var next = _triggerPairsNext;
        next.Clear();
        var tree = JWorld.DynamicTree;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape is not { } ts) continue;
            _queryHits.Clear();
            var sink = new ProxySink(_queryHits);
            var box = ts.WorldBoundingBox;
            tree.Query(ref sink, box);
            var tb = ts.RigidBody;
            for (int k = 0; k < _queryHits.Count; k++)
            {
                if (_queryHits[k] is not ColliderShape os || os == ts) continue;
                var other = os.Collider;
                var ob = os.RigidBody;
                if (ob == tb) continue; // parts of one body
                if (other.IsTrigger && other.Id < trigger.Id) continue; // that trigger's own pass has this pair
                if (trigger.Body is null && other.Body is null) continue; // static against static
                if (!LayersCollide(trigger, other)) continue;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                ulong key = PairKey(trigger.Id, other.Id);
                if (!next.Add(key)) continue;
                if (!_triggerPairs.Contains(key)) _triggerEnters.Add(new PendingTrigger(trigger, other, key));
            }
        }
        _queryHits.Clear();
        (_triggerPairs, _triggerPairsNext) = (next, _triggerPairs);
    }

    private static ulong PairKey(int a, int b)
    {
        uint lo = (uint)Math.Min(a, b), hi = (uint)Math.Max(a, b);
        return ((ulong)lo << 32) | hi;
    }

    private void DispatchTriggers()
    {
        if (_triggerEnters.Count == 0) return;
        _triggerEnters.Sort(TriggerOrder);
        for (int i = 0; i < _triggerEnters.Count; i++)
        {
            var pt = _triggerEnters[i];
            if (!pt.Trigger.Registered || !pt.Other.Registered) continue;
            SendTrigger(pt.Trigger, pt.Other);
            if (!pt.Trigger.Registered || !pt.Other.Registered) continue;
            SendTrigger(pt.Other, pt.Trigger);
        }
        _triggerEnters.Clear();
    }

    private static void SendTrigger(Collider receiver, Collider other)
    {
        var bodyEntity = receiver.Body?.Entity;
        if (bodyEntity is not null) Notify(bodyEntity, null, other);
        if (bodyEntity != receiver.Entity) Notify(receiver.Entity, null, other);
    }
}
