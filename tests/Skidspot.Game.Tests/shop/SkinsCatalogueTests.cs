/*
 * Checks how the skin and trail lists are first written to preferences, read back and unlocked,
 * and how the language is picked when its component starts. The stored lists are compared as exact
 * text, so a change in member order, spacing or list length fails here. Where a test needs stored
 * values or a device language, it sets them before calling the catalogue or adding the component,
 * because the results asserted right after depend on them.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

public sealed class SkinsCatalogueTests : GameFixture
{
    /// <summary>
    /// Builds the expected text by hand instead of with the game's serializer, so a change in the
    /// saved form cannot hide on both sides. A count of 2 with the prefix Trail_ gives Trail_1 open
    /// and Trail_2 closed.
    /// </summary>
    private static string ExpectedList(string prefix, int count)
    {
        var parts = new List<string>();
        for (int n = 1; n <= count; n++)
            parts.Add($"{{\"SkinId\":\"{prefix}{n}\",\"IsOpen\":{(n == 1 ? "true" : "false")}}}");
        return "{\"SkinsList\":[" + string.Join(",", parts) + "]}";
    }

    [Fact]
    public void First_run_stores_both_lists_in_the_exact_form_with_only_the_first_open()
    {
        SkinsCatalogue.SetUpSkinsData();
        Assert.Equal(ExpectedList("Skin_", 36), Prefs.GetString("SkinsData"));
        Assert.Equal(ExpectedList("Trail_", 9), Prefs.GetString("TrailsData"));
        Assert.StartsWith("{\"SkinsList\":[{\"SkinId\":\"Skin_1\",\"IsOpen\":true},{\"SkinId\":\"Skin_2\",\"IsOpen\":false},", Prefs.GetString("SkinsData"));
    }

    [Fact]
    public void Empty_skins_text_is_rebuilt_and_a_stored_trails_list_is_left_alone()
    {
        Prefs.SetString("SkinsData", "");
        // One entry instead of nine, so a rebuild or a top-up of this list would show in the last
        // assertion.
        Prefs.SetString("TrailsData", "{\"SkinsList\":[{\"SkinId\":\"Trail_1\",\"IsOpen\":true}]}");
        SkinsCatalogue.SetUpSkinsData();
        Assert.Equal(ExpectedList("Skin_", 36), Prefs.GetString("SkinsData"));
        Assert.Equal("{\"SkinsList\":[{\"SkinId\":\"Trail_1\",\"IsOpen\":true}]}", Prefs.GetString("TrailsData"));
    }

    [Fact]
    public void Unlocking_skin_12_changes_only_its_entry()
    {
        SkinsCatalogue.SetUpSkinsData();
        var before = Prefs.GetString("SkinsData");
        Assert.True(SkinsModel.Unlock("SkinsData", "Skin_12"));
        var after = Prefs.GetString("SkinsData");
        Assert.Equal(before.Replace("{\"SkinId\":\"Skin_12\",\"IsOpen\":false}", "{\"SkinId\":\"Skin_12\",\"IsOpen\":true}"), after);
        Assert.NotEqual(before, after);
        // Ids are matched with case, so the lower-case id finds no entry and Unlock reports false.
        Assert.False(SkinsModel.Unlock("SkinsData", "skin_12"));
    }

    [Fact]
    public void Reading_matches_members_by_name_and_keeps_defaults_for_missing_ones()
    {
        // The first entry has its members in reverse order and the second has no IsOpen, which
        // must read as false.
        Prefs.SetString("SkinsData", "{\"SkinsList\":[{\"IsOpen\":true,\"SkinId\":\"Skin_5\"},{\"SkinId\":\"Skin_6\"}]}");
        var model = SkinsModel.Load("SkinsData");
        Assert.True(model.Find("Skin_5")!.IsOpen);
        Assert.False(model.Find("Skin_6")!.IsOpen);
        Assert.Null(model.Find("Skin_7"));
    }

    [Fact]
    public void Unknown_stored_skin_leaves_the_template_empty()
    {
        Prefs.SetString("CurrentSkin", "Skin_99");
        Prefs.SetString("CurrentTrail", "Trail_99");
        // The unknown ids have to be stored first: the controller looks them up as it is added,
        // and no later call refreshes it here.
        var c = new Entity("skins").AddComponent<SkinsController>();
        Assert.Null(c.GetCurrentSkin);
        Assert.Null(c.GetCurrentTrail);
    }

    [Theory]
    [InlineData("Russian", "Russian")]
    [InlineData("English", "English")]
    [InlineData("Ukrainian", "English")]
    [InlineData("German", "English")]
    [InlineData("", "English")]
    public void Language_follows_the_system_only_for_Russian(string system, string expected)
    {
        Runtime.Device.SystemLanguage = system;
        new Entity("lang").AddComponent<LocalizationSetUpper>();
        Assert.Equal(expected, Runtime.Localization.CurrentLanguage);
    }

    [Fact]
    public void Level_caption_is_localized_with_the_number()
    {
        Runtime.Device.SystemLanguage = "Russian";
        new Entity("lang").AddComponent<LocalizationSetUpper>();
        var ru = Runtime.Localization.Get("level", 7);
        Assert.Contains("7", ru);
        // Switches the language directly, without the component. The final inequality proves that
        // the wording changes, since both captions contain the 7.
        Runtime.Localization.SetLanguage("English");
        var en = Runtime.Localization.Get("level", 7);
        Assert.Contains("7", en);
        Assert.NotEqual(ru, en);
    }
}
