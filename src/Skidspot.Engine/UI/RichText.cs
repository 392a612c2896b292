/*
 * Scans a label once from left to right, dropping recognised tags and copying every other
 * character along with the colour in force at that point. Parse drives the scan and owns the
 * colour state. It hands each bracketed run to TryTag, which updates that state by reference and
 * asks TryColor to read colour values. Strip runs the same scan and keeps only the text. No state
 * outlives a call, and the text and colour lists stay equal in length.
 */
using System.Text;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.UI;

/// <summary>
/// Reads a label's markup into plain text and one colour per character. Understood tags:
/// <c>&lt;color=#RGB[A]&gt;</c> / <c>&lt;color=name&gt;</c> … <c>&lt;/color&gt;</c> (nested), and <c>&lt;b&gt;</c>,
/// <c>&lt;i&gt;</c>, <c>&lt;size=N&gt;</c> with their closing tags, which are dropped (the game uses one bold face).
/// Anything else between angle brackets stays as written.
/// </summary>
public static class RichText
{
    /// <summary>Fills <paramref name="plain"/> and <paramref name="colors"/> (one per character of the plain text).</summary>
    public static void Parse(ReadOnlySpan<char> text, Color baseColor, StringBuilder plain, List<Color> colors)
    {
        plain.Clear();
        colors.Clear();
        Span<Color> stack = stackalloc Color[16];
        int depth = 0;
        var current = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // The search runs on a slice, so i + 1 is added back: in "a<b>c", i is 1, found is
                // 1 and close is 3.
                int found = text[(i + 1)..].IndexOf('>');
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i)
                {
                    var tag = text.Slice(i + 1, close - i - 1);
                    if (TryTag(tag, baseColor, ref current, stack, ref depth))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // A rejected tag loses only its "<" here, and scanning resumes at the next character,
            // so "<<b>" yields "<" and still drops the inner tag.
            plain.Append(ch);
            colors.Add(current);
            i++;
        }
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        Parse(text, Color.White, sb, new List<Color>(text.Length));
        return sb.ToString();
    }

    /// <summary>
    /// True means the tag is dropped from the text; on false the colour state is untouched.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Color baseColor, ref Color current, Span<Color> stack, ref int depth)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || tag.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase)
            || tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            return true;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase)) return true;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag with nothing open is dropped too, which keeps depth from going
            // negative.
            if (depth == 0) return true;
            // With red then blue open, depth falls from 2 to 1 and stack[0], red, returns; the
            // next close restores the base colour.
            current = --depth == 0 ? baseColor : stack[depth - 1];
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim('"');
            if (!TryColor(value, out var c)) return false;
            // Alpha multiplies, so a faded label fades its coloured words too: 0.5 under a base of
            // 0.5 gives 0.25.
            c = c with { A = c.A * baseColor.A };
            if (depth < stack.Length) stack[depth++] = c;
            current = c;
            return true;
        }
        return false;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits gain an opaque alpha byte, so FF8000 becomes FF8000FF and both lengths
            // unpack alike.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (value.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            default: return false;
        }
    }
}
