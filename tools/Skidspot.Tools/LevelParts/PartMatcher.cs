/*
 * Decides whether a part can reproduce a given entity and, if so, builds the instance JSON that
 * does it. A matcher object lives for one attempt: the comparison walks both trees together, pairs
 * up children, and collects field changes, removals and additions in shared accumulators. Any
 * difference that an instance cannot express makes the walk return false, and the half-filled
 * accumulators are discarded with the matcher. After a full walk, the root's own name, pose, layer
 * and active flag are written directly on the instance, followed by the accumulators that are not
 * empty.
 */
using System.Text.Json.Nodes;

namespace Skidspot.Tools.LevelParts;

/// <summary>
/// Expresses an entity written out in full as an instance of a part: the part's tree, changed by "set",
/// "remove" and added "children", building exactly the same entities. Works on the JSON of plain
/// (not nested) trees; references are compared as the paths they resolve to from the level's root.
/// </summary>
public sealed class PartMatcher
{
    private static readonly string[] PoseKeys = ["position", "rotation", "scale"];

    /// <summary>
    /// Path of the entity from the level root; the part's references are resolved against it.
    /// </summary>
    private readonly string _instancePath;
    /// <summary>
    /// Keyed by the entity's address inside the part, with "." for the root; each value holds that
    /// entity's changed properties and component fields.
    /// </summary>
    private readonly JsonObject _set = new();
    private readonly JsonArray _remove = new();
    private readonly JsonArray _children = new();

    private PartMatcher(string instancePath) => _instancePath = instancePath;

    /// <summary>
    /// The instance of <paramref name="part"/> (at resource path <paramref name="partPath"/>) that builds
    /// <paramref name="entity"/>, found at <paramref name="entityPath"/> from the level root under a parent of
    /// layer <paramref name="inheritedLayer"/>; null when the part cannot build it.
    /// </summary>
    public static JsonObject? Match(JsonObject entity, string entityPath, string? inheritedLayer, string partPath, JsonObject part)
    {
        var m = new PartMatcher(entityPath);
        if (!m.Compare(entity, part, ".", inheritedLayer, inheritedLayer, root: true)) return null;

        var instance = new JsonObject { ["template"] = partPath };
        var name = Str(entity, "name") ?? "Entity";
        // A part without a name takes the last segment of its path, so "Rigs/Props/Cone" gives
        // "Cone", while an unnamed entity counts as "Entity".
        var partName = Str(part, "name") ?? partPath[(partPath.LastIndexOf('/') + 1)..];
        if (name != partName) instance["name"] = name;
        foreach (var key in PoseKeys)
        {
            if (entity[key] is { } v)
            {
                // Once the part sets this pose key, the entity's value is written even if the two
                // agree. Otherwise it is written when it differs from the default.
                if (part[key] is not null || !m.Same(v, Default(key), ".")) instance[key] = v.DeepClone();
            }
            else if (part[key] is not null) instance[key] = key == "scale" ? 1 : new JsonArray(0, 0, 0);
        }
        // Effective layers are compared, not written ones: a layer left out on one side and equal
        // to the inherited one on the other is no difference.
        var layer = entity["layer"] is { } l ? Token(l) : inheritedLayer;
        var partLayer = part["layer"] is not null ? Token(part["layer"]) : inheritedLayer;
        if (layer != partLayer) instance["layer"] = entity["layer"]?.DeepClone() ?? JsonNode.Parse(inheritedLayer ?? "0");
        if (Bool(entity, "active") != Bool(part, "active")) instance["active"] = Bool(entity, "active");
        if (m._set.Count > 0) instance["set"] = m._set;
        if (m._remove.Count > 0) instance["remove"] = m._remove;
        if (m._children.Count > 0) instance["children"] = m._children;
        return instance;
    }

    /// <summary>How much an instance writes beyond naming its part and pose: its overrides' length.</summary>
    public static int OverrideSize(JsonObject instance) =>
        (instance["set"] is { } s ? JsonLayout.Inline(s).Length : 0)
        + (instance["remove"] is { } r ? JsonLayout.Inline(r).Length : 0)
        + (instance["children"] is { } c ? JsonLayout.Inline(c).Length : 0);

