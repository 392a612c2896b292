using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Content;

/// <summary>
/// Builds a template's prototype from its JSON (format in docs/TEMPLATES.md). Three passes: the
/// entity tree, then every component (so references may point anywhere in the tree), then the
/// component fields. Every problem is a <see cref="ContentException"/> naming the file and the spot.
/// </summary>
internal sealed class TemplateReader
{
    private static readonly HashSet<string> EntityKeys = new(StringComparer.Ordinal)
    {
        "name", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private readonly ResourceStore _store;
    private readonly string _file;
    private readonly List<(Component Component, JsonElement Json, string Where)> _components = new();
    private Entity _root = null!;

    private TemplateReader(ResourceStore store, string file)
    {
        _store = store;
        _file = file;
    }

    public static Template Read(ResourceStore store, string path, string file, byte[] bytes, Action<Template> started)
    {
        using var doc = JsonText.Parse(file, bytes);
        var reader = new TemplateReader(store, file);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object) reader.Fail("the template", "must be a JSON object (the root entity)");

        var defaultName = path[(path.LastIndexOf('/') + 1)..];
        var rootName = reader.ReadName(json, defaultName, "the root entity");
        bool active = !json.TryGetProperty("active", out var a) || reader.ReadBool(a, $"entity \"{rootName}\", \"active\"");
        reader._root = new Entity(rootName, store.PrototypeScene);
        reader._root.SetActiveSelfSilently(active);
        var template = new Template(path, reader._root, active);
        started(template);

        reader.ReadEntity(json, reader._root, rootName);
        foreach (var (component, body, where) in reader._components) reader.ReadFields(component, body, where);
        return template;
    }

