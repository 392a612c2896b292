using System.Globalization;
using System.Text.Json;

namespace Skidspot.Tools.LevelCheck;

/// <summary>
/// The table of winning aims that the level tests read: per sub-level (car, in a boss arena) the middle of
/// its widest run of parking aims at the prompt release, and all of its parking aims. Written by
/// <c>level-check --write-aims FILE</c>, so the tests follow the levels as the checker sees them.
/// </summary>
public static class WinningAims
{
    public const string DefaultFile = "tests/Skidspot.Game.Tests/level/WinningAims.json";

    public readonly record struct Entry(string Level, int SubLevel, float Aim, string Aims);

    public static void Write(string _file, IEnumerable<SubLevelReport> _reports, float _hold)
    {
        using var stream = File.Create(_file);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteString("about", "Winning aims at the prompt release, written by `Skidspot.Tools level-check --write-aims`; do not edit by hand.");
        w.WriteNumber("hold", _hold);
        w.WriteStartArray("subLevels");
        foreach (var r in _reports)
        {
            var prompt = r.AtMoment(0);
            w.WriteStartObject();
            w.WriteString("level", r.Level);
            w.WriteNumber("subLevel", r.SubLevel);
            w.WriteNumber("aim", Math.Round(SubLevelReport.MiddleOfWidestRange(prompt), 3));
            w.WriteString("aims", SubLevelReport.Ranges(prompt));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static List<Entry> Read(string _file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(_file));
        var entries = new List<Entry>();
        foreach (var e in doc.RootElement.GetProperty("subLevels").EnumerateArray())
            entries.Add(new Entry(e.GetProperty("level").GetString()!, e.GetProperty("subLevel").GetInt32(),
                (float)e.GetProperty("aim").GetDouble(), e.GetProperty("aims").GetString()!));
        return entries;
    }
}
