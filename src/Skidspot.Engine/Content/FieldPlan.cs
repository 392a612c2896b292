using System.Collections.Concurrent;
using System.Reflection;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>One field with its compiled accessors.</summary>
internal readonly struct FieldSlot(FieldInfo field, Func<object, object?> get, Action<object, object?> set)
{
    public FieldInfo Field { get; } = field;
    public Func<object, object?> Get { get; } = get;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// The fields a clone copies for one component or record type, built once: every instance field
/// the type declares (its own and its bases' up to <see cref="Component"/>), readonly and private
/// included; delegates (events) and <see cref="NonSerializedAttribute"/> fields are left out.
/// Plain fields are copied by one compiled method; the others go through the clone context.
/// </summary>
internal sealed class FieldPlan
{
    private static readonly ConcurrentDictionary<Type, FieldPlan> Cache = new();

    private FieldPlan(Type type)
    {
        Type = type;
        var plain = new List<FieldInfo>();
        var deep = new List<FieldSlot>();
        var refs = new List<FieldSlot>();
        foreach (var f in CopiedFields(type))
        {
            bool isPlain = TypeShape.IsPlain(f.FieldType);
            if (isPlain && !type.IsValueType) plain.Add(f);
            if (!isPlain || !TypeShape.HoldsNoReferences(f.FieldType))
            {
                var slot = new FieldSlot(f, FieldAccessors.Getter(f), FieldAccessors.Setter(f));
                if (!isPlain) deep.Add(slot);
                refs.Add(slot);
            }
        }
        if (!type.IsValueType)
        {
            if (plain.Count > 0) CopyPlain = FieldAccessors.BulkCopy(type, plain);
            if (!typeof(Component).IsAssignableFrom(type)) Create = FieldAccessors.Constructor(type);
        }
        DeepFields = deep.ToArray();
        ReferenceFields = refs.ToArray();
    }

    public Type Type { get; }

    /// <summary>For record classes: a new instance through the parameterless constructor.</summary>
    public Func<object>? Create { get; }

    /// <summary>Copies every plain field from the first object to the second (classes only; a struct's box already holds them).</summary>
    public Action<object, object>? CopyPlain { get; }

    /// <summary>Fields whose values need remapping or copying.</summary>
    public FieldSlot[] DeepFields { get; }

    /// <summary>Every field that can hold a reference (for reachability walks).</summary>
    public FieldSlot[] ReferenceFields { get; }

    public static FieldPlan Of(Type t) => Cache.GetOrAdd(t, static type => new FieldPlan(type));

    /// <summary>The instance fields a clone copies, base classes first.</summary>
    public static List<FieldInfo> CopiedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.FieldType.IsByRefLike) continue;
                result.Add(f);
            }
        }
        return result;
    }
}
