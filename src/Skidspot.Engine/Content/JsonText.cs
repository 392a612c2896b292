/*
 * Wraps the JSON parser so that malformed content surfaces as a ContentException carrying a
 * one-based location, with the parser's own exception kept as the inner one.
 */
using System.Text.Json;

namespace Skidspot.Engine.Content;

/// <summary>JSON parsing for resource files: comments and trailing commas allowed, errors with line and position.</summary>
internal static class JsonText
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// The returned document keeps reading from the given array, so the bytes must stay unchanged
    /// while it is in use.
    /// </summary>
    public static JsonDocument Parse(string file, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1, position = (e.BytePositionInLine ?? 0) + 1;
            var reason = e.Message;
            // The parser's message ends with its own zero-based location, which would contradict
            // the one given here.
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut].TrimEnd();
            throw new ContentException(file, $"invalid JSON at line {line}, position {position}: {reason}", e);
        }
    }

    /// <summary>A short description of a JSON value for error messages.</summary>
    public static string Describe(JsonElement e)
    {
        var text = e.GetRawText();
        // Text of 41 characters or more becomes 37 plus three dots, 40 in all.
        if (text.Length > 40) text = text[..37] + "...";
        return e.ValueKind switch
        {
            JsonValueKind.String => "the text " + text,
            JsonValueKind.Number => "the number " + text,
            JsonValueKind.True or JsonValueKind.False => text,
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array " + text,
            _ => "an object " + text,
        };
    }
}
