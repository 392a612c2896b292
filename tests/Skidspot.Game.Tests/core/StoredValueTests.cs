/*
 * Puts extreme, damaged or unowned values in the preference store and checks what the game makes
 * of them. Out-of-range numbers are healed when PersistentManagers.Ensure runs, and the same call
 * swaps an unowned car or trail for an owned one. The wallet and the level counter also stop at
 * their limits while they are being changed, without relying on that healing. One test plays a
 * whole level from a bad stored number to show the parts working together.
 */
using Skidspot.Engine.Core;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Scenes;
using Skidspot.Game.Shop;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Core;

/// <summary>Numbers a player or a damaged file can put in the store never wrap, go negative or leave the player on a car they do not own.</summary>
public sealed class StoredValueTests : PlayFixture
{
    private Engine.Services.PreferenceStore Prefs => Runtime.Prefs;

    /// <summary>
    /// Each row is key, stored value, expected value. Numbers beyond a bound go to that bound, as
    /// 1.5 becomes 1, while NaN and the infinities take a fixed value for the key. The level stops
    /// at int.MaxValue − 1, so adding one to it still fits in an int.
    /// </summary>
    public static TheoryData<string, object, object> Healed() => new()
    {
        { "Currency", -50, 0 },
        { "Keys", int.MinValue, 0 },
        { "CurrentLevel", 0, 1 },
        { "CurrentLevel", -7, 1 },
        { "CurrentLevel", int.MaxValue, int.MaxValue - 1 },
        { "CurrentGift", -3, 0 },
        { "SkinProgress", float.NaN, 0f },
        { "SkinProgress", float.PositiveInfinity, 0f },
        { "SkinProgress", 1.5f, 1f },
        { "SkinProgress", -0.25f, 0f },
        { "DropChance_1", float.NaN, 10f },
        { "DropChance_0", 250f, 99f },
        { "Sensitivity", float.NegativeInfinity, 0f },
        // Sound values stay exactly as stored.
        { "Currency", 2147483647, 2147483647 },
        { "CurrentLevel", 61, 61 },
        { "SkinProgress", 0.35f, 0.35f },
    };

    [Theory]
    [MemberData(nameof(Healed))]
    public void A_value_out_of_its_bounds_heals_to_the_nearest_valid_one_when_a_scene_starts(string _key, object _stored, object _healed)
    {
        // The boxed type picks the setter, so a row has to use an int or a float to match how its
        // key is stored.
        if (_stored is int i) Prefs.SetInt(_key, i);
        else Prefs.SetFloat(_key, (float)_stored);
        PersistentManagers.Ensure();
        // The default of −999 is no row's expected value, so a key that was removed can't pass as
        // healed.
        if (_healed is int hi) Assert.Equal(hi, Prefs.GetInt(_key, -999));
        else Assert.Equal((float)_healed, Prefs.GetFloat(_key, -999f));
    }

    [Theory]
    [InlineData(2147483600, 80, 2147483647)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(100, -300, 0)] // a negative prize never takes coins
    public void A_prize_on_a_full_wallet_fills_it_to_the_top(int _balance, int _prize, int _expected)
    {
        Prefs.SetInt(Constants.PlayerPref_Diamands, _balance);
        var wallet = new Entity("wallet").AddComponent<GameCurrencyController>();
        // The sum is held between 0 and int.MaxValue. 2147483600 + 80 is 33 too many for an int
        // and stops at the top, while 100 with −300 ends at 0.
        wallet.AddCurrency = _prize;
        wallet.AddKey = int.MaxValue;
        // The keys are already at the maximum, so one more must leave them there and not wrap to a
        // negative count.
        wallet.AddKey = 1;
        Assert.Equal(_expected, wallet.GetCurrency);
        Assert.Equal(_expected, Prefs.GetInt(Constants.PlayerPref_Diamands));
        Assert.Equal(int.MaxValue, wallet.GetKeys);
        wallet.TakeCost = int.MaxValue;
        Assert.Equal(0, wallet.GetCurrency);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue - 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1)]
    [InlineData(int.MaxValue, int.MaxValue - 1)]
    [InlineData(0, 1)]
    public void Winning_the_last_level_keeps_the_player_on_it(int _stored, int _next)
    {
        Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _stored);
        // No healing runs first, so a stored 0 simply becomes 1. At the top, int.MaxValue − 1
        // stays where it is and int.MaxValue is brought down to it.
        PlayerData.AdvanceStoredLevel(Prefs);
        Assert.Equal(_next, Prefs.GetInt(Constants.PlayerPref_CurrentLevel));
    }

    [Fact]
    public void A_stored_level_0_plays_level_1_and_its_win_opens_no_level_map()
    {
        // Level 0 used to count as a tenth level: the map and a free legendary car.
        var levels = StartLevel(0);
        Assert.Equal("Velna_level_1", levels.GetLevelScript!.GetLevelIndex);
        Launch(0f);
        Assert.True(RunUntilLevelEnd());
        RunCollect(6f);
        // The 0 was healed to 1 when the level started, and the win then moved it on to 2. Without
        // the healing a win would leave only 1 here.
        Assert.Equal(2, Prefs.GetInt(Constants.PlayerPref_CurrentLevel));
        Assert.DoesNotContain("CompleteUI:LevelMap", Events);
        Assert.Contains(Events, e => e.StartsWith("CompleteUI:Show:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("CurrentSkin", "Skin_20", "Skin_1")] // known, not owned
    [InlineData("CurrentSkin", "Skin_99", "Skin_1")] // not a car at all
    [InlineData("CurrentSkin", "", "Skin_1")]
    [InlineData("CurrentSkin", "Skin_12", "Skin_12")] // owned: kept
    [InlineData("CurrentTrail", "Trail_77", "Trail_1")]
    [InlineData("CurrentTrail", "Trail_4", "Trail_1")]
    public void A_chosen_car_or_trail_the_player_does_not_own_falls_back_to_an_owned_one(string _key, string _stored, string _driven)
    {
        SkinsCatalogue.SetUpSkinsData();
        // Ownership has to be in place before Ensure runs, since that is when the chosen car is
        // checked. This unlock is what lets the Skin_12 row keep its value.
        SkinsModel.Unlock(Constants.SkinsData, "Skin_12");
        Prefs.SetString(_key, _stored);
        PersistentManagers.Ensure();
        Assert.Equal(_driven, Prefs.GetString(_key));
    }
}
