using System.Reflection;
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Core;

/// <summary>
/// Deep copy of an entity tree: names, layers, active flags, local poses and sibling order; every
/// component with its fields. References into the source tree point at the clone's counterparts,
/// also inside arrays, lists and plain records; references to anything outside (other entities,
/// resources, services) are kept. Arrays, lists, dictionaries, sets and plain records are copied.
/// Delegates and events are not copied, nor the engine's own bookkeeping. Components are attached
/// inside a build, so they wake only once the whole clone exists, in tree order.
/// </summary>
internal static class EntityCloner
{
    public static Entity Clone(Entity original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot clone the destroyed entity \"{original.Name}\".", nameof(original));

        var runtime = GameRuntime.Current;
        EngineEvents.OnCloned();
        var ctx = new CloneContext();
        using (runtime.BeginBuild())
        {
            var root = CloneTree(original, parent, ctx);
            // Components are created in tree order (which is their waking order) before any field is
            // copied, so that a field may point at a component further down the tree.
            foreach (var (src, dst) in ctx.ComponentPairs) CopyComponent(src, dst, ctx);
            return root;
        }
    }

    private static Entity CloneTree(Entity src, Transform? parent, CloneContext ctx)
    {
        var dst = new Entity(src.Name, parent);
        // A clone placed under its own original must not be cloned again when the walk reaches it.
        ctx.Root ??= dst;
        dst.Layer = src.Layer;
        dst.SetActiveSelfSilently(src.ActiveSelf);
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        ctx.Entities[src] = dst;

        var comps = src.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var copy = CreateComponent(c.GetType());
            copy.SetEnabledSilently(c.Enabled);
            ctx.Components[c] = copy;
            ctx.ComponentPairs.Add((c, copy));
            dst.AddComponent(copy);
        }

        var children = src.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Entity;
            if (!child.IsDestroyed && child != ctx.Root) CloneTree(child, t, ctx);
        }
        return dst;
    }

    private static Component CreateComponent(Type type)
    {
        var create = FieldAccessors.Constructor(type)
            ?? throw new InvalidOperationException($"Component type {type.FullName} has no parameterless constructor, so it cannot be cloned.");
        return (Component)create();
    }

    private static void CopyComponent(Component src, Component dst, CloneContext ctx)
    {
        var plan = FieldPlan.Of(src.GetType());
        plan.CopyPlain?.Invoke(src, dst);
        var deep = plan.DeepFields;
        for (int i = 0; i < deep.Length; i++) deep[i].Set(dst, ctx.CloneValue(deep[i].Get(src)));
    }

    /// <summary>The state of one clone: what has been copied so far, so that shared and cyclic references stay so in the copy.</summary>
    internal sealed class CloneContext
    {
        public readonly Dictionary<Entity, Entity> Entities = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Component, Component> Components = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component Source, Component Copy)> ComponentPairs = new();
        public Entity? Root;
        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public object? CloneValue(object? value)
        {
            switch (value)
            {
                case null: return null;
                case Entity e: return Entities.TryGetValue(e, out var ce) ? ce : e;
                case Component c: return Components.TryGetValue(c, out var cc) ? cc : c;
                case Transform t: return Entities.TryGetValue(t.Entity, out var te) ? te.Transform : t;
                case EngineObject: return value;
            }

            var shape = TypeShape.Of(value.GetType());
            switch (shape.Kind)
            {
                case ShapeKind.Shared:
                case ShapeKind.Remap:
                    return value;
                case ShapeKind.StructRecord:
                {
                    var box = shape.Rebox!(value);
                    var deep = FieldPlan.Of(shape.Type).DeepFields;
                    for (int i = 0; i < deep.Length; i++) deep[i].Set(box, CloneValue(deep[i].Get(box)));
                    return box;
                }
            }

            if (_copies.TryGetValue(value, out var existing)) return existing;
            if (shape.Kind == ShapeKind.Record)
            {
                var plan = FieldPlan.Of(shape.Type);
                var copy = plan.Create!();
                _copies[value] = copy;
                plan.CopyPlain?.Invoke(value, copy);
                var deep = plan.DeepFields;
                for (int i = 0; i < deep.Length; i++) deep[i].Set(copy, CloneValue(deep[i].Get(value)));
                return copy;
            }
            var cloner = shape.CollectionCloner ??= MakeCollectionCloner(shape);
            return cloner(value, this);
        }

        /// <summary>Records a copy before its contents are filled, so that a cycle finds it.</summary>
        public void Remember(object source, object copy) => _copies[source] = copy;
    }

    private static Func<object, object, object> MakeCollectionCloner(TypeShape shape)
    {
        var (name, args) = shape.Kind switch
        {
            ShapeKind.Array when shape.Type.GetArrayRank() == 1 => (nameof(CloneArray), new[] { shape.ElementType! }),
            ShapeKind.Array => (nameof(CloneMultiArray), new[] { shape.ElementType! }),
            ShapeKind.List => (nameof(CloneList), new[] { shape.ElementType! }),
            ShapeKind.HashSet => (nameof(CloneSet), new[] { shape.ElementType! }),
            ShapeKind.Dictionary => (nameof(CloneDictionary), new[] { shape.KeyType!, shape.ElementType! }),
            _ => throw new InvalidOperationException($"{shape.Type} is not a collection."),
        };
        var method = typeof(EntityCloner).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
        return method.CreateDelegate<Func<object, object, object>>();
    }

    private static object CloneArray<T>(object value, object context)
    {
        var ctx = (CloneContext)context;
        var src = (T[])value;
        var dst = (T[])src.Clone();
        ctx.Remember(src, dst);
        if (TypeShape.IsPlain(typeof(T))) return dst;
        for (int i = 0; i < dst.Length; i++) dst[i] = (T)ctx.CloneValue(src[i])!;
        return dst;
    }

    private static object CloneMultiArray<T>(object value, object context)
    {
        // Rare enough that a shallow copy of the cells is all we do.
        var dst = ((Array)value).Clone();
        ((CloneContext)context).Remember(value, dst);
        return dst;
    }

    private static object CloneList<T>(object value, object context)
    {
        var src = (List<T>)value;
        return CopyItems(src, new List<T>(src.Count), (CloneContext)context);
    }

    private static object CloneSet<T>(object value, object context)
    {
        var src = (HashSet<T>)value;
        return CopyItems(src, new HashSet<T>(src.Comparer), (CloneContext)context);
    }

    private static TCollection CopyItems<T, TCollection>(IEnumerable<T> src, TCollection dst, CloneContext ctx) where TCollection : ICollection<T>
    {
        ctx.Remember(src, dst);
        bool plain = TypeShape.IsPlain(typeof(T));
        foreach (var item in src) dst.Add(plain ? item : (T)ctx.CloneValue(item)!);
        return dst;
    }

    private static object CloneDictionary<TKey, TValue>(object value, object context) where TKey : notnull
    {
        var ctx = (CloneContext)context;
        var src = (Dictionary<TKey, TValue>)value;
        var dst = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        ctx.Remember(src, dst);
        bool plainKey = TypeShape.IsPlain(typeof(TKey)), plainValue = TypeShape.IsPlain(typeof(TValue));
        foreach (var (k, v) in src)
            dst[plainKey ? k : (TKey)ctx.CloneValue(k)!] = plainValue ? v : (TValue)ctx.CloneValue(v)!;
        return dst;
    }
}
