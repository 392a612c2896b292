using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Window;

/// <summary>
/// The real window driven by the X server's pointer (xdotool), the way a player's mouse or a remote
/// desktop moves it: the script only watches. An absolute jump of the pointer with the button held must
/// bend the dots, and the car launched on release must run along the dots last drawn.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class WindowInputTests : GameTest
{
    private static Vector2 Xz(JsonElement p) => new(p[0].GetSingle(), p[2].GetSingle());

    [WindowTheory]
    [InlineData("absolute", 540, 960)]
    [InlineData("absolute", 1280, 720)] // the portrait column in a landscape window
    public void Held_pointer_moved_bends_the_dots_and_the_car_follows_them(string _move, int _width, int _height)
    {
        var script = new StringBuilder("ads consent not-applies\npref set LastDate string 2999-01-01T00:00:00\n");
        for (int i = 0; i < 70; i++) script.Append("wait 0.25\ndump\n");
        var scriptPath = PathOf("watch.txt");
        File.WriteAllText(scriptPath, script.ToString());

        // The play area: the whole window when portrait, a centred 9:16 column when wider.
        int playW = Math.Min(_width, (int)MathF.Round(_height * 9f / 16f)), left = (_width - playW) / 2;
        string F(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
        string startX = F(left + playW * 0.5f), y = F(_height * 0.75f), endX = F(left + playW * 0.22f);
        string move = _move == "absolute"
            ? $"xdotool mousemove --window \"$w\" {endX} {y}"
            : "for i in $(seq 1 6); do xdotool mousemove_relative -- " + F(-(playW * 0.28f) / 6f) + " 0; sleep 0.05; done";
        var run = WindowRunner.RunShell($$"""
            set -e
            $HOST --window {{_width}}x{{_height}} --prefs '{{PathOf("prefs.json")}}' --seed 1 --script '{{scriptPath}}' > '{{PathOf("out.txt")}}' &
            pid=$!
            for i in $(seq 1 100); do w=$(xdotool search --onlyvisible --name "^Skidspot$" | tail -1 || true); [ -n "$w" ] && break; sleep 0.1; done
            # Until the level is on screen (the script's dumps say so), then hold, move and release.
            for i in $(seq 1 300); do grep -q '"scene":"GameScene"' '{{PathOf("out.txt")}}' 2>/dev/null && break; sleep 0.1; done
            sleep 1
            xdotool mousemove --window "$w" {{startX}} {{y}}
            sleep 0.2
            xdotool mousedown 1
            sleep 0.5
            {{move}}
            sleep 1.2
            xdotool mouseup 1
            wait $pid
            """);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");

        JsonElement? dots = null;
        Vector2 start = default;
        var path = new List<Vector2>();
        foreach (var line in File.ReadLines(PathOf("out.txt")))
        {
            if (!line.StartsWith('{')) continue;
            var d = JsonDocument.Parse(line).RootElement;
            if (d.GetProperty("car") is { ValueKind: JsonValueKind.Object } car)
            {
                if (!car.GetProperty("launched").GetBoolean())
                {
                    if (d.GetProperty("trajectory") is { ValueKind: JsonValueKind.Array } t && t.GetArrayLength() > 5)
                    {
                        dots = t.Clone();
                        start = Xz(car.GetProperty("position"));
                    }
                }
                else if (!car.GetProperty("stopped").GetBoolean())
                {
                    path.Add(Xz(car.GetProperty("position")));
                }
            }
        }
        Assert.True(dots is not null, "no dots were drawn while the button was held\n" + run.Errors);
        // The path runs from where the car stood to the last dot.
        var points = dots!.Value.EnumerateArray().Select(Xz).Prepend(start).ToList();
        // Slid to the left: the dots bend left.
        Assert.True(points.Skip(1).Min(p => p.X) < -1.5f, $"the dots did not bend: {string.Join(" ", points.Take(6))}");
        Assert.True(path.Count >= 2, $"the car was not seen moving ({path.Count} samples)");
        foreach (var p in path)
        {
            float best = float.MaxValue;
            for (int i = 1; i < points.Count; i++) best = MathF.Min(best, DistanceToSegment(p, points[i - 1], points[i]));
            Assert.True(best < 1.5f, $"the car at {p} is {best:F2} m off the dots it was launched on");
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
