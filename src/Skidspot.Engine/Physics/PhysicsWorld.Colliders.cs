/*
 * Gives registered colliders their Jitter2 shapes and takes them away again. Additions, ownership
 * changes and rebuilds go through _attachQueue; FlushAttachQueue hands each waiting collider to
 * Attach, which puts the shape on the body FindOwner picks, or on a static body made for that
 * collider alone. Detach undoes either case. SyncColliders compares chain fingerprints to decide
 * whether a collider is left alone, shifted in place or rebuilt. A null Shape means the collider
 * is not attached, and the queue relies on that.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Physics;

// Colliders: attaching their shapes to the owning body or a static one, rebuilding what changed, and the pair filter.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        // A collider that is added again gets a new Id, so its trigger pairs have new keys and
        // count as fresh entries.
        c.Id = _nextColliderId++;
        c.ShapeDirty = false;
        _colliders.Add(c);
        _attachQueue.Add(c);
        // With no world yet, the collider waits in the queue for a later flush, such as the one in
        // AddBody or Raycast.
        if (_world is not null) FlushAttachQueue();
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        // Cleared first, so an entry still waiting in the queue is skipped and undelivered
        // contacts with this collider are dropped.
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
            // Colliders without a shape are already queued and will find the new body by
            // themselves. Those under a nested live body keep it, since FindOwner returns the
            // nearest.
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
        // Starts at the collider's own entity and climbs, so the nearest live body wins; null
        // makes the collider static.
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
            // A collider can be queued twice, or removed while waiting; the shape check makes the
            // second entry do nothing.
            if (c.Registered && c.Shape is null && !c.IsDestroyed) Attach(c);
        }
        _attachQueue.Clear();
    }

    private void Attach(Collider c)
    {
        var world = JWorld;
        var owner = FindOwner(c);
        var ct = c.Transform;
        // The scale is baked into the shape, so a later change of scale needs a rebuild and not
        // just a new pose.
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
        // The fingerprint stops below the owner, so the body's own motion does not count as a move
        // of the collider. A static collider's runs up to the root.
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
            // World offset turned into the body's frame: a body at (5,0,0) turned 90 degrees about
            // Y, with a collider at (7,0,0), gives (0,0,2).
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
                // Preserve left the old mass properties in place, so they are recomputed at the
                // next mass update.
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
                    // A changed fingerprint may mean a new parent as well as a move, so the owner
                    // is looked up again.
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
                        // Wakes a sleeping body so that it reacts to the shifted shape.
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
                    // A collider on the body's own entity has an empty chain, whose fingerprint is
                    // the constant 17, so a new scale shows only through the flag
                    // SyncBodiesFromTransforms raises.
                    rebuild = true;
                }
            }
            if (rebuild)
            {
                Detach(c);
                _attachQueue.Add(c);
            }
        }
        // Lowered only after the whole pass, because several colliders may share one body.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ScaleMayHaveChanged = false;
    }

    // ---- pair filter --------------------------------------------------------------------------

    /// <summary>Keeps triggers out of the solver and applies the layer matrix, read at every pair.</summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            // False drops the pair before it makes contacts, so OnBeginCollide is not raised for
            // it; DetectTriggers finds these overlaps itself.
            if (a.Collider.IsTrigger || b.Collider.IsTrigger) return false;
            return owner.LayersCollide(a.Collider, b.Collider);
        }
    }
}
