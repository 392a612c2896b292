/*
 * Holds one script line split into words and turns its arguments into numbers on request, throwing
 * a ScriptException that quotes the line when a word does not fit. The accessors index Args
 * directly, so ScriptParser checks the argument count before calling them.
 */
using System.Globalization;

namespace Skidspot.Game.Automation;

/// <summary>One parsed script line.</summary>
public sealed record ScriptCommand(int Line, string Text, string Verb, string[] Args)
{
    public float Float(int i, string what)
    {
        // TryParse accepts "NaN" and "Infinity", so the finite test is what keeps them out.
        if (!float.TryParse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(Line, Text, $"{what} must be a number, not \"{Args[i]}\"");
        return v;
    }

    public double Double(int i, string what)
    {
        if (!double.TryParse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new ScriptException(Line, Text, $"{what} must be a number, not \"{Args[i]}\"");
        return v;
    }

    public int Int(int i, string what)
    {
        // A fraction such as "2.5" or a value beyond the int range fails here too.
        if (!int.TryParse(Args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ScriptException(Line, Text, $"{what} must be a whole number, not \"{Args[i]}\"");
        return v;
    }
}

/// <summary>A faulty script line: the message names the line and says what is wrong.</summary>
public sealed class ScriptException(int line, string text, string problem)
    : Exception($"script line {line}: {problem}: {text}")
{
    public int LineNumber { get; } = line;
}
