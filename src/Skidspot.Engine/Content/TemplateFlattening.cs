using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>
/// A canonical text of an entity tree, one line per entity, component and field: what two templates must
/// share to build the same thing, however they are written (nested templates expanded, numbers as loaded).
/// Entities are named by their path, with "#k" for the k-th of same-named siblings; poses are exact;
/// every field a clone copies is listed unless it holds what a fresh component of that type holds;
/// references inside the tree are paths, resources their paths. Used to prove that a rewritten template
/// builds exactly what the old one did.
/// </summary>
public static class TemplateFlattening
{
    private const int MaxDepth = 12;

    /// <summary>The canonical text of the tree under <paramref name="root"/>.</summary>
    public static string Describe(Entity root)
    {
        var paths = new Dictionary<Transform, string>();
        Name(root.Transform, ".", paths);
        var sb = new StringBuilder();
        Entity(root.Transform, paths, sb);
        return sb.ToString();
    }

    /// <summary>SHA-256 of <see cref="Describe"/>, in lower-case hex.</summary>
    public static string Digest(Entity root) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Describe(root))));

    private static void Name(Transform t, string path, Dictionary<Transform, string> paths)
    {
        paths[t] = path;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in t.ChildList)
        {
            int count = 0;
            foreach (var other in t.ChildList) if (other.Name == c.Name) count++;
            seen.TryGetValue(c.Name, out var k);
            seen[c.Name] = k + 1;
            var own = count > 1 ? $"{c.Name}#{k}" : c.Name;
            Name(c, path == "." ? own : path + "/" + own, paths);
        }
    }

    private static void Entity(Transform t, Dictionary<Transform, string> paths, StringBuilder sb)
    {
        var e = t.Entity;
        sb.Append(paths[t]).Append(" layer ").Append(e.Layer).Append(e.ActiveSelf ? "" : " inactive")
            .Append(" at ").Append(Value(t.LocalPosition, paths, 0))
            .Append(" turned ").Append(Value(t.LocalRotation, paths, 0))
            .Append(" scaled ").Append(Value(t.LocalScale, paths, 0)).Append('\n');
        foreach (var c in e.ComponentList)
        {
            var type = c.GetType();
            sb.Append("  ").Append(type.FullName).Append(c.Enabled ? "" : " disabled").Append('\n');
            var fresh = FieldAccessors.Constructor(type)?.Invoke();
            foreach (var f in FieldPlan.CopiedFields(type))
            {
                var text = Value(f.GetValue(c), paths, 0);
                if (fresh is not null && text == Value(f.GetValue(fresh), paths, 0)) continue;
                sb.Append("    ").Append(f.DeclaringType!.Name).Append('.').Append(f.Name).Append(" = ").Append(text).Append('\n');
            }
        }
        foreach (var child in t.ChildList) Entity(child, paths, sb);
    }

    private static string Value(object? v, Dictionary<Transform, string> paths, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return System.Text.Json.JsonSerializer.Serialize(s);
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable when v.GetType().IsPrimitive || v is decimal || v.GetType().IsEnum:
                return ((IFormattable)v).ToString(null, CultureInfo.InvariantCulture);
            case bool b: return b ? "true" : "false";
            case Entity e: return "@" + Where(e.Transform, paths);
            case Transform tr: return "@" + Where(tr, paths) + " (Transform)";
            case Component c: return "@" + Where(c.Entity.Transform, paths) + " (" + c.GetType().Name + ")";
            case Template t: return "res:" + t.Path;
            case Sprite s: return "res:" + s.Path;
            case AudioClip a: return "res:" + a.Path;
            case TextAsset x: return "res:" + x.Path;
            case AnimationClip clip: return "res:" + clip.Path;
            case Delegate: return "delegate";
        }
        if (depth >= MaxDepth) return "…";
        var type = v.GetType();
        if (v is IDictionary dict)
        {
            var entries = new List<string>();
            foreach (DictionaryEntry de in dict) entries.Add(Value(de.Key, paths, depth + 1) + ": " + Value(de.Value, paths, depth + 1));
            entries.Sort(StringComparer.Ordinal);
            return "{" + string.Join(", ", entries) + "}";
        }
        if (v is IEnumerable items)
        {
            var parts = new List<string>();
            foreach (var item in items) parts.Add(Value(item, paths, depth + 1));
            return "[" + string.Join(", ", parts) + "]";
        }
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var f in FieldPlan.CopiedFields(type))
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(f.Name).Append(": ").Append(Value(f.GetValue(v), paths, depth + 1));
        }
        return sb.Append('}').ToString();
    }

    private static string Where(Transform t, Dictionary<Transform, string> paths) =>
        paths.TryGetValue(t, out var p) ? p : "outside:" + t.Path;
}
