using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Game.Core;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Automation;

/// <summary>
/// The automation dump: the game's state as one line of JSON. Every member is always written, null
/// where the game has nothing for it now.
/// </summary>
public static class StateDump
{
    /// <summary>What the dump reads from play; filled in by the level and car code when they are present.</summary>
    public interface ISource
    {
        string? Template { get; }
        string? LevelType { get; }
        int? SubLevel { get; }
        int? Parts { get; }
        bool TryGetCar(out CarState car);
        void GetTrajectory(List<Vector3> points);
        void GetSpots(List<SpotState> spots);
    }

    public readonly record struct CarState(Vector3 Position, Vector3 Velocity, float Yaw, bool Launched, bool Stopped);

    /// <summary>A parking spot of the level in play: its painted rectangle (width, depth) and whether a car stands in it.</summary>
    public readonly record struct SpotState(string Name, Vector3 Position, float Yaw, Vector2 Size, bool Parked);

    /// <summary>The level controller registers itself here while it is alive.</summary>
    public static ISource? Play { get; set; }


    public static string Write(GameRuntime runtime)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Plain text on standard output, not HTML: keep quotes and Cyrillic readable.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.ActiveScene.Name);
            w.WriteNumber("frame", runtime.Clock.Frame);
            w.WriteNumber("time", Math.Round(runtime.Clock.Elapsed, 4));

            if (GameController.Exists) w.WriteString("state", GameController.Instance.CurrentGameState.ToString());
            else w.WriteNull("state");

            w.WriteNumber("level", runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));

            var play = Play;
            WriteStringOrNull(w, "template", play?.Template);
            WriteStringOrNull(w, "levelType", play?.LevelType);
            WriteIntOrNull(w, "subLevel", play?.SubLevel);
            WriteIntOrNull(w, "parts", play?.Parts);

            if (GameCurrencyController.Exists)
            {
                w.WriteNumber("coins", GameCurrencyController.Instance.GetCurrency);
                w.WriteNumber("keys", GameCurrencyController.Instance.GetKeys);
            }
            else
            {
                w.WriteNull("coins");
                w.WriteNull("keys");
            }

            if (play is not null && play.TryGetCar(out var car))
            {
                w.WriteStartObject("car");
                WriteVector(w, "position", car.Position);
                WriteVector(w, "velocity", car.Velocity);
                WriteFloat(w, "yaw", Math.Round(car.Yaw, 3));
                w.WriteBoolean("launched", car.Launched);
                w.WriteBoolean("stopped", car.Stopped);
                w.WriteEndObject();
            }
            else
            {
                w.WriteNull("car");
            }

            if (play is not null)
            {
                var points = new List<Vector3>();
                play.GetTrajectory(points);
                w.WriteStartArray("trajectory");
                foreach (var p in points) WriteVector(w, null, p);
                w.WriteEndArray();
            }
            else
            {
                w.WriteNull("trajectory");
            }

            if (play is not null)
            {
                var spots = new List<SpotState>();
                play.GetSpots(spots);
                w.WriteStartArray("spots");
                foreach (var spot in spots)
                {
                    w.WriteStartObject();
                    w.WriteString("name", spot.Name);
                    WriteVector(w, "position", spot.Position);
                    w.WriteNumber("yaw", Math.Round(spot.Yaw, 3));
                    w.WriteStartArray("size");
                    w.WriteNumberValue(Math.Round(spot.Size.X, 4));
                    w.WriteNumberValue(Math.Round(spot.Size.Y, 4));
                    w.WriteEndArray();
                    w.WriteBoolean("parked", spot.Parked);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            else
            {
                w.WriteNull("spots");
            }

            w.WriteStartArray("screens");
            var names = new List<string>();
            ScreenMarker.VisibleScreens(names);
            foreach (var n in names) w.WriteStringValue(n);
            w.WriteEndArray();

            // What a press would work on now: a program driving the game taps these by path.
            w.WriteStartArray("buttons");
            var visible = new List<Engine.UI.RectTransform>();
            Engine.UI.UiRaycaster.FindVisible(visible);
            foreach (var rt in visible)
                if (rt.Entity.GetComponent<Engine.UI.Selectable>() is { } control && control.IsInteractable())
                    w.WriteStringValue(rt.Transform.Path);
            w.WriteEndArray();

            w.WriteStartArray("events");
            foreach (var e in GameEvents.Drain()) w.WriteStringValue(e);
            w.WriteEndArray();

            w.WriteStartObject("prefs");
            foreach (var (key, value) in runtime.Prefs.Entries())
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f: WriteFloat(w, key, f); break;
                    default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();

            // "ok", "failing" (writes are not reaching the disk; the game retries) or "memory" (the file could
            // not be opened: nothing of this run is kept).
            var prefs = runtime.Prefs;
            w.WriteString("saving", !prefs.CannotSave ? "ok" : prefs.UnusablePath is not null ? "memory" : "failing");

            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A number, or the strings "NaN", "Infinity" and "-Infinity", which JSON has no number for.</summary>
    private static void WriteFloat(Utf8JsonWriter w, string? name, double value)
    {
        if (double.IsFinite(value))
        {
            if (name is null) w.WriteNumberValue(value);
            else w.WriteNumber(name, value);
            return;
        }
        string text = double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
        if (name is null) w.WriteStringValue(text);
        else w.WriteString(name, text);
    }

    private static void WriteStringOrNull(Utf8JsonWriter w, string name, string? value)
    {
        if (value is null) w.WriteNull(name);
        else w.WriteString(name, value);
    }

    private static void WriteIntOrNull(Utf8JsonWriter w, string name, int? value)
    {
        if (value is null) w.WriteNull(name);
        else w.WriteNumber(name, value.Value);
    }

    private static void WriteVector(Utf8JsonWriter w, string? name, Vector3 v)
    {
        if (name is null) w.WriteStartArray();
        else w.WriteStartArray(name);
        WriteFloat(w, null, Math.Round(v.X, 4));
        WriteFloat(w, null, Math.Round(v.Y, 4));
        WriteFloat(w, null, Math.Round(v.Z, 4));
        w.WriteEndArray();
    }
}
