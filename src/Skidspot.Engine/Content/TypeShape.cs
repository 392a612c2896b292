using System.Collections.Concurrent;
using System.Reflection;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>How a value of some runtime type is treated when an entity tree is cloned.</summary>
internal enum ShapeKind
{
    /// <summary>The reference (or the boxed value) is kept as it is: resources, texts, engine handles, outside types.</summary>
    Shared,

    /// <summary>An entity, transform or component: pointed at the clone's counterpart when it lies inside the cloned tree.</summary>
    Remap,

    Array,
    List,
    Dictionary,
    HashSet,

    /// <summary>A plain record class: copied field by field.</summary>
    Record,

    /// <summary>A struct holding references that may need remapping.</summary>
    StructRecord,
}

/// <summary>
/// What a type is for cloning and authoring, decided once per type. Plain records are the game's
/// own classes and structs (any assembly that references the engine), plus engine types marked
/// <see cref="SerializableAttribute"/> or living in the mathematics namespace. Everything else that is
/// not a collection, an entity or a component is shared by reference.
/// </summary>
internal sealed class TypeShape
{
    private static readonly ConcurrentDictionary<Type, TypeShape> Cache = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainCache = new();
    private static readonly ConcurrentDictionary<Type, bool> NoRefsCache = new();
    private static readonly ConcurrentDictionary<Assembly, bool> GameAssemblies = new();
    private static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    private TypeShape(Type type, ShapeKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public ShapeKind Kind { get; }

    /// <summary>For collections: the element type (the value type for dictionaries).</summary>
    public Type? ElementType { get; private init; }

    /// <summary>For dictionaries: the key type.</summary>
    public Type? KeyType { get; private init; }

    /// <summary>For collections: copies the collection through a context (set by the cloner on first use).</summary>
    public Func<object, object, object>? CollectionCloner { get; set; }

    /// <summary>For boxed struct records: a fresh box with the same value.</summary>
    public Func<object, object>? Rebox { get; private init; }

    public static TypeShape Of(Type t) => Cache.GetOrAdd(t, Build);

    private static TypeShape Build(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return new TypeShape(t, ShapeKind.Remap);
        if (t.IsArray) return new TypeShape(t, ShapeKind.Array) { ElementType = t.GetElementType() };
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(List<>)) return new TypeShape(t, ShapeKind.List) { ElementType = args[0] };
            if (def == typeof(HashSet<>)) return new TypeShape(t, ShapeKind.HashSet) { ElementType = args[0] };
            if (def == typeof(Dictionary<,>)) return new TypeShape(t, ShapeKind.Dictionary) { KeyType = args[0], ElementType = args[1] };
        }
        // A struct is a value wherever it comes from: copying it is what assignment does anyway, and
        // the references inside it are treated like any other field's.
        if (t.IsValueType)
            return IsPlain(t) ? new TypeShape(t, ShapeKind.Shared) : new TypeShape(t, ShapeKind.StructRecord) { Rebox = FieldAccessors.BoxCopy(t) };
        return new TypeShape(t, IsRecordType(t) ? ShapeKind.Record : ShapeKind.Shared);
    }

    /// <summary>A class or struct a template may author as an object and a clone copies.</summary>
    public static bool IsRecordType(Type t)
    {
        if (t.IsAbstract || t.IsInterface || t.IsArray || t.IsPointer || t.IsByRef || t.ContainsGenericParameters) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return false;
        bool constructible = t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
        if (!constructible) return false;
        if (t.Assembly == EngineAssembly)
            return t.IsDefined(typeof(SerializableAttribute), inherit: false) || t.Namespace == "Skidspot.Engine.Mathematics";
        return IsGameAssembly(t.Assembly);
    }

    /// <summary>An assembly that references the engine: the game, tools and tests.</summary>
    public static bool IsGameAssembly(Assembly a) => GameAssemblies.GetOrAdd(a, static asm =>
    {
        if (asm == EngineAssembly) return true;
        if (asm.IsDynamic) return false;
        var engineName = EngineAssembly.GetName().Name;
        foreach (var r in asm.GetReferencedAssemblies())
            if (r.Name == engineName) return true;
        return false;
    });

    /// <summary>Copying the bits is a complete clone: no entity to remap and nothing owned to duplicate.</summary>
    public static bool IsPlain(Type t) => PlainCache.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || typeof(Type).IsAssignableFrom(type)) return true;
        if (type.IsValueType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!IsPlain(f.FieldType)) return false;
            return true;
        }
        // A sealed shared class can never hold anything else; an open one might hold a subclass that needs copying.
        return type.IsSealed && Of(type).Kind == ShapeKind.Shared;
    });

    /// <summary>No reference can hide in a value of this type (used to skip fields when walking for references).</summary>
    public static bool HoldsNoReferences(Type t) => NoRefsCache.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return true;
        if (!type.IsValueType) return false;
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!HoldsNoReferences(f.FieldType)) return false;
        return true;
    });
}
