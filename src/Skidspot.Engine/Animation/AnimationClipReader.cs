/*
 * Turns the JSON bytes of one animation clip into an AnimationClip, and ends the read with a
 * ContentException at the first problem it finds. Read takes the clip's length first, because
 * ReadTrack and ReadEvent pass it to ReadTime, which holds key and event times within it. The
 * smaller readers check a value's JSON kind before taking it. The "where" text grows on the way
 * down, as in "track 0, key 2", so that a message points at the spot. No state is kept between
 * calls.
 */
using System.Numerics;
using System.Text.Json;
using Skidspot.Engine.Content;

namespace Skidspot.Engine.Animation;

/// <summary>Reads an animation clip's JSON (format in docs/TEMPLATES.md); problems name the file and the spot.</summary>
internal static class AnimationClipReader
{
    /// <summary>
    /// CheckKeys refuses names outside these lists, with case counting, so a newly supported key
    /// must be added here as well as read.
    /// </summary>
    private static readonly string[] ClipKeys = ["length", "loop", "tracks", "events"];
    private static readonly string[] TrackKeys = ["path", "property", "keys"];
    private static readonly string[] KeyKeys = ["time", "value", "interpolation"];
    private static readonly string[] EventKeys = ["time", "function", "argument"];

    /// <summary>
    /// The path becomes the clip's own Path; the file name serves parsing and error messages.
    /// </summary>
    public static AnimationClip Read(string path, string file, byte[] bytes)
    {
        // Elements taken from the document are valid only until it is disposed on return, so the
        // clip is built from numbers and strings copied out of them.
        using var doc = JsonText.Parse(file, bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Fail(file, "the clip", "must be a JSON object");
        CheckKeys(file, root, ClipKeys, "the clip");
        if (!root.TryGetProperty("length", out var lengthJson) || lengthJson.ValueKind != JsonValueKind.Number)
            throw Fail(file, "the clip", "needs a \"length\" in seconds");
        float length = lengthJson.GetSingle();
        // The same rule as AnimationClip's constructor, tested here first so that the failure
        // names the file. A length of 0 is allowed; a literal too large for a float, such as
        // 1e999, can read as infinity and is refused.
        if (!(length >= 0f) || float.IsInfinity(length)) throw Fail(file, "the clip", $"\"length\" must be 0 or more, got {length}");
        bool loop = root.TryGetProperty("loop", out var loopJson) && ReadBool(file, loopJson, "the clip, \"loop\"");

        // A missing "tracks" or "events" leaves its list empty, while an explicit null is refused
        // as not being an array.
        var tracks = new List<AnimationTrack>();
        if (root.TryGetProperty("tracks", out var tracksJson))
        {
            if (tracksJson.ValueKind != JsonValueKind.Array) throw Fail(file, "the clip", "\"tracks\" must be an array");
            int index = 0;
            foreach (var t in tracksJson.EnumerateArray()) tracks.Add(ReadTrack(file, t, length, $"track {index++}"));
        }

        var events = new List<AnimationEvent>();
        if (root.TryGetProperty("events", out var eventsJson))
        {
            if (eventsJson.ValueKind != JsonValueKind.Array) throw Fail(file, "the clip", "\"events\" must be an array");
            int index = 0;
            // Events may be written in any order, since AnimationClip sorts them by time; track
            // keys may not.
            foreach (var e in eventsJson.EnumerateArray()) events.Add(ReadEvent(file, e, length, $"event {index++}"));
        }
        return new AnimationClip(path, length, loop, tracks, events);
    }

    private static AnimationTrack ReadTrack(string file, JsonElement json, float length, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(file, where, "must be an object");
        CheckKeys(file, json, TrackKeys, where);
        // Without a path the track animates the animator's own entity.
        var path = json.TryGetProperty("path", out var p) ? ReadText(file, p, where + ", \"path\"") : ".";
        if (!json.TryGetProperty("property", out var propJson) || propJson.ValueKind != JsonValueKind.String)
            throw Fail(file, where, "needs a \"property\": position, rotation, scale, active or alpha");
        var property = propJson.GetString() switch
        {
            "position" => TrackProperty.Position,
            "rotation" => TrackProperty.Rotation,
            "scale" => TrackProperty.Scale,
            "active" => TrackProperty.Active,
            "alpha" => TrackProperty.Alpha,
            var other => throw Fail(file, where, $"unknown property \"{other}\" (position, rotation, scale, active or alpha)"),
        };
        if (!json.TryGetProperty("keys", out var keysJson) || keysJson.ValueKind != JsonValueKind.Array || keysJson.GetArrayLength() == 0)
            throw Fail(file, where, "needs a non-empty \"keys\" array");

        var keys = new List<AnimationKey>();
        int index = 0;
        // Starts below any time so that the first key passes. Equal times are allowed and make a
        // jump: with keys at 0, 1, 1 and 2, the value blends towards the second key and switches
        // to the third at 1.
        float previous = float.NegativeInfinity;
        foreach (var k in keysJson.EnumerateArray())
        {
            var at = $"{where}, key {index++}";
            if (k.ValueKind != JsonValueKind.Object) throw Fail(file, at, "must be an object");
            CheckKeys(file, k, KeyKeys, at);
            float time = ReadTime(file, k, length, at);
            if (time < previous) throw Fail(file, at, $"time {time} comes before the previous key's {previous}; keys must be in time order");
            previous = time;
            if (!k.TryGetProperty("value", out var v)) throw Fail(file, at, "needs a \"value\"");
            // The property decides the JSON form. Scalars go into X, and a true becomes 1, which
            // the animator tests against 0.5.
            var value = property switch
            {
                TrackProperty.Active => new Vector3(ReadBool(file, v, at + ", \"value\"") ? 1f : 0f, 0f, 0f),
                TrackProperty.Alpha => new Vector3(ReadNumber(file, v, at + ", \"value\""), 0f, 0f),
                _ => ReadVector(file, v, at + ", \"value\""),
            };
            var interpolation = KeyInterpolation.Linear;
            if (k.TryGetProperty("interpolation", out var i))
            {
                // A value that is not a string becomes null here and so reaches the same failure
                // as an unknown word.
                interpolation = (i.ValueKind == JsonValueKind.String ? i.GetString() : null) switch
                {
                    "linear" => KeyInterpolation.Linear,
                    "smooth" => KeyInterpolation.Smooth,
                    "step" => KeyInterpolation.Step,
                    _ => throw Fail(file, at, $"\"interpolation\" is linear, smooth or step, got {JsonText.Describe(i)}"),
                };
            }
            keys.Add(new AnimationKey(time, value, interpolation));
        }
        return new AnimationTrack(path, property, keys.ToArray());
    }

    private static AnimationEvent ReadEvent(string file, JsonElement json, float length, string where)
    {
        if (json.ValueKind != JsonValueKind.Object) throw Fail(file, where, "must be an object");
        CheckKeys(file, json, EventKeys, where);
        float time = ReadTime(file, json, length, where);
        // Only an empty name is refused; one that matches no method when the animator binds the
        // clip simply calls nothing.
        if (!json.TryGetProperty("function", out var f) || f.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(f.GetString()))
            throw Fail(file, where, "needs a \"function\": the name of the method to call");
        // Absent and empty differ: null makes the animator prefer a parameterless method, while ""
        // still counts as an argument and prefers the one taking text.
        string? argument = json.TryGetProperty("argument", out var a) ? ReadText(file, a, where + ", \"argument\"") : null;
        return new AnimationEvent(time, f.GetString()!, argument);
    }

    private static float ReadTime(string file, JsonElement json, float length, string where)
    {
        if (!json.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number) throw Fail(file, where, "needs a \"time\" in seconds");
        float time = t.GetSingle();
        // Allows 0.0001 s of rounding past the end, then pulls the time back: with a length of
        // 0.5, 0.50005 becomes 0.5. Playback never goes beyond the length, so an event left later
        // than it would not fire.
        if (time < 0f || time > length + 1e-4f) throw Fail(file, where, $"time {time} lies outside the clip (0 to {length})");
        return Math.Min(time, length);
    }

    /// <summary>
    /// Catches misspelt optional keys, which would otherwise be ignored without a word. A repeated
    /// key passes, and TryGetProperty then takes its last value.
    /// </summary>
    private static void CheckKeys(string file, JsonElement json, string[] allowed, string where)
    {
        foreach (var p in json.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0) throw Fail(file, where, $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", allowed)})");
    }

    private static bool ReadBool(string file, JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fail(file, where, $"expected true or false, got {JsonText.Describe(e)}"),
    };

    private static float ReadNumber(string file, JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Fail(file, where, $"expected a number, got {JsonText.Describe(e)}");

    private static string ReadText(string file, JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(file, where, $"expected a text, got {JsonText.Describe(e)}");

    private static Vector3 ReadVector(string file, JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new float[3];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // Stopping early leaves i below 3, so [1, "a", 3] ends with i at 1 and falls
                // through to the failure.
                if (item.ValueKind != JsonValueKind.Number) break;
                v[i++] = item.GetSingle();
            }
            if (i == 3) return new Vector3(v[0], v[1], v[2]);
        }
        throw Fail(file, where, $"expected an array of 3 numbers, got {JsonText.Describe(e)}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// switch arms and conditional expressions.
    /// </summary>
    private static ContentException Fail(string file, string where, string problem) => new(file, $"{where}: {problem}");
}
