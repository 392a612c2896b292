/*
 * Stores broken ownership lists in the preferences and checks what the shop makes of them. Two
 * tests call SetUpSkinsData directly and inspect the stored result; the third starts the shop on
 * the broken text and buys three times in a row. The broken text must be stored before either
 * step, because that is when it is read and repaired.
 */
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>A damaged ownership list is rebuilt from what can be read, and the garage never charges for a car it does not hand over.</summary>
public sealed class DamagedOwnershipTests : ShopFixture
{
    /// <summary>
    /// Five complete entries, with Skin_1 and Skin_5 owned, then a sixth that breaks off inside its
    /// id. A repair has to keep both owned cars and restore the entries that are missing.
    /// </summary>
    private const string CutOff = "{\"SkinsList\":[{\"SkinId\":\"Skin_1\",\"IsOpen\":true},{\"SkinId\":\"Skin_2\",\"IsOpen\":false},"
        + "{\"SkinId\":\"Skin_3\",\"IsOpen\":false},{\"SkinId\":\"Skin_4\",\"IsOpen\":false},{\"SkinId\":\"Skin_5\",\"IsOpen\":true},{\"SkinId\":\"Sk";

    [Theory]
    [InlineData("not json", null)]
    [InlineData("{\"SkinsList\":null}", null)]
    [InlineData("{}", null)]
    [InlineData("{\"SkinsList\":[]}", null)]
    [InlineData("[1,2,3]", null)]
    [InlineData(CutOff, "Skin_5")]
    [InlineData("{\"SkinsList\":[{\"SkinId\":\"Skin_7\",\"IsOpen\":true},{\"SkinId\":\"Skin_9\",\"IsOpen\":tr", "Skin_7")]
    public void A_damaged_skins_list_is_rebuilt_whole_keeping_what_it_still_says_is_owned(string _stored, string? _alsoOwned)
    {
        Runtime.Prefs.SetString(Constants.SkinsData, _stored);
        SkinsCatalogue.SetUpSkinsData();
        // The expected list is a new one plus at most one extra owned car. Comparing serialized
        // text checks ids, order, length and flags together.
        var expected = SkinsCatalogue.NewList(SkinsCatalogue.SkinPrefix, Constants.PlayerPref_SkinsCount);
        if (_alsoOwned is not null) expected.Find(_alsoOwned)!.IsOpen = true;
        Assert.Equal(Engine.Services.PlainJson.Serialize(expected), Runtime.Prefs.GetString(Constants.SkinsData));
    }

    [Fact]
    public void A_cut_off_trails_list_keeps_its_owned_trails()
    {
        // The text ends inside the third entry, so two trails are readable. The list must still
        // reach its full count, with Trail_3 added as not owned.
        Runtime.Prefs.SetString(Constants.TrailsData, "{\"SkinsList\":[{\"SkinId\":\"Trail_1\",\"IsOpen\":true},{\"SkinId\":\"Trail_2\",\"IsOpen\":true},{\"Sk");
        SkinsCatalogue.SetUpSkinsData();
        var trails = SkinsModel.Load(Constants.TrailsData);
        Assert.Equal(Constants.PlayerPref_TrailsCount, trails.SkinsList.Count);
        Assert.True(trails.Find("Trail_2")!.IsOpen);
        Assert.False(trails.Find("Trail_3")!.IsOpen);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"SkinsList\":null}")]
    [InlineData(CutOff)]
    public void Every_unlock_on_a_damaged_list_hands_over_the_car_it_charges_for(string _stored)
    {
        Coins = 5000;
        Runtime.Prefs.SetString(Constants.SkinsData, _stored);
        Start();
        for (int round = 0; round < 3; round++)
        {
            // Balance, price and owned count are read before the press, as the purchase changes
            // the balance and the count. For the cut-off list the first round starts with two
            // owned cars and must end with three.
            int before = Coins;
            int price = Skins.m_BuyCost;
            int owned = SkinsModel.Load(Constants.SkinsData).SkinsList.Count(s => s.IsOpen);
            Skins.BuyButtonClick();
            Run(8f);
            Collect();
            var unlock = Assert.Single(Events, e => e.StartsWith("Shop:Unlock:", StringComparison.Ordinal));
            // Emptied each round so that the next Assert.Single sees only its own unlock event.
            Events.Clear();
            // The prize is whatever follows the prefix: "Shop:Unlock:Skin_4" gives "Skin_4".
            // Ownership is then checked for that id, tying the event to the saved list.
            string prize = unlock["Shop:Unlock:".Length..];
            Assert.NotEqual("Skin_1", prize);
            Assert.True(IsOwned(prize), prize);
            Assert.Equal(owned + 1, SkinsModel.Load(Constants.SkinsData).SkinsList.Count(s => s.IsOpen));
            Assert.Equal(before - price, Coins);
        }
        Assert.True(IsOwned("Skin_1"));
    }
}
