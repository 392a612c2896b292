using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Ads;

/// <summary>The advertising service driven by scripts against the headless game, as testers drive it.</summary>
public sealed class AdsScriptRunTests : GameTest
{
    [Fact]
    public void Network_consent_failures_and_every_ending_of_a_video_in_one_run()
    {
        // The preview scene starts the service with short latencies: 0.2 s to initialise and to load.
        const string script = """
            ads consent not-applies
            ads load-fails 2
            network off
            wait 8
            dump
            # seen at the 10 s check, started 5 s later; both first loads fail
            network on
            wait 9
            dump
            # the video's retry comes 10 s after its failure
            tap VideoButton
            wait 10
            tap VideoButton
            wait 1
            dump
            wait 5
            dump
            ads next close
            tap VideoButton
            wait 6
            dump
            ads ready off
            tap VideoButton
            wait 1
            dump
            ads ready on
            tap VideoButton
            wait 1
            tap AdOverlay/CloseButton
            wait 0.5
            dump
            ads next fail-show
            tap VideoButton
            wait 0.5
            dump
            """;
        var (r, dumps) = RunScript(script, "--scene", "AdsPreview");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(8, dumps.Count);

        Assert.Empty(Events(dumps[0])); // offline: the service is not started

        Assert.Equal(new[] { "Ad:initialized:DoesNotApply", "Ad:banner:shown" }, Events(dumps[1]));

        Assert.Empty(Events(dumps[2])); // the first press found nothing loaded
        Assert.Contains("AdOverlay", Screens(dumps[2]));

        Assert.Equal(new[] { "Ad:rewarded:preview:true" }, Events(dumps[3]));
        Assert.DoesNotContain("AdOverlay", Screens(dumps[3]));

        Assert.Equal(new[] { "Ad:rewarded:preview:false" }, Events(dumps[4])); // "ads next close": ran out, no reward

        Assert.Empty(Events(dumps[5])); // nothing loaded: the press does nothing
        Assert.DoesNotContain("AdOverlay", Screens(dumps[5]));

        Assert.Equal(new[] { "Ad:rewarded:preview:false" }, Events(dumps[6])); // closed early
        Assert.Equal(new[] { "Ad:rewarded:preview:false" }, Events(dumps[7])); // failed to show
        Assert.DoesNotContain("AdOverlay", Screens(dumps[7]));
    }

    [Fact]
    public void From_boot_the_service_starts_in_the_background_asks_for_consent_and_lives_on_in_the_game_scene()
    {
        const string script = """
            ads consent applies
            wait 3
            dump
            wait 5
            dump
            tap GdprUI/AcceptToggle
            tap GdprUI/ContinueButton
            wait 2.5
            dump
            """;
        var (r, dumps) = RunScript(script);
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.DoesNotContain(Events(dumps[0]), e => e.StartsWith("Ad:", StringComparison.Ordinal));
        Assert.Equal("PreloadScene", dumps[0].GetProperty("scene").GetString());
        Assert.Contains("Ad:initialized:Applies", Events(dumps[1]));
        Assert.Contains("Boot:Consent", Events(dumps[1]));
        Assert.Contains("GdprUI", Screens(dumps[1]));
        Assert.Equal("GameScene", dumps[2].GetProperty("scene").GetString());
        Assert.Contains("Boot:Consented", Events(dumps[2]));
        Assert.Equal(1, dumps[2].GetProperty("prefs").GetProperty("Ads.UserConsent").GetInt32());

        // The next start remembers the answer and goes straight on to the game.
        var (again, later) = RunScript("wait 9\ndump\n");
        Assert.True(again.ExitCode == 0, again.Error);
        Assert.Equal("GameScene", later[0].GetProperty("scene").GetString());
    }

    [Fact]
    public void An_offline_boot_shows_the_splash_then_loads_the_game_without_asking()
    {
        var (r, dumps) = RunScript("network off\nwait 1.4\ndump\nwait 0.3\ndump\nwait 1.3\ndump\n");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal("PreloadScene", dumps[0].GetProperty("scene").GetString());
        Assert.Contains("LoadContainer", Screens(dumps[1]));
        Assert.Equal("GameScene", dumps[2].GetProperty("scene").GetString());
        Assert.DoesNotContain("Boot:Consent", dumps.SelectMany(Events));
    }

    [Theory]
    [InlineData("ads consent not-applies", 3)]
    [InlineData("network off", 1)] // no service to wait for: the game scene comes sooner
    public void Where_consent_is_not_asked_nothing_but_the_start_overlay_shows_over_level_1_not_even_for_a_frame(string _setUp, int _boot)
    {
        // A dump after every frame from the loading screen to well into level 1 (today's gift taken).
        var script = new System.Text.StringBuilder($"{_setUp}\npref set LastDate string 2999-01-01T00:00:00\nwait {_boot}\n");
        for (int i = 0; i < 7 * 60; i++) script.Append("frames 1\ndump\n");
        var (r, dumps) = RunScript(script.ToString());
        Assert.True(r.ExitCode == 0, r.Error);
        var inGame = dumps.Where(d => d.GetProperty("scene").GetString() == "GameScene").ToList();
        Assert.True(inGame.Count > 60, "the game scene was not reached in time");
        var seen = dumps.Where(d => Screens(d).Contains("GdprUI")).Select(d => d.GetProperty("frame").GetInt32()).ToList();
        Assert.True(seen.Count == 0, "the consent panel showed on frames " + string.Join(", ", seen));
        // Nor any other screen built hidden (the new-car screens), on the scene's first frame or later.
        var others = inGame.SelectMany(d => Screens(d).Where(s => s != "PreviewContainer").Select(s => $"{s} on frame {d.GetProperty("frame").GetInt32()}")).ToList();
        Assert.True(others.Count == 0, string.Join(", ", others));
        Assert.DoesNotContain("Boot:Consent", dumps.SelectMany(Events));
        Assert.Contains("PreviewContainer", Screens(inGame[^1]));
    }
}
