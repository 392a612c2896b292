/*
 * Reflects over a component type on first request and caches which per-frame and physics-step
 * callbacks it overrides, so later requests are a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Skidspot.Engine.Core;

/// <summary>What a component type overrides, looked up once per type so frames never reflect.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t) => new()
    {
        HasUpdate = Overrides(t, "OnUpdate"),
        HasFixedUpdate = Overrides(t, "OnFixedUpdate"),
        HasLateUpdate = Overrides(t, "OnLateUpdate"),
    };

    private static bool Overrides(Type t, string name)
    {
        // The lookup returns the most derived parameterless method, so an override in an
        // intermediate base class counts too; a name that matches nothing gives false.
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
