using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Menu;

/// <summary>The start overlay in the built game, headless: skip a level for a video, then visit the skins scene and come back.</summary>
public sealed class MenuScriptTests : GameTest
{
    [Fact]
    public void A_rewarded_skip_plays_the_next_level_and_the_skins_button_goes_there_and_back()
    {
        // The wait lets the first rewarded video load.
        const string script = """
            pref set CurrentLevel int 1
            scene load GameScene
            wait 8
            dump
            ads next reward
            tap SkipLevelButton
            wait 6
            dump
            tap SkinsButton
            wait 0.5
            dump
            tap SkinsMenu/BackButton
            wait 0.5
            dump
            """;
        var (r, dumps) = RunScript(script, "--seed", "1");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(4, dumps.Count);

        var before = dumps[0];
        Assert.Equal(1, before.GetProperty("level").GetInt32());
        var firstTemplate = before.GetProperty("template").GetString();

        var skipped = dumps[1];
        var events = Events(skipped);
        Assert.Contains("Sound:MenuTap", events);
        Assert.Contains("Ad:rewarded:skip_Level:true", events);
        Assert.Contains("SkipLevel", events);
        Assert.Equal("GameScene", skipped.GetProperty("scene").GetString());
        Assert.Equal(2, skipped.GetProperty("level").GetInt32());
        Assert.Equal(2, skipped.GetProperty("prefs").GetProperty("CurrentLevel").GetInt32());
        // Reloaded: the next level's template is playing and the start overlay is back.
        Assert.NotEqual(firstTemplate, skipped.GetProperty("template").GetString());
        Assert.Contains("PreviewContainer", Screens(skipped));

        Assert.Equal("SkinsScene", dumps[2].GetProperty("scene").GetString());
        Assert.Equal("GameScene", dumps[3].GetProperty("scene").GetString());
        Assert.Equal(2, dumps[3].GetProperty("level").GetInt32());
        Assert.Contains("PreviewContainer", Screens(dumps[3]));
    }
}
