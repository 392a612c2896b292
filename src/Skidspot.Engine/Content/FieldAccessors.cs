using System.Reflection;
using System.Reflection.Emit;

namespace Skidspot.Engine.Content;

/// <summary>
/// Compiled field access. Built once per field or type; readonly and private fields included, since
/// cloning and template loading have to reach the fields a component's author declared.
/// </summary>
internal static class FieldAccessors
{
    private static readonly Module Host = typeof(FieldAccessors).Module;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<object>?> Constructors = new();

    /// <summary>Reads a field of a boxed or referenced object; value types come back boxed.</summary>
    public static Func<object, object?> Getter(FieldInfo f)
    {
        var dm = new DynamicMethod("get_" + f.Name, typeof(object), [typeof(object)], Host, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitTarget(il, f.DeclaringType!);
        il.Emit(OpCodes.Ldfld, f);
        if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object?>>();
    }

    /// <summary>Writes a field; on a boxed struct the box itself is changed.</summary>
    public static Action<object, object?> Setter(FieldInfo f)
    {
        var dm = new DynamicMethod("set_" + f.Name, null, [typeof(object), typeof(object)], Host, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        EmitTarget(il, f.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, f.FieldType);
        il.Emit(OpCodes.Stfld, f);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object?>>();
    }

    /// <summary>One method copying every listed field from the first object to the second (both of class <paramref name="type"/>).</summary>
    public static Action<object, object> BulkCopy(Type type, IReadOnlyList<FieldInfo> fields)
    {
        var dm = new DynamicMethod("copy_" + type.Name, null, [typeof(object), typeof(object)], Host, skipVisibility: true);
        var il = dm.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object>>();
    }

    /// <summary>A new instance through the parameterless constructor (any visibility), or null when there is none; built once per type.</summary>
    public static Func<object>? Constructor(Type type) => Constructors.GetOrAdd(type, BuildConstructor);

    private static Func<object>? BuildConstructor(Type type)
    {
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is null || type.IsAbstract) return null;
        var dm = new DynamicMethod("new_" + type.Name, typeof(object), Type.EmptyTypes, Host, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object>>();
    }

    /// <summary>A fresh box holding a copy of a boxed struct, so that changing it leaves the original alone.</summary>
    public static Func<object, object> BoxCopy(Type structType)
    {
        var dm = new DynamicMethod("rebox_" + structType.Name, typeof(object), [typeof(object)], Host, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Unbox_Any, structType);
        il.Emit(OpCodes.Box, structType);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object, object>>();
    }

    private static void EmitTarget(ILGenerator il, Type declaring)
    {
        if (declaring.IsValueType) il.Emit(OpCodes.Unbox, declaring);
        else il.Emit(OpCodes.Castclass, declaring);
    }
}
