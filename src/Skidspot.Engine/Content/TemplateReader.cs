/*
 * Turns the JSON of one template into a live entity tree in the store's prototype scene, filling
 * component members by name. Read drives the work: ReadEntity and ReadInstance recurse through the
 * JSON, create entities and components, and queue each component's JSON in one of two lists, which
 * Read then replays through ReadBody. A reader serves a single Read call and holds that call's
 * root, both queues and the stack of templates being expanded. A Scope travels with each piece of
 * JSON, so its reference paths start from the root of the file that wrote it. Failed checks throw
 * through Fail, and the code after them relies on that.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Content;

/// <summary>
/// Builds a template's prototype from its JSON (format in docs/TEMPLATES.md). Three passes: the
/// entity tree (nested templates expanded in place, their overrides applied), then every component
/// (so references may point anywhere in the tree), then the component fields: each component's own
/// body first, then the overrides in the order they were met, so an outer instance's "set" wins over
/// an inner one's. Every problem is a <see cref="ContentException"/> naming the file and the spot; inside
/// a nested template the spot also names the file it was written in.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// "template" is absent because ReadEntity hands any object with that key to ReadInstance
    /// before it checks against this set.
    /// </summary>
    private static readonly HashSet<string> EntityKeys = new(StringComparer.Ordinal)
    {
        "name", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private static readonly HashSet<string> InstanceKeys = new(StringComparer.Ordinal)
    {
        "template", "name", "layer", "active", "position", "rotation", "scale", "set", "remove", "components", "children",
    };

    /// <summary>
    /// In a "set" target, a key outside this set is looked up as a component type. Adding a key
    /// here therefore hides a component type of the same name, and the key also needs handling in
    /// ReadSet or ReadPose.
    /// </summary>
    private static readonly HashSet<string> SetEntityKeys = new(StringComparer.Ordinal)
    {
        "layer", "active", "position", "rotation", "scale",
    };

    /// <summary>
    /// Where a piece of JSON was written: the file (relative to the resource folder, with its extension)
    /// and the entity its references start from (the root of that file's tree, or of its instance).
    /// </summary>
    private readonly record struct Scope(string File, Transform Root)
    {
        /// <summary>
        /// The exception already names the outermost file, so only text that came from a nested
        /// file carries the extra tag.
        /// </summary>
        public string Tag(bool outermost) => outermost ? "" : $" (in {File})";
    }

    /// <summary>
    /// A component together with JSON still to be applied to it. One component can appear in
    /// several bodies: its own, plus one for each "set" that names it.
    /// </summary>
    private readonly record struct Body(Component Component, JsonElement Json, string Where, Scope Scope);

    private readonly ResourceStore _store;
    /// <summary>
    /// The outermost file. Exceptions carry this one even when the problem lies in a nested
    /// template, which is why Scope.Tag adds the nested file to the text.
    /// </summary>
    private readonly string _file;
    private readonly List<Body> _components = new();
    private readonly List<Body> _overrides = new();
    /// <summary>
    /// Paths of the templates being expanded right now, outermost first. NestedSource searches it
    /// for cycles, so each push needs its matching pop.
    /// </summary>
    private readonly List<string> _nesting = new();
    /// <summary>
    /// Set by Read before any entity JSON is read; Outermost and ReadBody compare against it.
    /// </summary>
    private Entity _root = null!;

    private TemplateReader(ResourceStore store, string file)
    {
        _store = store;
        _file = file;
    }

    /// <summary>
    /// The started callback runs while the root has no children or components yet, so it can
    /// register the template but not inspect its contents. It has also already run if a later step
    /// throws. The parsed document is disposed on return, so both queues must be replayed before
    /// then.
    /// </summary>
    public static Template Read(ResourceStore store, string path, string file, byte[] bytes, Action<Template> started)
    {
        using var doc = JsonText.Parse(file, bytes);
        var reader = new TemplateReader(store, file);
        var json = doc.RootElement;
        if (json.ValueKind != JsonValueKind.Object) reader.Fail("the template", "must be a JSON object (the root entity)");

        // The last path segment is the default name: "Enemies/Bat" gives "Bat". Without a slash
        // LastIndexOf returns -1, the slice starts at 0 and the whole path is used.
        var defaultName = path[(path.LastIndexOf('/') + 1)..];
        var rootName = reader.ReadName(json, defaultName, "the root entity")!;
        bool active = !json.TryGetProperty("active", out var a) || reader.ReadBool(a, $"entity \"{rootName}\", \"active\"");
        reader._root = new Entity(rootName, store.PrototypeScene);
        reader._root.SetActiveSelfSilently(active);
        var template = new Template(path, reader._root, active);
        started(template);

        // The outermost path goes on the stack too, so a nested template that names it again is
        // caught as a cycle.
        reader._nesting.Add(path);
        var scope = new Scope(file, reader._root.Transform);
        reader.ReadEntity(json, reader._root, rootName, scope);
        // The queues are enumerated here, so nothing reached from ReadBody may add to them; List
        // would throw on the changed collection.
        foreach (var body in reader._components) reader.ReadBody(body);
        foreach (var body in reader._overrides) reader.ReadBody(body);
        return template;
    }

    private void ReadBody(Body body)
    {
        // Components of entities an instance removed are gone with them.
        var top = body.Component.Entity.Transform;
        while (top.Parent is not null) top = top.Parent;
        // A subtree cut off by ReadRemove has a topmost transform other than the root. Its bodies
        // are skipped unread, so an unknown field or broken reference in them is not reported.
        if (top != _root.Transform) return;
        ReadFields(body.Component, body.Json, body.Where, body.Scope);
    }

    /// <summary>
    /// The root transform alone does not decide it: when the outermost JSON is itself a template
    /// instance, the nested file's scope starts at the same transform and only the file differs.
    /// </summary>
    private bool Outermost(Scope scope) => scope.Root == _root.Transform && scope.File == _file;

    /// <summary>Reads one entity written in <paramref name="scope"/>; <paramref name="keepLayer"/>: an instance already set it.</summary>
    private void ReadEntity(JsonElement json, Entity entity, string entityPath, Scope scope, bool keepLayer = false)
    {
        if (json.TryGetProperty("template", out _))
        {
            ReadInstance(json, entity, entityPath, scope);
            return;
        }
        var where = $"entity \"{entityPath}\"{scope.Tag(Outermost(scope))}";
        foreach (var p in json.EnumerateObject())
            if (!EntityKeys.Contains(p.Name)) Fail(where, $"unknown key \"{p.Name}\" (an entity has {string.Join(", ", EntityKeys)})");

        // The layer has to be set before ReadChildren, because each new child copies its parent's
        // layer. With the parent on layer 8, a child without a "layer" of its own starts on 8.
        if (!keepLayer && json.TryGetProperty("layer", out var layer)) entity.Layer = ReadLayer(layer, where);
        ReadPose(json, entity, where, scope);
        ReadComponents(json, entity, where, scope);
        ReadChildren(json, entity, entityPath, where, scope);
    }

    /// <summary>
    /// An absent key leaves the current value alone. That lets the same method serve a plain
    /// entity, an instance placed over a nested root, and a "set" target.
    /// </summary>
    private void ReadPose(JsonElement json, Entity entity, string where, Scope scope)
    {
        if (json.TryGetProperty("active", out var active)) entity.SetActiveSelfSilently(ReadBool(active, where + ", \"active\""));
        var t = entity.Transform;
        if (json.TryGetProperty("position", out var pos)) t.LocalPosition = (Vector3)ReadValue(pos, typeof(Vector3), where + ", \"position\"", scope)!;
        if (json.TryGetProperty("rotation", out var rot)) t.LocalRotation = (Quaternion)ReadValue(rot, typeof(Quaternion), where + ", \"rotation\"", scope)!;
        // A lone number scales uniformly: 2 means the same as [2, 2, 2].
        if (json.TryGetProperty("scale", out var scale))
            t.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(ReadFloat(scale, where + ", \"scale\""))
                : (Vector3)ReadValue(scale, typeof(Vector3), where + ", \"scale\"", scope)!;
    }

    private void ReadComponents(JsonElement json, Entity entity, string where, Scope scope)
    {
        if (!json.TryGetProperty("components", out var comps)) return;
        if (comps.ValueKind != JsonValueKind.Array) Fail(where, "\"components\" must be an array");
        int index = 0;
        // The index identifies the component in messages only until AddComponent knows its type.
        foreach (var c in comps.EnumerateArray()) AddComponent(c, entity, $"{where}, component {index++}", scope);
    }

    private void ReadChildren(JsonElement json, Entity entity, string entityPath, string where, Scope scope)
    {
        if (!json.TryGetProperty("children", out var children)) return;
        if (children.ValueKind != JsonValueKind.Array) Fail(where, "\"children\" must be an array");
        int index = 0;
        foreach (var c in children.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object) Fail(where, $"child {index} must be an object");
            // A null fallback tells ReadName to take the name from the nested template. An unnamed
            // instance of "Props/Crate", whose root has no name either, becomes "Crate".
            var name = ReadName(c, c.TryGetProperty("template", out _) ? null : "Entity", $"{where}, child {index}");
            var child = new Entity(name ?? "Entity", _store.PrototypeScene) { Layer = entity.Layer };
            child.Transform.SetParent(entity.Transform, keepWorldPose: false);
            // The path passed down uses the child's final name, so messages show the same names
            // that reference paths use.
            ReadEntity(c, child, entityPath + "/" + child.Name, scope);
            index++;
        }
    }

    /// <summary>
    /// An entity written as <c>{"template": "Folder/Name", ...}</c>: the nested template's tree is read onto
    /// <paramref name="entity"/> (its references start from this entity), then the instance's own name,
    /// layer, pose and active flag replace the nested root's, "set" changes fields, "remove" drops entities,
    /// and "children" and "components" add to the instance root, all written in <paramref name="scope"/>.
    /// </summary>
    private void ReadInstance(JsonElement json, Entity entity, string entityPath, Scope scope)
    {
        var where = $"entity \"{entityPath}\"{scope.Tag(Outermost(scope))}";
        foreach (var p in json.EnumerateObject())
            if (!InstanceKeys.Contains(p.Name)) Fail(where, $"unknown key \"{p.Name}\" (a template instance has {string.Join(", ", InstanceKeys)})");

        // NestedSource must run before the push below. Otherwise the path would find itself on the
        // stack and every instance would look like a cycle.
        var (path, file, part) = NestedSource(json, where);
        _nesting.Add(path);
        // The instance's layer is applied before the nested tree is read, so nested children
        // without a layer inherit it. keepLayer then stops a plain nested root from putting its
        // own layer back.
        bool instanceLayer = json.TryGetProperty("layer", out var layer);
        if (instanceLayer) entity.Layer = ReadLayer(layer, where);
        // References in the nested file start at this entity, while everything below keeps the
        // scope of the file that wrote the instance.
        ReadEntity(part, entity, entityPath, new Scope(file, entity.Transform), keepLayer: instanceLayer);
        // Popping lets a sibling use the same template again; only a template inside itself is a
        // cycle.
        _nesting.RemoveAt(_nesting.Count - 1);

        // The order from here on matters. The pose must come after the nested root's to replace
        // it. "set" and "remove" run before the instance's own components and children are added,
        // so their paths and "#k" counts see only the nested template's content. "set" may also
        // name an entity that "remove" then drops; ReadBody skips its queued fields.
        ReadPose(json, entity, where, scope);
        if (json.TryGetProperty("set", out var set)) ReadSet(set, entity, entityPath, where, scope);
        if (json.TryGetProperty("remove", out var remove)) ReadRemove(remove, entity, where);
        ReadComponents(json, entity, where, scope);
        ReadChildren(json, entity, entityPath, where, scope);
    }

    /// <summary>The nested template an instance names: its path, its file and its root JSON; a missing one or a cycle fails.</summary>
    private (string Path, string File, JsonElement Root) NestedSource(JsonElement json, string where)
    {
        // GetProperty throws on a missing key, so callers must have seen "template" first.
        // ReadEntity and InstanceName test for it, and ReadChildren passes a null name fallback
        // only when it is there.
        var t = json.GetProperty("template");
        if (t.ValueKind != JsonValueKind.String) Fail(where, $"\"template\" must be a resource path, got {JsonText.Describe(t)}");
        var path = ResourceStore.NormalizePath(t.GetString());
        if (path is null) Fail(where, $"\"template\": \"{t.GetString()}\" is not a path inside the resource folder");
        // If A nests B and B nests A, the stack holds A and B when A comes up again, and the
        // message reads A → B → A.
        if (_nesting.Contains(path!))
            Fail(where, $"template \"{path}\" contains itself: {string.Join(" → ", _nesting)} → {path}");
        (string File, JsonElement Root)? source;
        // A failure inside the nested source is thrown again with the outermost file and the place
        // of the instance, keeping the inner message as the reason.
        try
        {
            source = _store.TemplateSource(path!);
        }
        catch (ContentException e)
        {
            return Fail<(string, string, JsonElement)>(where, $"template \"{path}\" cannot be read: {e.Message}");
        }
        if (source is null) Fail(where, $"template \"{path}\" does not exist (no {path}.json in the resource folder)");
        var (file, root) = source!.Value;
        if (root.ValueKind != JsonValueKind.Object) Fail(where, $"template \"{path}\": {file} must be a JSON object (the root entity)");
        return (path!, file, root);
    }

    /// <summary>The name of an instance without one of its own: the nested root's "name", else the nested file's name.</summary>
    private string InstanceName(JsonElement json, string where)
    {
        var (path, _, root) = NestedSource(json, where);
        // The nested root may itself be an unnamed instance, so the search goes one template
        // deeper. If "A/Big" is only {"template": "C/Box"} and "C/Box" has no name, the result is
        // "Box". The path is pushed meanwhile because this runs before ReadInstance expands
        // anything, and a cycle would otherwise recurse without end.
        if (root.TryGetProperty("template", out _) && !root.TryGetProperty("name", out _))
        {
            _nesting.Add(path);
            try { return InstanceName(root, where); }
            finally { _nesting.RemoveAt(_nesting.Count - 1); }
        }
        return ReadName(root, path[(path.LastIndexOf('/') + 1)..], where)!;
    }

    /// <summary>
    /// "set": <c>{"Path/From/Instance": {"active": false, "position": [..], "ComponentType": {"field": value}}}</c>.
    /// "." is the instance root. A path segment "Name#2" is the third child called Name; "Type#1" the second
    /// component of that type. A field set replaces the whole value (a record or list is not merged).
    /// </summary>
    private void ReadSet(JsonElement set, Entity instance, string entityPath, string where, Scope scope)
    {
        if (set.ValueKind != JsonValueKind.Object) Fail(where, "\"set\" must be an object of entity paths");
        foreach (var target in set.EnumerateObject())
        {
            var at = $"{where}, set \"{target.Name}\"";
            var entity = FindPath(instance.Transform, target.Name)?.Entity;
            if (entity is null) Fail(at, $"no entity \"{target.Name}\" in this instance of the template");
            if (target.Value.ValueKind != JsonValueKind.Object) Fail(at, "must be an object of entity keys and component types");
            foreach (var p in target.Value.EnumerateObject())
            {
                // Entity keys are applied together after this loop, through ReadLayer and
                // ReadPose.
                if (SetEntityKeys.Contains(p.Name)) continue;
                var component = FindComponent(entity!, p.Name, at);
                if (p.Value.ValueKind != JsonValueKind.Object) Fail($"{at}, {p.Name}", "must be an object of fields");
                // "enabled" takes effect at once, and ReadFields later skips it. The remaining
                // fields wait in the queue, because their references may point at entities not
                // created yet.
                foreach (var f in p.Value.EnumerateObject())
                {
                    if (f.Name == "type") Fail($"{at}, {p.Name}", "\"type\" cannot be changed by \"set\"");
                    if (f.Name == "enabled") component.SetEnabledSilently(ReadBool(f.Value, $"{at}, {p.Name}, \"enabled\""));
                }
                // The scope is that of the file holding the "set", so a reference in an override
                // starts from that file's root and not from the nested one. Inner overrides are
                // queued during the nested read, hence earlier: if the inner "set" gives 2 and the
                // outer 5, both are applied in that order and 5 remains.
                _overrides.Add(new Body(component, p.Value, $"{at}, component {p.Name}", scope));
            }
            if (target.Value.TryGetProperty("layer", out var layer)) entity!.Layer = ReadLayer(layer, at);
            ReadPose(target.Value, entity!, at, scope);
        }
    }

    /// <summary>"remove": an array of entity paths from the instance root (with "Name#k" as in "set"), dropped with their subtrees.</summary>
    private void ReadRemove(JsonElement remove, Entity instance, string where)
    {
        if (remove.ValueKind != JsonValueKind.Array) Fail(where, "\"remove\" must be an array of entity paths");
        // All paths are looked up before anything is detached, so that "#k" counts stay put. With
        // two children called Crate, ["Crate#0", "Crate#1"] removes both; detaching at once would
        // leave a single Crate and the second path would find nothing.
        var doomed = new List<Transform>();
        foreach (var item in remove.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) Fail(where, $"\"remove\": expected an entity path, got {JsonText.Describe(item)}");
            var path = item.GetString()!;
            // The instance root cannot be removed, so "." and an empty path are reported like an
            // entity that was not found.
            var found = path is "." or "" ? null : FindPath(instance.Transform, path);
            if (found is null) Fail(where, $"\"remove\": no entity \"{path}\" under this instance of the template");
            doomed.Add(found!);
        }
        foreach (var t in doomed) t.DetachFromParentSilently();
    }

    private Component FindComponent(Entity entity, string key, string where)
    {
        var name = key;
        int nth = 0;
        int hash = key.LastIndexOf('#');
        // NumberStyles.None accepts digits only, with no sign or spaces. When the part after '#'
        // is not such a number, the whole key is tried as a type name.
        if (hash > 0 && int.TryParse(key.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var k))
        {
            name = key[..hash];
            nth = k;
        }
        var type = ComponentTypes.Find(name, out var error);
        if (type is null) Fail(where, $"\"{key}\" is neither an entity key ({string.Join(", ", SetEntityKeys)}) nor a component type: {error}");
        // The counter goes down only on a component of the type, derived types included. For
        // "Light#1" on [Light, Door, Light], the first Light lowers it from 1 to 0, Door is passed
        // over and the second Light is returned.
        foreach (var c in entity.ComponentList)
            if (type!.IsInstanceOfType(c) && nth-- == 0) return c;
        return Fail<Component>(where, $"the entity has no {(hash > 0 ? $"component {key}" : type!.Name)}");
    }

    /// <summary>A descendant by a path of names; a segment "Name#k" is the k-th child of that name (from 0) when no child is called exactly that.</summary>
    internal static Transform? FindPath(Transform from, string path)
    {
        // Returns null when a segment matches nothing, including an index past the last child of
        // that name, and leaves the message to the caller. "." segments are skipped, so "." alone
        // gives the starting transform.
        var current = from;
        foreach (var part in path.Split('/'))
        {
            if (part == ".") continue;
            Transform? next = null;
            foreach (var c in current.ChildList)
                if (c.Name == part) { next = c; break; }
            // The index form is tried only after the exact name has failed, so a child really
            // called "Door#1" wins over the second child called Door.
            int hash = part.LastIndexOf('#');
            if (next is null && hash > 0 && int.TryParse(part.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var nth))
            {
                var name = part[..hash];
                foreach (var c in current.ChildList)
                    if (c.Name == name && nth-- == 0) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    private void AddComponent(JsonElement json, Entity entity, string where, Scope scope)
    {
        if (json.ValueKind != JsonValueKind.Object) Fail(where, "must be an object with a \"type\"");
        if (!json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            Fail(where, "has no \"type\" text");
        // Once the type is found, the index in the location text gives way to the type's name:
        // "component 0" becomes "component Light". ReadComponents always puts ", component" in
        // that text, and the last occurrence is cut because an entity name could contain the same
        // words.
        var name = typeName.GetString()!;
        var type = ComponentTypes.Find(name, out var error);
        if (type is null) Fail(where, error!);
        where = $"{where[..where.LastIndexOf(", component", StringComparison.Ordinal)]}, component {type!.Name}";
        var create = FieldAccessors.Constructor(type);
        if (create is null) Fail(where, "has no parameterless constructor");
        var component = (Component)create!();
        // Set before the component joins the entity, so it is attached already in its authored
        // state.
        if (json.TryGetProperty("enabled", out var enabled)) component.SetEnabledSilently(ReadBool(enabled, where + ", \"enabled\""));
        entity.AddComponent(component);
        // Only queued here, since its references may point to entities further on in the JSON.
        // ReadBody starts from the component's entity, so the component must be attached by then.
        _components.Add(new Body(component, json, where, scope));
    }

    /// <summary>
    /// Serves both components and nested record values. Members are assigned in the order written,
    /// and those not mentioned keep what they already hold.
    /// </summary>
    private void ReadFields(object target, JsonElement json, string where, Scope scope)
    {
        var members = AuthoredMembers.Of(target.GetType());
        foreach (var p in json.EnumerateObject())
        {
            // AddComponent and ReadSet have already dealt with these two keys. In a record they
            // are ordinary member names.
            if (target is Component && p.Name is "type" or "enabled") continue;
            if (!members.TryGetValue(p.Name, out var member))
            {
                string? hint = null;
                // Suggests a member that differs only in case or lacks the "m_" prefix: "speed"
                // leads to "Speed" or "m_speed".
                foreach (var k in members.Keys)
                    if (string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase) || string.Equals(k, "m_" + p.Name, StringComparison.OrdinalIgnoreCase)) hint = k;
                Fail(where, $"{target.GetType().Name} has no field or settable property \"{p.Name}\"" + (hint is null ? "" : $" (did you mean \"{hint}\"?)"));
            }
            var value = ReadValue(p.Value, member!.Type, $"{where}, field {p.Name}", scope);
            // A setter may reject the value. Reflection wraps what a setter throws in
            // TargetInvocationException, so the inner message is the one worth showing.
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

    private object? ReadValue(JsonElement e, Type t, string where, Scope scope)
    {
        // Links are recognised before the type is looked at, so an object with a "ref" or "res"
        // key is treated as a link even where a record is expected.
        if (e.ValueKind == JsonValueKind.Object && TryReadLink(e, out var kind, out var linkPath, where))
            return kind == "ref" ? ResolveRef(linkPath, t, where, scope) : ResolveResource(linkPath, t, where);

        var underlying = Nullable.GetUnderlyingType(t);
        // Null suits reference types and nullable value types. Nullable is unwrapped only after
        // this test, because the underlying type alone would refuse null.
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
        // Covers the remaining numeric primitives such as byte, short and ulong by way of decimal.
        // 300 for a byte overflows in ChangeType, while a number beyond decimal's range already
        // fails in GetDecimal; both end in the same message.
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
        // A rotation is written as three Euler angles, not as four quaternion components.
        if (t == typeof(Quaternion)) { var v = ReadFloats(e, 3, 3, where); return MathUtil.Euler(v[0], v[1], v[2]); }
        if (t == typeof(Color)) return ReadColor(e, where);

        if (t.IsArray && t.GetArrayRank() == 1)
        {
            Expect(e, JsonValueKind.Array, "an array", where);
            var element = t.GetElementType()!;
            var array = Array.CreateInstance(element, e.GetArrayLength());
            int k = 0;
            // Each item is read with its index added to the location, so an error reads like
            // "field points[2]". Recursion also handles arrays of arrays and lists of records.
            foreach (var item in e.EnumerateArray()) { array.SetValue(ReadValue(item, element, $"{where}[{k}]", scope), k); k++; }
            return array;
        }
        // Only List<T> itself matches, not interfaces or derived lists. It also implements the
        // non-generic IList, which allows adding without knowing T at compile time.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            Expect(e, JsonValueKind.Array, "an array", where);
            var element = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            int k = 0;
            foreach (var item in e.EnumerateArray()) list.Add(ReadValue(item, element, $"{where}[{k++}]", scope));
            return list;
        }
        // Valid links and null have returned by now, so a value arriving here has the wrong form,
        // such as a bare path string. This branch and the next show the author the form to write.
        if (t == typeof(Entity) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t))
            return Fail<object>(where, $"expected a reference {{\"ref\": \"Child/Grandchild\"}} to a {t.Name}, got {JsonText.Describe(e)}");
        if (_store.IsResourceType(t))
            return Fail<object>(where, $"expected a resource {{\"res\": \"Folder/Name\"}} for a {t.Name}, got {JsonText.Describe(e)}");
        if (TypeShape.IsRecordType(t))
        {
            Expect(e, JsonValueKind.Object, $"an object (a {t.Name})", where);
            // A new record is built for each value, so members left out fall back to its defaults.
            // A struct stays boxed as object, so ReadFields changes this very box and not a copy.
            var record = t.IsValueType ? Activator.CreateInstance(t)! : FieldAccessors.Constructor(t)!();
            ReadFields(record, e, where, scope);
            return record;
        }
        return Fail<object>(where, $"fields of type {t.Name} cannot be set from a template");
    }

    private bool TryReadLink(JsonElement e, out string kind, out string path, string where)
    {
        kind = path = "";
        // False means an ordinary object, which ReadValue goes on to read by type. Once either key
        // is present, anything but a single text member is an error; "ref" and "res" together
        // count 2 and fail.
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

    private object ResolveRef(string path, Type t, string where, Scope scope)
    {
        // "./Door" is the same as "Door", and "./" becomes an empty path, which means the scope's
        // root. The lookup needs the finished tree, so it may run only once all entities have been
        // read and removals made.
        var p = path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
        var target = p is "." or "" ? scope.Root : FindPath(scope.Root, p);
        if (target is null)
            return Fail<object>(where, $"broken reference \"{path}\": no entity at that path under the "
                + (Outermost(scope) ? "template root" : $"root of {scope.File} (the instance \"{scope.Root.Path}\")"));
        // Fields of these general types receive the entity itself; a component has to be asked for
        // through a component or interface type.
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
        // Checked first so that a field of the wrong type is reported as such and not as a missing
        // resource.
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

    /// <summary>The entity's "name"; without one, <paramref name="fallback"/>, or for a template instance (null fallback) the nested root's name.</summary>
    private string? ReadName(JsonElement json, string? fallback, string where)
    {
        // Only template instances arrive with a null fallback, which InstanceName's call to
        // NestedSource depends on.
        if (!json.TryGetProperty("name", out var n)) return fallback ?? InstanceName(json, where);
        if (n.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(n.GetString())) Fail(where, "\"name\" must be a non-empty text");
        var name = n.GetString()!;
        // FindPath splits at '/', so a name containing one could not be reached by any path.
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

    /// <summary>
    /// Accepts between min and max items; only colours use a real range, 3 or 4. One item that is
    /// not a number fails the whole array.
    /// </summary>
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
            // Each part is checked by name because Enum.Parse would also accept digits in the
            // text. "Left, Right" passes when both are members, and Parse combines them. A JSON
            // number goes through ToObject instead and need not match a member.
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
        // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Returns the element it checked, so the typed getter can be chained straight onto the call.
    /// </summary>
    private JsonElement Expect(JsonElement e, JsonValueKind kind, string what, string where)
    {
        if (e.ValueKind != kind) Fail(where, $"expected {what}, got {JsonText.Describe(e)}");
        return e;
    }

    /// <summary>
    /// The compiler does not know that this never returns, hence the null-forgiving marks after
    /// checks that call it.
    /// </summary>
    private void Fail(string where, string problem) => throw new ContentException(_file, $"{where}: {problem}");

    /// <summary>
    /// For places that need a value, such as a conditional branch or a return; T only satisfies the
    /// expression's type.
    /// </summary>
    private T Fail<T>(string where, string problem) => throw new ContentException(_file, $"{where}: {problem}");
}