    /// <summary>
    /// Records what must change at rel, then goes on to the children. The two layers are tracked
    /// separately because entity and part may set them at different depths. For the root, the
    /// caller handles pose, layer and active.
    /// </summary>
    private bool Compare(JsonObject e, JsonObject p, string rel, string? eLayer, string? pLayer, bool root)
    {
        eLayer = e["layer"] is { } el ? Token(el) : eLayer;
        pLayer = p["layer"] is { } pl ? Token(pl) : pLayer;
        var changes = new JsonObject();
        if (!root)
        {
            if (eLayer != pLayer) changes["layer"] = e["layer"]?.DeepClone() ?? JsonNode.Parse(eLayer ?? "0");
            if (Bool(e, "active") != Bool(p, "active")) changes["active"] = Bool(e, "active");
            foreach (var key in PoseKeys)
            {
                if (Same(e[key] ?? Default(key), p[key] ?? Default(key), rel)) continue;
                changes[key] = (e[key] ?? Default(key)).DeepClone();
            }
        }

        var ec = e["components"] as JsonArray ?? new JsonArray();
        var pc = p["components"] as JsonArray ?? new JsonArray();
        // Components are paired by index, so both sides need the same types in the same order;
        // there is no override here that adds or removes one.
        if (ec.Count != pc.Count) return false;
        var typeCount = new Dictionary<string, int>();
        for (int i = 0; i < ec.Count; i++)
        {
            var a = ec[i]!.AsObject();
            var b = pc[i]!.AsObject();
            var type = Str(a, "type")!;
            if (type != Str(b, "type")) return false;
            // nth counts earlier components of the same type and stays 0 for the first. Two of
            // type "Sprite" are addressed as "Sprite" and "Sprite#1".
            typeCount.TryGetValue(type, out var nth);
            typeCount[type] = nth + 1;
            var fields = new JsonObject();
            // An override can replace a field but is not used to unset one. A missing "enabled" is
            // exempt because it reads as true and is compared below.
            foreach (var (key, value) in b)
                if (key != "type" && a[key] is null && key != "enabled") return false; // the part sets what the entity leaves at its default
            if (Bool(a, "enabled") != Bool(b, "enabled")) fields["enabled"] = Bool(a, "enabled");
            foreach (var (key, value) in a)
            {
                if (key is "type" or "enabled") continue;
                // A field the part lacks counts as changed unless its value is null, even if it
                // happens to equal the component's default.
                if (!Same(value, b[key], rel)) fields[key] = value?.DeepClone();
            }
            if (fields.Count > 0) changes[nth == 0 ? type : $"{type}#{nth}"] = fields;
        }
        if (changes.Count > 0) _set[rel] = changes;
        return CompareChildren(e, p, rel, eLayer, pLayer);
    }

    private bool CompareChildren(JsonObject e, JsonObject p, string rel, string? eLayer, string? pLayer)
    {
        var ek = (e["children"] as JsonArray ?? new JsonArray()).Select(n => n!.AsObject()).ToList();
        var pk = (p["children"] as JsonArray ?? new JsonArray()).Select(n => n!.AsObject()).ToList();

        // Longest common subsequence of children: same name, and same position where names repeat.
        int n = ek.Count, m = pk.Count;
        // Cell [i, j] holds the most pairs obtainable from entity children i onward and part
        // children j onward. The extra row and column stay 0 as the end case, so the table is
        // filled backwards.
        var lcs = new int[n + 1, m + 1];
        for (int i = n - 1; i >= 0; i--)
            for (int j = m - 1; j >= 0; j--)
                lcs[i, j] = Pairs(ek[i], pk[j], pk, rel) ? lcs[i + 1, j + 1] + 1 : Math.Max(lcs[i + 1, j], lcs[i, j + 1]);
        // Reads one best pairing off the table from the front. Entity children A, C, D against
        // part children A, B, C pair A and C; B is then removed and D added.
        var matched = new List<(int E, int P)>();
        for (int i = 0, j = 0; i < n && j < m;)
        {
            if (Pairs(ek[i], pk[j], pk, rel) && lcs[i, j] == lcs[i + 1, j + 1] + 1) { matched.Add((i, j)); i++; j++; }
            else if (lcs[i + 1, j] >= lcs[i, j + 1]) i++;
            else j++;
        }

        // Extra children can only be added after the part's own.
        int lastMatchedE = matched.Count == 0 ? -1 : matched[^1].E;
        var matchedE = matched.Select(x => x.E).ToHashSet();
        // With A, X, B against a part's A, B, the unmatched X stands before the last match.
        // Appending it would change the order, so the match fails.
        for (int i = 0; i < n; i++)
        {
            if (matchedE.Contains(i)) continue;
            if (i < lastMatchedE) return false;
        }

        var matchedP = matched.Select(x => x.P).ToHashSet();
        // Addresses count the part's own children as they stand before any removal.
        for (int j = 0; j < m; j++)
            if (!matchedP.Contains(j)) _remove.Add(Join(rel, Address(pk, j)));
        foreach (var (i, j) in matched)
            if (!Compare(ek[i], pk[j], Join(rel, Address(pk, j)), eLayer, pLayer, root: false)) return false;
        for (int i = lastMatchedE + 1; i < n; i++)
        {
            if (rel != ".") return false; // added children go under the instance root only
            _children.Add(ek[i].DeepClone());
        }
        return true;
    }

