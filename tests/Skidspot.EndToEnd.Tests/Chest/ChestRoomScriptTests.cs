using System.Globalization;
using System.Text;
using System.Text.Json;
using Skidspot.EndToEnd.Tests.LevelEnd;

namespace Skidspot.EndToEnd.Tests.Chest;

/// <summary>The chest room in the built game, headless: level 8 won by playing, the free chest, Continue, and the complete screen after it.</summary>
public sealed class ChestRoomScriptTests : GameTest
{
    [Fact]
    public void Level_eight_played_to_its_end_opens_the_chest_room_whose_free_chest_pays_coins_and_Continue_leads_to_the_complete_screen()
    {
        // Level 8 (three sub-levels with traffic): each shot released soon after its car comes into view,
        // before the traffic comes round.
        var script = new StringBuilder("pref set Currency int 100\npref set CurrentLevel int 8\npref set LastDate string 2999-01-01T00:00:00\nscene load GameScene\nwait 0.1\n")
            .Append(LevelEndScriptTests.Shot(-0.4f)).Append("wait 4.3\n").Append(LevelEndScriptTests.Shot(-0.6f))
            .Append("wait 4.3\n").Append(LevelEndScriptTests.Shot(-0.45f))
            .Append("wait 3\ndump\n")
            .Append("wait 1\ntap ChestUI/Chests/Chest1/OpenButton\nwait 2\ndump\n")
            .Append("tap ChestUI/CloseButton\n");
        for (int i = 0; i < 30; i++) script.AppendLine("wait 0.1").AppendLine("dump");

        var (r, dumps) = RunScript(script.ToString(), "--seed", "1");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(32, dumps.Count);

        var room = dumps[0];
        var played = Events(room);
        Assert.Contains("Chest:Show", played);
        Assert.Equal("Level_6", room.GetProperty("template").GetString());
        Assert.DoesNotContain("GameEnd(true)", played);
        Assert.Contains("ChestUI", Screens(room));
        Assert.Equal(9, room.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
        string trails = room.GetProperty("prefs").GetProperty("TrailsData").GetString()!;

        var opened = dumps[1];
        var opening = Assert.Single(Events(opened), e => e.StartsWith("Chest:Open:1:", StringComparison.Ordinal));
        int prize = int.Parse(opening.Split(':')[3], CultureInfo.InvariantCulture);
        Assert.InRange(prize, 150, 300);
        Assert.Equal(100 + prize, Coins(opened));
        Assert.Contains("Sound:CoinsAnimation", Events(opened));

        // Continue: the closing clip, then the level's end, then the complete screen two seconds later.
        var timed = dumps.Skip(2).ToList();
        int ended = timed.FindIndex(d => Events(d).Contains("GameEnd(true)"));
        int complete = timed.FindIndex(d => Screens(d).Contains("CompleteUI"));
        Assert.True(ended >= 0, string.Join(", ", timed.SelectMany(Events)));
        Assert.Contains("Chest:Close", timed.Take(ended + 1).SelectMany(Events));
        Assert.InRange(ended, 3, 7);
        Assert.InRange(complete - ended, 19, 21);
        Assert.DoesNotContain("ChestUI", Screens(timed[ended]));
        Assert.Equal(trails, timed[^1].GetProperty("prefs").GetProperty("TrailsData").GetString());
        Assert.Equal(100 + prize, Coins(timed[^1]));
    }
}
