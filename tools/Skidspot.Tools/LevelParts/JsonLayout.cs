/*
 * Parses template JSON into a node tree and prints such a tree back as text. Printing goes through
 * one recursive emitter, which first renders a node on a single line and breaks it up, one child
 * per line, when that line would be too wide. The single-line renderer also serves on its own, as
 * a measure of how much text a node takes.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skidspot.Tools.LevelParts;

/// <summary>Reading and writing template JSON as people read it: short objects and arrays on one line, entities indented.</summary>
public static class JsonLayout
{
    private const int LineWidth = 150;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// A file holding just the literal null parses to a null node and ends in the
    /// InvalidDataException; an array or scalar at the root fails inside AsObject instead.
    /// </summary>
    public static JsonObject Read(string file) =>
        JsonNode.Parse(File.ReadAllText(file), documentOptions: ReadOptions)?.AsObject() ?? throw new InvalidDataException($"{file}: not a JSON object");

    public static string Inline(JsonNode? node) => InlineSafe(node);

    /// <summary>Writes <paramref name="node"/>, keeping the comment lines that head the file now (the tools drop other comments).</summary>
    public static void Write(string file, JsonNode node)
    {
        // The header is collected before the write replaces the file, and leaving the loop closes
        // the lazy reader. A blank line ends the header too.
        var header = new StringBuilder();
        if (File.Exists(file))
            foreach (var line in File.ReadLines(file))
            {
                if (!line.TrimStart().StartsWith("//", StringComparison.Ordinal)) break;
                header.Append(line).Append('\n');
            }
        File.WriteAllText(file, header + Format(node) + "\n");
    }

    public static string Format(JsonNode node)
    {
        var sb = new StringBuilder();
        Emit(node, sb, 0);
        return sb.ToString();
    }

    private static void Emit(JsonNode? node, StringBuilder sb, int indent)
    {
        var inline = InlineSafe(node);
        // The budget shrinks with depth: at indent 2 the padding takes 4 columns, so a node of up
        // to 146 characters stays on one line. The key and comma are not counted. Scalars have
        // nothing to split, so they go out whole at any length.
        if (inline.Length + indent * 2 <= LineWidth || node is not (JsonObject or JsonArray))
        {
            sb.Append(inline);
            return;
        }
        var pad = new string(' ', (indent + 1) * 2);
        if (node is JsonArray array)
        {
            sb.Append("[\n");
            for (int i = 0; i < array.Count; i++)
            {
                sb.Append(pad);
                Emit(array[i], sb, indent + 1);
                sb.Append(i + 1 < array.Count ? ",\n" : "\n");
            }
            sb.Append(new string(' ', indent * 2)).Append(']');
            return;
        }
        var obj = (JsonObject)node!;
        sb.Append("{\n");
        int k = 0;
        foreach (var (key, value) in obj)
        {
            sb.Append(pad).Append(JsonSerializer.Serialize(key, Compact)).Append(": ");
            Emit(value, sb, indent + 1);
            sb.Append(++k < obj.Count ? ",\n" : "\n");
        }
        sb.Append(new string(' ', indent * 2)).Append('}');
    }

    private static string InlineSafe(JsonNode? node)
    {
        switch (node)
        {
            // A JSON null is a null reference in the node tree, so it needs its own case.
            case null: return "null";
            case JsonArray a:
                return "[" + string.Join(", ", a.Select(InlineSafe)) + "]";
            case JsonObject o:
                return o.Count == 0 ? "{}" : "{ " + string.Join(", ", o.Select(p => JsonSerializer.Serialize(p.Key, Compact) + ": " + InlineSafe(p.Value))) + " }";
            default:
                return node.ToJsonString(Compact);
        }
    }
}
