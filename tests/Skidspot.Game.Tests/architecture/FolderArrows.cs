/*
 * Finds the dependencies between the game's folders by reflection. Of walks the types of the
 * assembly, Uses lists the types each one names, Expand breaks those into their parts, and
 * FolderOf turns both ends into folder names. BodyUses adds what only shows inside methods by
 * decoding their IL. Apart from the opcode table, which is built once, nothing is kept between
 * calls.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Skidspot.Game.Tests.Architecture;

/// <summary>
/// Which folders of the game use which: every type a type of one folder names in its fields, signatures,
/// base types, attributes or method bodies, grouped by folder (the namespace under Skidspot.Game).
/// </summary>
internal static class FolderArrows
{
    private const string Root = "Skidspot.Game";

    /// <summary>
    /// Opcodes by their numeric value, which BodyUses needs to learn how long each operand is.
    /// Two-byte opcodes have negative keys: ceq, 0xFE01, is -511 as a short.
    /// </summary>
    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The folder of a type of the game ("Screens", "Level.Themes"), or null for any other type.</summary>
    public static string? FolderOf(Type? _type)
    {
        while (_type is { IsNested: true }) _type = _type.DeclaringType;
        var ns = _type?.Namespace;
        if (ns is null || !ns.StartsWith(Root, StringComparison.Ordinal)) return null;
        // The root namespace itself gives an empty name, not null, so it counts as a folder. The 1
        // skips the dot: Skidspot.Game.Level.Themes becomes Level.Themes.
        return ns.Length == Root.Length ? "" : ns[(Root.Length + 1)..];
    }

    /// <summary>Every arrow from one folder to another, with one type on each end as the example.</summary>
    public static Dictionary<(string From, string To), string> Of(Assembly _game)
    {
        var arrows = new Dictionary<(string, string), string>();
        foreach (var type in _game.GetTypes())
        {
            var from = FolderOf(type);
            if (from is null) continue;
            foreach (var used in Uses(type))
            {
                foreach (var t in Expand(used))
                {
                    var to = FolderOf(t);
                    // Types from outside the game and uses within one folder make no arrow.
                    if (to is null || to == from) continue;
                    // The first pair found stays as the example; later ones for the same arrow are
                    // dropped.
                    arrows.TryAdd((from, to), $"{type.FullName} uses {t.FullName}");
                }
            }
        }
        return arrows;
    }

    /// <summary>
    /// Strips arrays, references and pointers and opens generic arguments, so a folder's type is
    /// found however deep it sits: Dictionary&lt;string, Foo[]&gt; gives the dictionary, string and
    /// Foo.
    /// </summary>
    private static IEnumerable<Type> Expand(Type _t)
    {
        if (_t.HasElementType) { foreach (var e in Expand(_t.GetElementType()!)) yield return e; yield break; }
        yield return _t;
        if (_t.IsGenericType && !_t.IsGenericTypeDefinition)
            foreach (var a in _t.GetGenericArguments()) foreach (var e in Expand(a)) yield return e;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; the heir still gets an
    /// arrow through its base type.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// May yield the same type many times and also the type's own folder mates; Of sorts that out.
    /// </summary>
    private static IEnumerable<Type> Uses(Type _type)
    {
        if (_type.BaseType is { } b) yield return b;
        foreach (var i in _type.GetInterfaces()) yield return i;
        foreach (var a in _type.GetCustomAttributesData()) yield return a.AttributeType;
        foreach (var f in _type.GetFields(All)) yield return f.FieldType;
        foreach (var p in _type.GetProperties(All)) yield return p.PropertyType;
        foreach (var m in _type.GetMethods(All).Cast<MethodBase>().Concat(_type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            // Abstract and other methods without IL have no body and add only their signature.
            if (m.GetMethodBody() is { } body)
                foreach (var local in body.LocalVariables) yield return local.LocalType;
            foreach (var t in BodyUses(m)) yield return t;
        }
    }

    // The types the IL of a method names: calls, field accesses, allocations, casts and tokens.
    private static IEnumerable<Type> BodyUses(MethodBase _method)
    {
        var il = _method.GetMethodBody()?.GetILAsByteArray();
        if (il is null) yield break;
        var module = _method.Module;
        // Tokens inside generic code can refer to the type parameters around them, so both lists
        // are handed to ResolveMember.
        Type[]? typeArgs = _method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = _method.IsGenericMethod ? _method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE marks a two-byte opcode; both bytes together form the key used in the table.
            // Afterwards i stands on the operand.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            // Without a known opcode the operand's length is unknown too, so the rest of the body
            // cannot be read in step.
            if (!s_opCodes.TryGetValue(value, out var op)) yield break;
            // Every size must be exact, or the next operand byte would be taken for an opcode. A
            // switch holds a count and then one 4-byte offset per target, so three targets take 4
            // + 12 = 16 bytes.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                Type? found = null;
                try
                {
                    var member = module.ResolveMember(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                    // A type token gives the type itself; a method or field gives the type that
                    // declares it.
                    found = member as Type ?? member?.DeclaringType;
                    if (member is FieldInfo fi) found = fi.DeclaringType;
                }
                catch (ArgumentException) { }
                // A token that cannot be resolved leaves this null and is passed over, and the
                // walk goes on behind it.
                if (found is not null) yield return found;
            }
            i += size;
        }
    }
}
