/*
 * Crashes the car in the second sub-level of level 4, then takes one of two ways off the fail
 * screen. Both tests begin with the same script, whose single dump comes before the second shot
 * and so is dump 0 in each; they append their own waits, taps and dumps. The sub-level tells the
 * outcomes apart: a continue comes back at 1, a restart at 0, with the level still 4.
 */
using System.Text;
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.FailScreen;

/// <summary>The fail screen in the built game, headless: a crash in the second sub-level of level 4, then each way on.</summary>
public sealed class FailScreenScriptTests : GameTest
{
    private static readonly string[] Play = { "--seed", "1" };

    // Level 4, the first spot parked with a straight shot (the wait also lets the first video load),
    // then the second car aimed hard left into the border.
    private const string CrashInSecondSubLevel = """
        pref set CurrentLevel int 4
        # Not a day for the daily gift: it would cover the level.
        pref set LastDate string 2999-01-01T00:00:00
        scene load GameScene
        wait 8
        touch down 0.5 0.75
        wait 0.3
        touch move 0.5 0.74
        wait 0.4
        touch up
        wait 5
        dump
        touch down 0.5 0.75
        wait 0.3
        touch move 0.3 0.75
        wait 0.05
        touch move 0.05 0.75
        wait 0.4
        touch up

        """;

    /// <summary>
    /// Counts from zero, so the second sub-level reads as 1.
    /// </summary>
    private static int SubLevel(JsonElement _dump) => _dump.GetProperty("subLevel").GetInt32();

    [Fact]
    public void A_crash_opens_the_screen_a_second_later_and_a_rewarded_continue_replays_the_same_sub_level()
    {
        // Dumps every 0.1 s after the release, to time the opening against the end of the attempt.
        var script = new StringBuilder(CrashInSecondSubLevel);
        for (int i = 0; i < 30; i++) script.AppendLine("wait 0.1").AppendLine("dump");
        script.AppendLine("ads next reward").AppendLine("tap LoseUI/ContinueButton").AppendLine("wait 1").AppendLine("dump");
        script.AppendLine("wait 5").AppendLine("dump");

        var (r, dumps) = RunScript(script.ToString(), Play);
        Assert.True(r.ExitCode == 0, r.Error);
        // One dump from the shared script, 30 timed ones, one during the video and one after it.
        Assert.Equal(33, dumps.Count);
        Assert.Equal(1, SubLevel(dumps[0]));

        var timed = dumps.Skip(1).Take(30).ToList();
        int ended = timed.FindIndex(d => Events(d).Contains("GameEnd(false)"));
        int opened = timed.FindIndex(d => Screens(d).Contains("LoseUI"));
        Assert.True(ended >= 0, string.Join(", ", timed.SelectMany(Events)));
        // Each step is 0.1 s, so 10 to 12 steps mean about 1.0 to 1.2 s. If the screen never
        // opened, the index is -1 and the difference falls below the range, so this fails then
        // too.
        Assert.InRange(opened - ended, 10, 12);
        Assert.Contains("Sound:CarBurn", timed.SelectMany(Events));
        Assert.Contains("Sound:PoliceLoop", timed.SelectMany(Events));

        // Taken 1 s after the tap, while the video is still up: the fail screen must stay open
        // until the reward arrives.
        var watching = dumps[^2];
        Assert.Contains("AdOverlay", Screens(watching));
        Assert.Contains("LoseUI", Screens(watching));

        var continued = dumps[^1];
        var events = Events(continued);
        Assert.Contains("Ad:rewarded:continue:true", events);
        Assert.Contains("RestartLevel", events);
        Assert.Contains("Music:1", events);
        Assert.DoesNotContain("LoseUI", Screens(continued));
        Assert.Equal(4, continued.GetProperty("level").GetInt32());
        Assert.Equal(1, SubLevel(continued));
        Assert.Equal("Default", continued.GetProperty("state").GetString());
        Assert.Equal(4, continued.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
    }

    [Fact]
    public void Restart_after_the_countdown_reloads_the_level_at_its_first_sub_level()
    {
        // The shared script's blank last line leaves it ending in a line break; without that, the
        // first command here would join the last one as "touch upwait 3".
        var script = CrashInSecondSubLevel + """
            wait 3
            dump
            wait 4
            dump
            tap LoseUI/RestartButton
            wait 0.5
            dump
            """;
        var (r, dumps) = RunScript(script, Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(4, dumps.Count);
        Assert.Contains("LoseUI", Screens(dumps[1]));

        var restarted = dumps[3];
        Assert.Contains("LoseUI:Restart", Events(restarted));
        Assert.DoesNotContain("LoseUI", Screens(restarted));
        Assert.Contains("PreviewContainer", Screens(restarted));
        Assert.Equal(4, restarted.GetProperty("level").GetInt32());
        Assert.Equal(0, SubLevel(restarted));
        Assert.Equal(4, restarted.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
    }
}
