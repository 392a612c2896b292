/*
 * Runs the built game twice from the game scene, once aiming almost straight to win level one and
 * once aiming far to the side to crash. Each test hands a touch script to RunScript, checks the
 * exit code first so that a failed run reports its error text, and then reads the JSON dumps the
 * script asked for. State fields are checked on single dumps, while the order of events is checked
 * on one list joined from them.
 */
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Play;

/// <summary>The built game, headless in its own process, played by script from the game scene.</summary>
public sealed class PlayLevelTests : GameTest
{
    private static readonly string[] Play = { "--scene", "GameScene", "--seed", "1" };

    /// <summary>
    /// Joins the events in dump order, so positions in the list can be compared even when two
    /// events fall in different dumps.
    /// </summary>
    private static List<string> Events(IEnumerable<JsonElement> _dumps) =>
        _dumps.SelectMany(d => d.GetProperty("events").EnumerateArray().Select(e => e.GetString()!)).ToList();

    [Fact]
    public void Level_one_played_to_its_end_stores_level_two()
    {
        // The second dump comes while the finger is still down, so it shows the aim before launch.
        // The last wait must cover the drive, the parking and the delay before the complete
        // screen.
        const string script = """
            wait 0.1
            dump
            # hold longer than 0.15 s, aim a touch left of straight, release
            touch down 0.5 0.75
            wait 0.3
            touch move 0.49 0.75
            wait 0.3
            dump
            touch up
            wait 4.5
            dump
            """;
        var (r, dumps) = RunScript(script, Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(3, dumps.Count);

        var start = dumps[0];
        Assert.Equal("Velna_level_1", start.GetProperty("template").GetString());
        Assert.Equal(1, start.GetProperty("parts").GetInt32());
        Assert.Contains("PreviewContainer", start.GetProperty("screens").EnumerateArray().Select(s => s.GetString()));

        var aiming = dumps[1];
        Assert.Equal("Game", aiming.GetProperty("state").GetString());
        Assert.False(aiming.GetProperty("car").GetProperty("launched").GetBoolean());
        Assert.True(aiming.GetProperty("trajectory").GetArrayLength() > 10);
        Assert.DoesNotContain("PreviewContainer", aiming.GetProperty("screens").EnumerateArray().Select(s => s.GetString()));

        var events = Events(dumps);
        int launch = events.IndexOf("Launch");
        int park = events.IndexOf("LevelEnd(true)");
        // IndexOf gives -1 for a missing event, so a launch at 0 or later with park beyond it
        // proves both happened, in that order.
        Assert.True(launch >= 0 && park > launch, string.Join(", ", events));
        // The search starts at the parking event, so an earlier GameEnd cannot satisfy it.
        Assert.Equal("GameEnd(true)", events.Skip(park).First(e => e.StartsWith("GameEnd", StringComparison.Ordinal)));
        Assert.DoesNotContain("LevelEnd(false)", events);

        // The win is stored at once; two seconds later the complete screen opens over the finished level.
        var end = dumps[2];
        Assert.Equal(2, end.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
        Assert.Equal("Velna_level_1", end.GetProperty("template").GetString());
        Assert.Contains("CompleteUI", end.GetProperty("screens").EnumerateArray().Select(s => s.GetString()));
    }

    [Fact]
    public void Crash_into_a_border_ends_the_attempt_as_lost()
    {
        // The finger ends 0.45 to the right of where it began, against 0.01 to the left in the
        // winning run. The only dump comes after the reload, so it must supply both the crash
        // events and the restarted level.
        const string script = """
            touch down 0.5 0.75
            wait 0.3
            touch move 0.7 0.75
            wait 0.05
            touch move 0.95 0.75
            wait 0.4
            touch up
            wait 2.5
            dump
            """;
        var (r, dumps) = RunScript(script, Play);
        Assert.True(r.ExitCode == 0, r.Error);
        var events = Events(dumps);
        int crash = events.IndexOf("LevelEnd(false)");
        Assert.True(crash >= 0, string.Join(", ", events));
        // Haptic events are dropped before four are taken, so they may fall anywhere between; any
        // other extra event among these four fails the test.
        Assert.Equal(new[] { "LevelEnd(false)", "Sound:Crash", "GameEnd(false)", "Hit" },
            events.Skip(crash).Where(e => !e.StartsWith("Haptic", StringComparison.Ordinal)).Take(4));
        Assert.DoesNotContain("LevelEnd(true)", events);
        // The level is not counted; after the reload the same level is played again.
        var end = dumps[^1];
        Assert.Equal(1, end.GetProperty("level").GetInt32());
        Assert.Equal("Velna_level_1", end.GetProperty("template").GetString());
        Assert.Equal(0, end.GetProperty("subLevel").GetInt32());
    }
}
