/*
 * Keeps each entity's pose relative to its parent and works out world values on demand by walking
 * up the Parent chain, so nothing in world space is cached and moving a parent needs no update of
 * its children. World setters convert back to local values and end in the local setters, which
 * count changes in Version. That counter covers this transform only; a parent's move leaves its
 * children's Version alone. The tree links are held twice, as Parent and in the parent's
 * _children, and a transform without a parent is normally listed as a root of its scene, so
 * SetParent changes these together.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Core;

/// <summary>Position, rotation and scale of an entity, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(Entity entity) => Entity = entity;

    public Entity Entity { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public string Name => Entity.Name;

    /// <summary>Raised whenever the local pose changes; used by the physics bridge to notice script moves.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Kept at unit length because the world conversions use the inverse as the opposite
        // rotation; repeated products would otherwise drift.
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        // The getter computes parent * local, so the local part comes from multiplying by the
        // parent's inverse on the left; the order matters.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move. With scale 2, a quarter turn about Y and position
        // (5,0,0), the point (1,0,0) becomes (2,0,0), then (0,0,-2), then (5,0,-2) in the parent's
        // space.
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, outermost ancestor first. An axis with zero scale
        // comes back as 0, as its coordinate is lost.
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost factor applies first, which matches the order in
            // TransformPoint.
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// A local delta is rotated but not scaled, so (0,0,1) moves one world unit forward whatever
    /// the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles in degrees, about the local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        // The right-hand factor applies first: q on the left turns about world axes, q on the
        // right about the transform's own.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // A target at this position gives no direction, so the rotation is left as it is.
        if (dir.LengthSquared() > MathUtil.Epsilon) Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to itself throws too, and it runs before
        // any link changes, leaving the tree intact on failure.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent \"{Name}\" under its own descendant \"{parent!.Name}\".");

        // Read before relinking, because these getters go through the old Parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = Entity.ActiveInHierarchy;

        if (Parent is null) Entity.Scene.RemoveRoot(Entity);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
        {
            Entity.Scene.AddRoot(Entity);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Entity.Scene != Entity.Scene) Entity.SetSceneRecursive(parent.Entity.Scene);
        }

        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            // A world scale of 2 under a parent scale of 4 gives 0.5; a zero parent axis gives 0,
            // so the world scale is not kept there.
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        // Needed even when the local values were kept or written directly, since the new parent
        // can change the world pose.
        Version++;
        Entity.TreeChanged();
        Entity.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>The descendant at <paramref name="path"/> (names separated by '/'), found without making strings.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var c in current._children)
            {
                // Takes the first match in sibling order and never goes back: for "A/B" with two
                // children named A, only the first is searched for B.
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            path = path[(slash + 1)..];
        }
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // Clamped to the count after removal: among three siblings the last index is 2, which is
        // how int.MaxValue means last.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Entity.TreeChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Hierarchy path from the root, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// True for the transform itself as well as for its descendants.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>
    /// The live list, not a copy, so loops over it see children added or removed meanwhile.
    /// </summary>
    internal List<Transform> ChildList => _children;

    internal void DetachFromParentSilently()
    {
        // Unlike SetParent(null), this adds no scene root and keeps the local pose unconverted;
        // GameRuntime calls it once the entity's tree is destroyed.
        Parent?._children.Remove(this);
        Parent = null;
        Entity.TreeChanged();
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