    /// <summary>
    /// Where the part has the name once, the name is enough and a moved child becomes a position
    /// override. Where it repeats, the position tells the siblings apart and has to agree.
    /// </summary>
    private bool Pairs(JsonObject e, JsonObject p, List<JsonObject> siblings, string rel)
    {
        var name = Str(p, "name") ?? "Entity";
        if ((Str(e, "name") ?? "Entity") != name) return false;
        if (siblings.Count(s => (Str(s, "name") ?? "Entity") == name) == 1) return true;
        return Same(e["position"] ?? Default("position"), p["position"] ?? Default("position"), rel);
    }

    /// <summary>
    /// A repeated name gets a zero-based number on all its bearers: two children "Wheel" become
    /// "Wheel#0" and "Wheel#1", unlike components, whose first keeps the plain type.
    /// </summary>
    private static string Address(List<JsonObject> siblings, int index)
    {
        var name = Str(siblings[index], "name") ?? "Entity";
        int count = 0, nth = 0;
        for (int i = 0; i < siblings.Count; i++)
        {
            if ((Str(siblings[i], "name") ?? "Entity") != name) continue;
            if (i < index) nth++;
            count++;
        }
        return count > 1 ? $"{name}#{nth}" : name;
    }

    private static string Join(string rel, string name) => rel == "." ? name : rel + "/" + name;

    /// <summary>Whether two values build the same thing; a part's reference counts from the instance.</summary>
    private bool Same(JsonNode? a, JsonNode? b, string rel)
    {
        if (a is null || b is null) return a is null && b is null;
        switch (a)
        {
            case JsonObject oa when b is JsonObject ob:
                // The entity's path already counts from the level root, the part's from the
                // instance. For an instance at "Yard/Car", the part's "Door" equals the entity's
                // "Yard/Car/Door".
                if (oa.Count == 1 && ob.Count == 1 && oa["ref"] is JsonValue ra && ob["ref"] is JsonValue rb)
                    return Normalise(ra.GetValue<string>()) == Resolve(rb.GetValue<string>());
                if (oa.Count != ob.Count) return false;
                foreach (var (key, value) in oa)
                    if (!ob.ContainsKey(key) || !Same(value, ob[key], rel)) return false;
                return true;
            case JsonArray xa when b is JsonArray xb:
                if (xa.Count != xb.Count) return false;
                for (int i = 0; i < xa.Count; i++) if (!Same(xa[i], xb[i], rel)) return false;
                return true;
            case JsonValue va when b is JsonValue vb:
                // Numbers read from files compare by value, so 1 and 1.0 agree; other values
                // compare as JSON text.
                if (va.TryGetValue<double>(out var da) && vb.TryGetValue<double>(out var db)) return da == db;
                return va.ToJsonString() == vb.ToJsonString();
            default:
                return false;
        }
    }

    private static string Normalise(string path) => path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;

    private string Resolve(string partRef)
    {
        var p = Normalise(partRef);
        return p is "." or "" ? _instancePath : _instancePath + "/" + p;
    }

    private static JsonNode Default(string key) => key == "scale" ? new JsonArray(1, 1, 1) : new JsonArray(0, 0, 0);

    private static string? Token(JsonNode? n) => n?.ToJsonString();

    private static string? Str(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Only an explicit false gives false; a missing or non-boolean value reads as true, which
    /// suits both "active" and "enabled".
    /// </summary>
    private static bool Bool(JsonObject o, string key) => o[key] is not JsonValue v || !v.TryGetValue<bool>(out var b) || b;
}
