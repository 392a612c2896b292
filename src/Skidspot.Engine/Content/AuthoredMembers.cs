using System.Collections.Concurrent;
using System.Reflection;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>A field or settable property a template can set by name.</summary>
internal sealed class AuthoredMember(string name, Type type, Action<object, object?> set)
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public Action<object, object?> Set { get; } = set;
}

/// <summary>
/// The members of a component or plain record that templates set by name, resolved once per type:
/// instance fields of any visibility (m_-prefixed ones included) and public settable properties,
/// from the type and its bases up to <see cref="Component"/>. Delegates, compiler-made backing fields
/// and <see cref="NonSerializedAttribute"/> fields are not authorable.
/// </summary>
internal static class AuthoredMembers
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, AuthoredMember>> Cache = new();

    public static Dictionary<string, AuthoredMember> Of(Type type) => Cache.GetOrAdd(type, Build);

    private static Dictionary<string, AuthoredMember> Build(Type type)
    {
        var map = new Dictionary<string, AuthoredMember>(StringComparer.Ordinal);
        // Most derived first, so a member hidden with "new" resolves to the derived one.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.Name.StartsWith('<') || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute), inherit: false) || f.FieldType.IsByRefLike) continue;
                map.TryAdd(f.Name, new AuthoredMember(f.Name, f.FieldType, FieldAccessors.Setter(f)));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                if (typeof(Delegate).IsAssignableFrom(p.PropertyType)) continue;
                var prop = p;
                map.TryAdd(p.Name, new AuthoredMember(p.Name, p.PropertyType, (o, v) => prop.SetValue(o, v)));
            }
        }
        return map;
    }
}
