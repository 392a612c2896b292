/*
 * Plays the daily gift through in one scripted run of the built game and checks four dumps: gift
 * offered, gift collected, same-day reload, and reload a day later. Coins, prefs and the game
 * clock carry over between the stages, so their order matters. A dump lists only the events raised
 * since the one before it, which is why the same-day dump can be checked for having no gift
 * events.
 */
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.DailyGift;

/// <summary>The daily gift in the built game, headless: offered at a level-4 start, collected with a tap, then a day's wait.</summary>
public sealed class DailyGiftScriptTests : GameTest
{
    [Fact]
    public void Level_four_opens_on_the_gift_Collect_pays_and_stores_and_the_next_comes_a_day_later()
    {
        const string script = """
            wait 3
            pref set CurrentLevel int 4
            pref set Currency int 40
            scene load GameScene
            wait 1
            dump
            tap DailyGiftMenu/CollectButton
            wait 2.5
            dump
            scene load GameScene
            wait 1
            dump
            clock advance 86400
            scene load GameScene
            wait 1
            dump
            """;
        // The clock starts at a fixed noon so the stored date can be predicted. The tap comes
        // about 4 s in and stores a moment one day later; 3.5 s more of waits plus the 86400 s
        // advance carry the clock just past it.
        var (r, dumps) = RunScript(script, "--seed", "1", "--clock", "2026-06-01T12:00:00");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(4, dumps.Count);

        var offered = dumps[0];
        Assert.Contains("DailyGiftMenu", Screens(offered));
        Assert.Contains("DailyGift:Show:1", Events(offered));
        Assert.Equal(40, offered.GetProperty("coins").GetInt32());

        var collected = dumps[1];
        Assert.Contains("DailyGift:Collect:Coins:50", Events(collected));
        Assert.Contains("Sound:CoinsAnimation", Events(collected));
        Assert.DoesNotContain("DailyGiftMenu", Screens(collected));
        Assert.Equal("Default", collected.GetProperty("state").GetString());
        // The 40 coins set by the script plus the gift's 50.
        Assert.Equal(90, collected.GetProperty("coins").GetInt32());
        var prefs = collected.GetProperty("prefs");
        Assert.Equal(90, prefs.GetProperty("Currency").GetInt32());
        Assert.Equal(1, prefs.GetProperty("CurrentGift").GetInt32());
        // A day after the moment of the tap, some seconds into the run.
        Assert.StartsWith("2026-06-02T12:00:", prefs.GetProperty("LastDate").GetString());

        var sameDay = dumps[2];
        Assert.DoesNotContain("DailyGiftMenu", Screens(sameDay));
        Assert.DoesNotContain(Events(sameDay), e => e.StartsWith("DailyGift:", StringComparison.Ordinal));
        Assert.Equal("Default", sameDay.GetProperty("state").GetString());

        var nextDay = dumps[3];
        Assert.Contains("DailyGiftMenu", Screens(nextDay));
        Assert.Contains("DailyGift:Show:2", Events(nextDay));
        Assert.Equal(90, nextDay.GetProperty("coins").GetInt32());
    }
}