    private void ReadEntity(JsonElement json, Entity entity, string entityPath)
    {
        var where = $"entity \"{entityPath}\"";
        foreach (var p in json.EnumerateObject())
            if (!EntityKeys.Contains(p.Name)) Fail(where, $"unknown key \"{p.Name}\" (an entity has {string.Join(", ", EntityKeys)})");

        if (json.TryGetProperty("layer", out var layer)) entity.Layer = ReadLayer(layer, where);
        if (json.TryGetProperty("active", out var active)) entity.SetActiveSelfSilently(ReadBool(active, where + ", \"active\""));
        var t = entity.Transform;
        if (json.TryGetProperty("position", out var pos)) t.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), where + ", \"position\"")!;
        if (json.TryGetProperty("rotation", out var rot)) t.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), where + ", \"rotation\"")!;
        if (json.TryGetProperty("scale", out var scale))
            t.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(ReadFloat(scale, where + ", \"scale\""))
                : (Vector3)ReadValue(scale, typeof(Vector3), where + ", \"scale\"")!;

        if (json.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) Fail(where, "\"components\" must be an array");
            int index = 0;
            foreach (var c in comps.EnumerateArray()) AddComponent(c, entity, $"{where}, component {index++}");
        }

        if (json.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) Fail(where, "\"children\" must be an array");
            int index = 0;
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object) Fail(where, $"child {index} must be an object");
                var name = ReadName(c, "Entity", $"{where}, child {index}");
                var child = new Entity(name, _store.PrototypeScene) { Layer = entity.Layer };
                child.Transform.SetParent(t, keepWorldPose: false);
                ReadEntity(c, child, entityPath + "/" + name);
                index++;
            }
        }
    }

    private void AddComponent(JsonElement json, Entity entity, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) Fail(where, "must be an object with a \"type\"");
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            Fail(where, "has no \"type\" text");
        var name = typeName.GetString()!;
        var type = ComponentTypes.Find(name, out var error);
        if (type is null) Fail(where, error!);
        where = $"{where[..where.LastIndexOf(", component", StringComparison.Ordinal)]}, component {type!.Name}";
        var create = FieldAccessors.Constructor(type);
        if (create is null) Fail(where, "has no parameterless constructor");
        var component = (Component)create!();
        if (json.TryGetProperty("enabled", out var enabled)) component.SetEnabledSilently(ReadBool(enabled, where + ", \"enabled\""));
        entity.AddComponent(component);
        _components.Add((component, json, where));
    }

    private void ReadFields(object target, JsonElement json, string where)
    {
        var members = AuthoredMembers.Of(target.GetType());
        foreach (var p in json.EnumerateObject())
        {
            if (target is Component && p.Name is "type" or "enabled") continue;
            if (!members.TryGetValue(p.Name, out var member))
            {
                string? hint = null;
                foreach (var k in members.Keys)
                    if (string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase) || string.Equals(k, "m_" + p.Name, StringComparison.OrdinalIgnoreCase)) hint = k;
                Fail(where, $"{target.GetType().Name} has no field or settable property \"{p.Name}\"" + (hint is null ? "" : $" (did you mean \"{hint}\"?)"));
            }
            var value = ReadValue(p.Value, member!.Type, $"{where}, field {p.Name}");
            try
            {
                member.Set(target, value);
            }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                Fail($"{where}, field {p.Name}", "was refused: " + (e.InnerException ?? e).Message);
            }
        }
    }

    private object? ReadValue(JsonElement e, Type t, string where)
    {
        if (e.ValueKind == JsonValueKind.Object && TryReadLink(e, out var kind, out var linkPath, where))
            return kind == "ref" ? ResolveRef(linkPath, t, where) : ResolveResource(linkPath, t, where);

        var underlying = Nullable.GetUnderlyingType(t);
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType && underlying is null) Fail(where, $"cannot be null (it is a {t.Name})");
            return null;
        }
        if (underlying is not null) t = underlying;

        if (t == typeof(bool)) return ReadBool(e, where);
        if (t == typeof(float)) return ReadFloat(e, where);
        if (t == typeof(double)) return Expect(e, JsonValueKind.Number, "a number", where).GetDouble();
        if (t == typeof(int)) return Expect(e, JsonValueKind.Number, "an integer", where).TryGetInt32(out var i) ? i : Fail<int>(where, $"expected a 32-bit integer, got {JsonText.Describe(e)}");
        if (t == typeof(long)) return Expect(e, JsonValueKind.Number, "an integer", where).TryGetInt64(out var l) ? l : Fail<long>(where, $"expected an integer, got {JsonText.Describe(e)}");
        if (t.IsPrimitive && t != typeof(char) && t != typeof(nint) && t != typeof(nuint))
        {
            Expect(e, JsonValueKind.Number, "a number", where);
            try { return Convert.ChangeType(e.GetDecimal(), t, CultureInfo.InvariantCulture); }
            catch (Exception ex) when (ex is OverflowException or FormatException or InvalidCastException)
            {
                return Fail<object>(where, $"expected a {t.Name}, got {JsonText.Describe(e)}");
            }
        }
        if (t == typeof(decimal)) return Expect(e, JsonValueKind.Number, "a number", where).GetDecimal();
        if (t == typeof(string)) return Expect(e, JsonValueKind.String, "a text", where).GetString();
        if (t.IsEnum) return ReadEnum(e, t, where);
        if (t == typeof(Vector2)) { var v = ReadFloats(e, 2, 2, where); return new Vector2(v[0], v[1]); }
        if (t == typeof(Vector3)) { var v = ReadFloats(e, 3, 3, where); return new Vector3(v[0], v[1], v[2]); }
        if (t == typeof(Vector4)) { var v = ReadFloats(e, 4, 4, where); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (t == typeof(Quaternion)) { var v = ReadFloats(e, 3, 3, where); return MathUtil.Euler(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e, where);

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Expect(e, JsonValueKind.Array, "an array", where);
            var element = t.GetElementType()!;
            var array = Array.CreateInstance(element, e.GetArrayLength());
            int k = 0;
            foreach (var item in e.EnumerateArray()) { array.SetValue(ReadValue(item, element, $"{where}[{k}]"), k); k++; }
            return array;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Expect(e, JsonValueKind.Array, "an array", where);
            var element = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int k = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, element, $"{where}[{k++}]"));
            return list;
        }
        if (t == typeof(Entity) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return Fail<object>(where, $"expected a reference {{\"ref\": \"Child/Grandchild\"}} to a {t.Name}, got {JsonText.Describe(e)}");
        if (_store.IsResourceType(t))
            return Fail<object>(where, $"expected a resource {{\"res\": \"Folder/Name\"}} for a {t.Name}, got {JsonText.Describe(e)}");
        if (TypeShape.IsRecordType(t))
        {
            Expect(e, JsonValueKind.Object, $"an object (a {t.Name})", where);
            var record = t.IsValueType ? Activator.CreateInstance(t)! : FieldAccessors.Constructor(t)!();
            ReadFields(record, e, where);
            return record;
        }
        return Fail<object>(where, $"fields of type {t.Name} cannot be set from a template");
    }

    private bool TryReadLink(JsonElement e, out string kind, out string path, string where)
    {
        kind = path = "";
        bool hasRef = e.TryGetProperty("ref", out var r), hasRes = e.TryGetProperty("res", out var s);
        if (!hasRef && !hasRes) return false;
        int count = 0;
        foreach (var _ in e.EnumerateObject()) count++;
        if (count != 1) Fail(where, "a reference object has exactly one member, \"ref\" or \"res\"");
        var value = hasRef ? r : s;
        if (value.ValueKind != JsonValueKind.String) Fail(where, $"\"{(hasRef ? "ref" : "res")}\" must be a text path");
        kind = hasRef ? "ref" : "res";
        path = value.GetString()!;
        return true;
    }

    private object ResolveRef(string path, Type t, string where)
    {
        var p = path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
        var target = p is "." or "" ? _root.Transform : _root.Transform.Find(p);
        if (target is null) return Fail<object>(where, $"broken reference \"{path}\": no entity at that path under the template root");
        if (t == typeof(Entity) || t == typeof(EngineObject) || t == typeof(object)) return target.Entity;
        if (t == typeof(Transform)) return target;
        if (typeof(Component).IsAssignableFrom(t) || t.IsInterface)
        {
            var c = target.Entity.GetComponent(t);
            return c ?? Fail<object>(where, $"broken reference \"{path}\": that entity has no {t.Name}");
        }
        return Fail<object>(where, $"a field of type {t.Name} cannot hold a reference to an entity");
    }

    private object ResolveResource(string path, Type t, string where)
    {
        if (!_store.IsResourceType(t))
            return Fail<object>(where, $"a field of type {t.Name} cannot hold a resource");
        object? value;
        try
        {
            value = _store.Load(path, t);
        }
        catch (ContentException e)
        {
            throw new ContentException(_file, $"{where}: resource \"{path}\" cannot be loaded: {e.Message}", e);
        }
        return value ?? Fail<object>(where, $"broken reference: no {t.Name} resource \"{path}\"");
    }

    private string ReadName(JsonElement json, string fallback, string where)
    {
        if (!json.TryGetProperty("name", out var n)) return fallback;
        if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString())) Fail(where, "\"name\" must be a non-empty text");
        var name = n.GetString()!;
        if (name.Contains('/')) Fail(where, $"the name \"{name}\" contains '/', which separates reference paths");
        return name;
    }

    private int ReadLayer(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            int index = Layers.NameToLayer(e.GetString()!);
            return index >= 0 ? index : Fail<int>(where, $"unknown layer \"{e.GetString()}\"");
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) && i is >= 0 and < Layers.Count) return i;
        return Fail<int>(where, $"\"layer\" must be a layer name or an index 0 to 31, got {JsonText.Describe(e)}");
    }

    private bool ReadBool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => Fail<bool>(where, $"expected true or false, got {JsonText.Describe(e)}"),
    };

    private float ReadFloat(JsonElement e, string where) => Expect(e, JsonValueKind.Number, "a number", where).GetSingle();

    private float[] ReadFloats(JsonElement e, int min, int max, string where)
    {
        var count = min == max ? $"{min}" : $"{min} or {max}";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            Fail(where, $"expected an array of {count} numbers, got {JsonText.Describe(e)}");
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) Fail(where, $"expected an array of {count} numbers, got {JsonText.Describe(e)}");
            result[i++] = item.GetSingle();
        }
        return result;
    }

    private object ReadEnum(JsonElement e, Type t, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            foreach (var part in text.Split(','))
                if (!Enum.IsDefined(t, part.Trim()))
                    Fail(where, $"{t.Name} has no member \"{part.Trim()}\" (members: {string.Join(", ", Enum.GetNames(t))})");
            return Enum.Parse(t, text);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        return Fail<object>(where, $"expected a {t.Name} member name, got {JsonText.Describe(e)}");
    }

    private Color ReadColor(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            try { return Color.FromHex(e.GetString()!); }
            catch (FormatException) { return Fail<Color>(where, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {JsonText.Describe(e)}"); }
        }
        var v = ReadFloats(e, 3, 4, where);
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private JsonElement Expect(JsonElement e, JsonValueKind kind, string what, string where)
    {
        if (e.ValueKind != kind) Fail(where, $"expected {what}, got {JsonText.Describe(e)}");
        return e;
    }

    private void Fail(string where, string problem) => throw new ContentException(_file, $"{where}: {problem}");

    private T Fail<T>(string where, string problem) => throw new ContentException(_file, $"{where}: {problem}");
}
