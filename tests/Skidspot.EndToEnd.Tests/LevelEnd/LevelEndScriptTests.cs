/*
 * Plays levels to a win through scripted touches and checks the screens, events and stored values
 * that follow. Each test builds one script, runs it in a single game process with a fixed seed,
 * and then reads the dumps by position, so adding or removing a "dump" line shifts the indexes
 * used below it. Shot supplies the touch lines for one attempt, and WinLevelThree joins two of
 * them into a whole level. The waits are part of what is tested, since screens, coins and progress
 * appear some time after the action that causes them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.LevelEnd;

/// <summary>The screens after a won level in the built game, headless: the coin award, and the interstitial at the next level's start.</summary>
public sealed class LevelEndScriptTests : GameTest
{
    /// <summary>
    /// The aims and expected outcomes below were written against this seed; another one may change
    /// them.
    /// </summary>
    private static readonly string[] Play = { "--seed", "1" };

    /// <summary>One attempt: hold low in the middle, slide to the aim (−1 left … 1 right), release.</summary>
    public static string Shot(float _aim)
    {
        // Maps the aim to a fraction of the screen width: −1 gives 0.1667, 0 gives 0.5, and −0.55
        // gives 0.3167. The invariant culture keeps the decimal point on machines that write a
        // comma.
        string x = (0.5f + _aim / 3f).ToString("0.####", CultureInfo.InvariantCulture);
        return $"""
            touch down 0.5 0.75
            wait 0.3
            touch move {x} 0.75
            wait 0.4
            touch up

            """;
    }

    /// <summary>Level 3 (two sub-levels) won with an aim from the middle of each winning range.</summary>
    public static string WinLevelThree => "pref set CurrentLevel int 3\nscene load GameScene\nwait 1\n" + Shot(-0.55f) + "wait 5\n" + Shot(-0.5f);

    /// <summary>
    /// Forty dumps taken 0.1 seconds apart cover the four seconds after the last shot. Three more
    /// follow: before the tap on No thanks, half a second after it, and three seconds later, which
    /// makes 43.
    /// </summary>
    [Fact]
    public void A_won_level_opens_the_complete_screen_two_seconds_after_it_ends_and_No_thanks_pays_fifty_to_a_hundred()
    {
        var script = new StringBuilder("pref set Currency int 100\n").Append(WinLevelThree);
        for (int i = 0; i < 40; i++) script.AppendLine("wait 0.1").AppendLine("dump");
        script.AppendLine("wait 4").AppendLine("dump");
        script.AppendLine("tap CompleteUI/Buttons/NoThxButton").AppendLine("wait 0.5").AppendLine("dump");
        script.AppendLine("wait 3").AppendLine("dump");

        var (r, dumps) = RunScript(script.ToString(), Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(43, dumps.Count);

        var timed = dumps.Take(40).ToList();
        int ended = timed.FindIndex(d => Events(d).Contains("GameEnd(true)"));
        int opened = timed.FindIndex(d => Screens(d).Contains("CompleteUI"));
        Assert.True(ended >= 0, string.Join(", ", timed.SelectMany(Events)));
        // The samples are 0.1 seconds apart, so 20 steps are two seconds; one step either way
        // allows for where the sampling falls.
        Assert.InRange(opened - ended, 19, 21);
        // The sound may land in the sample just before the one that first shows the screen, so
        // both are searched.
        Assert.Contains("Sound:CarMotorEndLevel", Events(timed[opened]).Concat(Events(timed[opened - 1])));
        // The next level is already stored when the screen opens, before the player taps anything.
        Assert.Equal(4, timed[opened].GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());

        // The second to last dump is the one taken half a second after the tap.
        var paid = dumps[^2];
        Assert.Contains("CompleteUI:NoThanks", Events(paid));
        int coins = paid.GetProperty("prefs").GetProperty("Currency").GetInt32();
        // The wallet started at 100, so the difference is the award, which must also be a multiple
        // of ten.
        Assert.InRange(coins - 100, 50, 100);
        Assert.Equal(0, (coins - 100) % 10);
        Assert.Contains("Sound:CoinsAnimation", Events(paid));

        // The progress has grown by 10 to 15 percent and the player may go on.
        var after = dumps[^1];
        float progress = after.GetProperty("prefs").GetProperty("SkinProgress").GetSingle();
        // The small margin absorbs float rounding at both ends of the range.
        Assert.InRange(progress, 0.1f - 1e-4f, 0.15f + 1e-4f);
        // The progress event may come before or after the earlier dump, so both are searched.
        Assert.Contains(Events(paid).Concat(Events(after)), e => e.StartsWith("CompleteUI:Progress:", StringComparison.Ordinal));
        Assert.Contains("CompleteUI", Screens(after));
    }

    [Fact]
    public void Level_ten_opens_the_level_map_whose_Play_gives_a_legendary_car_for_free()
    {
        // Level 10 (the boss arena: three cars) won, with no daily gift due; no prize is offered, the map opens, Play leads to the legendary car.
        var script = new StringBuilder("pref set CurrentLevel int 10\npref set SkinProgress float 0.5\npref set Currency int 100\npref set LastDate string 2999-01-01T00:00:00\nscene load GameScene\nwait 1\n")
            .Append(Shot(0.05f)).Append("wait 1.5\n").Append(Shot(-0.6f)).Append("wait 1.5\n").Append(Shot(0.5f))
            .Append("""
                wait 6
                dump
                wait 2.2
                dump
                tap LevelMap/PlayButton
                wait 1
                dump
                tap NewLegendarySkinUI/CollectButton
                wait 1
                dump
                """);
        var (r, dumps) = RunScript(script.ToString(), Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(4, dumps.Count);

        var opened = dumps[0];
        Assert.Contains("CompleteUI:LevelMap", Events(opened));
        // The map must replace the complete screen, not follow it.
        Assert.DoesNotContain(Events(opened), e => e.StartsWith("CompleteUI:Show:", StringComparison.Ordinal));
        Assert.Contains("LevelMap", Screens(opened));
        Assert.DoesNotContain("CompleteUI", Screens(opened));
        Assert.Equal(11, opened.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());

        // The third dump is the first one after the tap on Play; the second is only counted.
        var legendary = dumps[2];
        Assert.Contains("LevelMap:Play", Events(legendary));
        // Cuts the prefix off the event, so "Legendary:Show:Skin_33" leaves "Skin_33", whose
        // number must be 31 to 36. The name is kept to check that the same car is collected.
        string shown = Events(legendary).Single(e => e.StartsWith("Legendary:Show:", StringComparison.Ordinal))["Legendary:Show:".Length..];
        Assert.Contains("NewLegendarySkinUI", Screens(legendary));
        Assert.DoesNotContain("LevelMap", Screens(legendary));
        Assert.InRange(int.Parse(shown["Skin_".Length..], CultureInfo.InvariantCulture), 31, 36);

        var after = dumps[3];
        Assert.Contains("Legendary:Collect:" + shown, Events(after));
        // No rewarded video was asked for; with the unchanged wallet below, this shows that the
        // car was free.
        Assert.DoesNotContain(Events(after), e => e.StartsWith("Ad:rewarded", StringComparison.Ordinal));
        var prefs = after.GetProperty("prefs");
        Assert.Equal(shown, prefs.GetProperty("CurrentSkin").GetString());
        Assert.Contains("{\"SkinId\":\"" + shown + "\",\"IsOpen\":true}", prefs.GetProperty("SkinsData").GetString());
        // Progress and coins keep the values set by the script, so this route awards neither.
        Assert.Equal(0.5f, prefs.GetProperty("SkinProgress").GetSingle(), 4);
        Assert.Equal(100, prefs.GetProperty("Currency").GetInt32());
        Assert.Contains("PreviewContainer", Screens(after)); // the next level's start
    }

    [Fact]
    public void Progress_reaching_full_opens_the_new_skin_screen_which_gives_a_rare_car_for_a_video()
    {
        // Starting at 0.9, a gain of at least 0.1 fills the progress whatever the random amount.
        // The "ads next reward" line precedes the tap, so the outcome is set before the video is
        // requested.
        var script = new StringBuilder("pref set SkinProgress float 0.9\n").Append(WinLevelThree).Append("""
            wait 8
            tap CompleteUI/Buttons/NoThxButton
            wait 3.2
            dump
            ads next reward
            tap NewSkinUI/GotItButton
            wait 7
            dump
            """);
        var (r, dumps) = RunScript(script.ToString(), Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(2, dumps.Count);

        var opened = dumps[0];
        Assert.Contains("CompleteUI:Progress:100", Events(opened));
        Assert.Contains("CompleteUI:NewSkin", Events(opened));
        Assert.Contains("NewSkinUI", Screens(opened));
        Assert.DoesNotContain("CompleteUI", Screens(opened));
        // Progress is already back to zero while the new skin screen is showing.
        Assert.Equal(0f, opened.GetProperty("prefs").GetProperty("SkinProgress").GetSingle());
        string shown = Events(opened).Single(e => e.StartsWith("NewSkin:Show:", StringComparison.Ordinal))["NewSkin:Show:".Length..];
        // Rare cars are numbered 19 to 30, apart from the legendary range in the level ten test.
        Assert.InRange(int.Parse(shown["Skin_".Length..], CultureInfo.InvariantCulture), 19, 30);

        var taken = dumps[1];
        Assert.Contains("Ad:rewarded:new_skin:true", Events(taken));
        Assert.Contains("NewSkin:Got:" + shown, Events(taken));
        var prefs = taken.GetProperty("prefs");
        // The car shown is also put on, and the next line checks that it is stored as open.
        Assert.Equal(shown, prefs.GetProperty("CurrentSkin").GetString());
        Assert.Contains("{\"SkinId\":\"" + shown + "\",\"IsOpen\":true}", prefs.GetProperty("SkinsData").GetString());
        Assert.Contains("PreviewContainer", Screens(taken));
    }

    [Fact]
    public void An_interstitial_shows_at_a_level_start_from_level_five_on_and_never_within_thirty_seconds_of_the_last()
    {
        // Each start: the scene loads, then a dump of what the menu's start asked for.
        const string script = """
            pref set CurrentLevel int 4
            scene load GameScene
            wait 40
            scene load GameScene
            wait 0.5
            dump
            wait 5
            pref set CurrentLevel int 5
            scene load GameScene
            wait 0.5
            dump
            wait 5
            scene load GameScene
            wait 0.5
            dump
            wait 30
            scene load GameScene
            wait 0.5
            dump
            """;
        // By the scripted waits, the third start comes 5.5 seconds after the second and the fourth
        // 36 seconds after it, on either side of the thirty-second limit. The opening wait of 40
        // seconds leaves the level as the reason for no ad in the first dump.
        var (r, dumps) = RunScript(script, Play);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(4, dumps.Count);
        Assert.DoesNotContain("Interstitial", Events(dumps[0])); // level 4: too early in the game
        Assert.Contains("Interstitial", Events(dumps[1]));
        Assert.Contains("AdOverlay", Screens(dumps[1]));
        Assert.DoesNotContain("Interstitial", Events(dumps[2])); // ten seconds after the last one
        Assert.Contains("Interstitial", Events(dumps[3]));
    }
}
