/*
 * Guards the link between the economy tables and the screens that pay out or charge from them. The
 * first test checks that the loaded tables have the sizes and ranges the screens index and roll
 * with. The second changes the current tables in memory, then builds a scene and checks that the
 * new numbers come out of it. The changes have to be made before the scene is built and the chests
 * are opened.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Core;

/// <summary>The coin and price tables of Catalogue/Economy: what the file says is what the game pays.</summary>
public sealed class EconomyTableTests : GameFixture
{
    [Fact]
    public void The_file_holds_every_table_in_the_shape_the_screens_expect()
    {
        var days = DailyGiftTable.Current.m_Days;
        Assert.Equal(DailyGiftMenu.DaysCount, days.Length);
        var skins = SkinCatalogue.Load()!;
        foreach (var day in days)
        {
            // Coins must be positive on skin days as well. Coin days must list no skins, and any
            // skin id listed elsewhere has to exist in the catalogue.
            Assert.True(day.m_Coins > 0, $"a day pays {day.m_Coins}");
            if (day.m_Type == DaiLyGiftType.Coin) Assert.Empty(day.m_Skins);
            else Assert.All(day.m_Skins, id => Assert.NotNull(skins.Find(id)));
        }
        // Filtering first makes this a count in disguise: it passes only when exactly two days are
        // of the skin type.
        Assert.Equal(new[] { DaiLyGiftType.Skin, DaiLyGiftType.Skin }, days.Where(d => d.m_Type == DaiLyGiftType.Skin).Select(d => d.m_Type));

        var level = LevelPrizeTable.Current;
        // One check covers two rules: the minimum is at least 1, and it is not above the maximum.
        Assert.InRange(level.m_CoinTensMin, 1, level.m_CoinTensMax);
        Assert.NotEmpty(level.m_Multipliers);
        var chest = ChestTable.Current;
        Assert.InRange(chest.m_CoinTensMin, 1, chest.m_CoinTensMax);
        Assert.True(chest.m_SecondChestTrailOneIn >= 1);
        Assert.Equal(RewardRollMenu.RingCount, RewardRollTable.Current.m_RingCoins.Length);
        var prices = ShopPrices.Current;
        Assert.True(prices.m_UnlockBase > 0 && prices.m_UnlockStep > 0 && prices.m_VideoCoins > 0);
    }

    [Fact]
    public void A_rebalanced_table_is_what_the_screens_pay_and_ask()
    {
        // A designer's edit, as the game would read it from the file.
        ChestTable.Current.m_CoinTensMin = ChestTable.Current.m_CoinTensMax = 42;
        // At one in a million the second chest practically never gives a trail, so its coin prize
        // can be checked.
        ChestTable.Current.m_SecondChestTrailOneIn = 1_000_000;
        DailyGiftTable.Current.m_Days[0].m_Coins = 1234;
        RewardRollTable.Current.m_RingCoins[1] = 333;
        ShopPrices.Current.m_UnlockBase = 70;
        ShopPrices.Current.m_UnlockStep = 30;

        // Both are filled in by the scene callback, which LoadNow runs before they are first used.
        ChestUIScript room = null!;
        DailyGiftMenu gift = null!;
        Runtime.Scenes.Register("Economy", _ =>
        {
            PersistentManagers.Ensure();
            var services = new Entity("GameServices");
            services.AddComponent<LocalizationSetUpper>();
            services.AddComponent<GameCurrencyController>();
            room = ChestUIBuilder.Build();
            gift = DailyGiftBuilder.Build();
        });
        Runtime.Scenes.LoadNow("Economy");
        Frame();

        Assert.Equal(1234, gift.m_ListItems[0].m_CoinsReward);
        Assert.Equal(333, RewardRollBuilder.RingCoins[1]);
        // The price rises by one step per unlock on top of the base: 70 + 30 × 4 = 190.
        Assert.Equal(70 + 30 * 4, SkinsMenuScript.BuyCostFor(4));

        room.Entity.SetActive(true);
        room.ShowAnimation();
        Frame();
        // Clearing here leaves only what the two chests log. The first is opened by its button and
        // the second is rewarded directly, and both must report 420.
        GameEvents.Clear();
        room.m_Items[0].OpenButtonClick();
        room.m_Items[1].RewardPlayer(true);
        var prizes = GameEvents.Peek().Where(e => e.StartsWith("Chest:Open:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "Chest:Open:1:420", "Chest:Open:2:420" }, prizes);
        // Stops the animations the chest room started, so none run on after the test.
        Tweens.KillAll();
    }
}
