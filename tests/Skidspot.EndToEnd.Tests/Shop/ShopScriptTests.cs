using System.Text.Json;

namespace Skidspot.EndToEnd.Tests.Shop;

/// <summary>
/// The garage in the built game, headless: from the road to the garage, a random unlock paid with coins,
/// the new car chosen, and back on the road with it.
/// </summary>
public sealed class ShopScriptTests : GameTest
{
    private static string Pref(JsonElement _dump, string _key) => _dump.GetProperty("prefs").GetProperty(_key).ToString();

    [Fact]
    public void A_car_unlocked_and_chosen_in_the_garage_is_the_one_the_next_level_drives()
    {
        // First visit: unlock a random car, which comes chosen; then pick the old car again.
        const string first = """
            pref set CurrentLevel int 3
            pref set Currency int 5000
            scene load GameScene
            wait 2
            tap SkinsButton
            wait 0.8
            dump
            tap UnclockSkinButton
            wait 3
            dump
            tap CommonContainer/Skin_1
            wait 0.2
            dump
            """;
        var (r, dumps) = RunScript(first, "--seed", "7");
        Assert.True(r.ExitCode == 0, r.Error);
        Assert.Equal(3, dumps.Count);

        var shop = dumps[0];
        Assert.Equal("SkinsScene", shop.GetProperty("scene").GetString());
        Assert.Contains("SkinsMenu", shop.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal("300", Pref(shop, "SkinPrice"));

        var unlocked = dumps[1];
        var unlock = Assert.Single(Events(unlocked), e => e.StartsWith("Shop:Unlock:", StringComparison.Ordinal));
        string prize = unlock["Shop:Unlock:".Length..];
        Assert.NotEqual("Skin_1", prize);
        Assert.Contains("Shop:Choose:" + prize, Events(unlocked));
        Assert.Equal(4700, unlocked.GetProperty("coins").GetInt32());
        Assert.Equal("4700", Pref(unlocked, "Currency"));
        Assert.Equal(prize, Pref(unlocked, "CurrentSkin"));
        Assert.Equal("500", Pref(unlocked, "SkinPrice"));
        Assert.Contains("{\"SkinId\":\"" + prize + "\",\"IsOpen\":true}", Pref(unlocked, "SkinsData"));

        Assert.Contains("Shop:Choose:Skin_1", Events(dumps[2]));
        Assert.Equal("Skin_1", Pref(dumps[2], "CurrentSkin"));

        // Second visit: choose the new car and go back to the road.
        string second = $"""
            scene load GameScene
            wait 2
            tap SkinsButton
            wait 0.8
            tap CommonContainer/{prize}
            wait 0.2
            tap SkinsMenu/BackButton
            wait 1
            dump
            """;
        (r, dumps) = RunScript(second, "--seed", "7");
        Assert.True(r.ExitCode == 0, r.Error);
        var road = Assert.Single(dumps);
        Assert.Contains("Shop:Choose:" + prize, Events(road));
        Assert.Equal("GameScene", road.GetProperty("scene").GetString());
        Assert.Equal(3, road.GetProperty("level").GetInt32());
        Assert.Equal(prize, Pref(road, "CurrentSkin"));
        Assert.Equal(JsonValueKind.Object, road.GetProperty("car").ValueKind);
        Assert.Contains("PreviewContainer", road.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
    }
}
