/*
 * Drives the skins page through its controls and checks that stored preferences, the page's labels
 * and marks, and the event log agree after each action. Coins, ownership and stored progress are
 * set before Start, because the page builds its cards and prices from them. Tests then press
 * buttons or call a handler directly, the latter to prove that the handler refuses by itself when
 * its button is disabled or hidden. The random unlock is spread over time, so its tests step
 * frames past the end of the roll before reading the outcome.
 */
using Skidspot.Engine.Ads;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Tests.Shop;

/// <summary>The skins page: its cards, the random unlock and its price, blogger cars, coins for a video, choosing and leaving.</summary>
public sealed class SkinsShopTests : ShopFixture
{
    /// <summary>
    /// The default of -1 keeps a price that was never stored apart from a real one.
    /// </summary>
    private int SkinPrice => Runtime.Prefs.GetInt(Constants.PlayerPref_SkinPrice, -1);

    [Fact]
    public void A_first_visit_sorts_every_skin_into_its_page_and_prices_the_unlock_at_300()
    {
        Start();
        Assert.Equal(Constants.PlayerPref_SkinsCount, Skins.m_SkinMenuItems.Length);
        Assert.All(Skins.m_SkinMenuItems, Assert.NotNull);
        foreach (var (container, type) in new[] { (Skins.m_CommonContainer, SkinType.Common), (Skins.m_BlogerContainer, SkinType.Bloger), (Skins.m_RareContainer, SkinType.Rare), (Skins.m_LegendaryContainer, SkinType.Legendary) })
        {
            var ids = IdsOf(type);
            // The equal count comes first: it makes the indexed reads below valid and shows that
            // no card of another type landed in this container. The loop then fixes the order of
            // the cards as well.
            Assert.Equal(ids.Length, container!.Transform.ChildCount);
            for (int i = 0; i < ids.Length; i++) Assert.Equal(ids[i], container.Transform.GetChild(i).Entity.Name);
        }

        var first = Item("Skin_1");
        Assert.True(first.GetIsOpen);
        Assert.True(Marked(first));
        Assert.Same(first, Skins.m_CurrentItem);
        // Compares just the last part of the path, so this check does not depend on the folder.
        Assert.Equal("Skin_1", Skins.GetSkin!.Path.Split('/')[^1]);
        foreach (var item in Skins.m_SkinMenuItems)
        {
            if (item!.GetSkinId == "Skin_1") continue;
            Assert.False(Marked(item));
            Assert.False(item.GetIsOpen);
            // Locked blogger cars can be pressed (to buy them); other locked cards cannot.
            Assert.Equal(item.GetSkinType == SkinType.Bloger, item.m_SelectButton!.Interactable);
            Assert.Equal(item.GetSkinType == SkinType.Bloger, item.m_PriceTag!.ActiveSelf);
            Assert.Equal(item.GetSkinType != SkinType.Bloger, item.m_LockIcon!.ActiveSelf);
        }

        // With Skin_1 as the one common car owned, the price is at its base. The page also writes
        // it to preferences, not just to the label.
        Assert.Equal(300, Skins.m_BuyCost);
        Assert.Equal(300, SkinPrice);
        Assert.Equal("300", Skins.m_CostText!.Text);
        Assert.Equal("0", Skins.m_DiamandsText!.Text);
        Assert.False(Skins.m_UnclockSkinButton!.Interactable);
        Assert.False(Skins.m_BuyBlogerButton!.Entity.ActiveSelf);
        Assert.True(Skins.m_BlogerSkinPrompt!.Entity.ActiveSelf);
    }

    /// <summary>
    /// A balance equal to the price is enough; one coin less is not.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_unlock_is_available_exactly_when_the_balance_covers_the_price(int _coins, bool _available)
    {
        Coins = _coins;
        Start();
        Assert.Equal(_available, Skins.m_UnclockSkinButton!.Interactable);
    }

    [Fact]
    public void The_price_rises_by_200_per_common_car_owned_and_rare_or_blogger_cars_do_not_count()
    {
        var commons = IdsOf(SkinType.Common);
        // Five cars are owned but three are common, so the price is 300 + 2 × 200 = 700. Counting
        // the rare and blogger cars too would give 1100.
        Own(commons[0], commons[1], commons[2], IdsOf(SkinType.Rare)[0], IdsOf(SkinType.Bloger)[0]);
        Start();
        Assert.Equal(700, Skins.m_BuyCost);
        Assert.Equal(700, SkinPrice);
    }

    [Fact]
    public void A_random_unlock_runs_twenty_highlights_over_locked_commons_then_pays_grants_chooses_and_raises_the_price()
    {
        Coins = 1000;
        Start();
        var group = Skins.m_InterfaceGroup!;
        Press(Skins.m_UnclockSkinButton);
        Assert.Contains("Sound:MenuTap", Drain());
        Assert.True(Skins.IsRolling);
        // The whole interface group is shut during the roll, so no second press or card choice can
        // interfere with it. It must be opened again at the end, which is checked below.
        Assert.False(group.Interactable || group.BlocksRaycasts);
        Assert.False(Marked(Item("Skin_1")));

        // 14 × 0.1 s + 0.05 … 0.30 s = 2.45 s; the highlight moves over locked commons only.
        var seen = new HashSet<string>();
        // These 140 frames must stop just short of the end of the roll, and the 0.2 s run after
        // them must carry it past. A change to the step times or the frame length means adjusting
        // both numbers.
        for (int f = 0; f < 140; f++)
        {
            Frame();
            foreach (var item in Skins.m_SkinMenuItems)
                if (Marked(item!)) seen.Add(item!.GetSkinId);
        }
        Assert.True(Skins.IsRolling);
        // The price is taken together with the grant at the end of the roll, not at the press, so
        // the balance is still whole here.
        Assert.Equal(1000, Coins);
        Assert.NotEmpty(seen);
        // The range from index 1 drops the first common car, Skin_1, which is already owned and
        // must not be highlighted.
        Assert.All(seen, id => Assert.Contains(id, IdsOf(SkinType.Common)[1..]));
        Run(0.2f);

        Assert.False(Skins.IsRolling);
        var events = Drain();
        // The prize is random, so its id is cut from the single unlock event and the checks below
        // use it.
        var unlock = Assert.Single(events, e => e.StartsWith("Shop:Unlock:", StringComparison.Ordinal));
        string prize = unlock["Shop:Unlock:".Length..];
        Assert.Contains(prize, IdsOf(SkinType.Common)[1..]);
        Assert.Contains("Shop:Choose:" + prize, events);
        // 1000 − 300 leaves 700. The second common car raises the price to 300 + 200 = 500, which
        // 700 still covers, so the unlock button comes back enabled.
        Assert.Equal(700, Coins);
        Assert.Equal("700", Skins.m_DiamandsText!.Text);
        Assert.True(IsOwned(prize));
        Assert.Equal(prize, CurrentSkin);
        Assert.True(Marked(Item(prize)));
        Assert.False(Marked(Item("Skin_1")));
        Assert.Equal(500, Skins.m_BuyCost);
        Assert.Equal(500, SkinPrice);
        Assert.True(group.Interactable && group.BlocksRaycasts);
        Assert.True(Skins.m_UnclockSkinButton!.Interactable);
        // The preview shows the prize.
        Assert.Equal(prize, Preview.m_SkinObject!.Name);
    }

    [Fact]
    public void With_one_locked_common_left_every_highlight_falls_on_it_and_afterwards_the_unlock_is_unavailable()
    {
        var commons = IdsOf(SkinType.Common);
        Own(commons[..^1]);
        // More than the price can reach: with 36 skins in all it is at most 300 + 35 × 200 = 7300.
        // The disabled button at the end is therefore due to having nothing left to unlock, not to
        // the balance.
        Coins = 100_000;
        Start();
        Press(Skins.m_UnclockSkinButton);
        int marks = 0;
        for (int f = 0; f < 160; f++)
        {
            Frame();
            if (Marked(Item(commons[^1]))) marks++;
            // Owned commons must stay unmarked while the roll runs; the IsRolling term limits the
            // check to that time.
            Assert.All(commons[..^1], id => Assert.False(Marked(Item(id)) && Skins.IsRolling));
        }
        // More than 100 of the 160 frames must show the mark on this card, so one brief highlight
        // would not pass. Frames after the roll count too, since the prize stays marked as the
        // chosen car.
        Assert.True(marks > 100);
        Assert.True(IsOwned(commons[^1]));
        Assert.Equal(commons[^1], CurrentSkin);
        Assert.Equal(0, Skins.LockedCommonCount);
        Assert.False(Skins.m_UnclockSkinButton!.Interactable);
    }

    [Theory]
    [InlineData(true, 100_000)]
    [InlineData(false, 299)]
    public void A_press_that_slips_past_an_unavailable_unlock_spends_and_grants_nothing(bool _allOwned, int _coins)
    {
        if (_allOwned) Own(IdsOf(SkinType.Common));
        Coins = _coins;
        Start();
        string before = Runtime.Prefs.GetString(Constants.SkinsData, "");
        // Calls the handler directly, because a press on the disabled button would not reach it.
        // The handler has to check both the balance and the locked cars itself.
        Skins.BuyButtonClick();
        // Three seconds outlast a full roll of 2.45 s, so a late payment or grant would still be
        // caught.
        RunCollect(3f);
        Assert.False(Skins.IsRolling);
        Assert.Equal(_coins, Coins);
        Assert.Equal(before, Runtime.Prefs.GetString(Constants.SkinsData, ""));
        Assert.DoesNotContain(Events, e => e.StartsWith("Shop:Unlock", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unlock_saves_into_the_list_as_stored_now_so_another_screens_grant_survives()
    {
        Coins = 300;
        Start();
        Press(Skins.m_UnclockSkinButton);
        Run(1f);
        // Written one second into the roll, after the page has started. If the grant were saved
        // from a list read earlier, it would close Skin_25 again.
        SkinsModel.Unlock(Constants.SkinsData, "Skin_25");
        Run(2f);
        Assert.True(IsOwned("Skin_25"));
        // The two other open cars are Skin_1 from the first visit and the rolled prize.
        Assert.Equal(2, SkinsModel.Load(Constants.SkinsData).SkinsList.Count(s => s.IsOpen && s.SkinId != "Skin_25"));
    }

    [Fact]
    public void Marking_blogger_cars_moves_the_mark_and_choosing_an_owned_car_puts_the_prompt_back()
    {
        var blogers = IdsOf(SkinType.Bloger);
        var prices = blogers.Select(id => SkinData.Find(Skins_Records, id)!.GetPrice).ToArray();
        // Exactly the first car's price, so that one can be bought and the next cannot. This
        // relies on the second blogger car in the catalogue costing more than the first.
        Coins = prices[0];
        Start();
        Press(Item(blogers[0]).m_SelectButton);
        // Marking a locked car for purchase stores no choice, so the current skin still reads as
        // unset.
        Assert.Equal("(none)", CurrentSkin);
        Assert.True(Marked(Item(blogers[0])));
        Assert.True(Skins.m_BuyBlogerButton!.Entity.ActiveSelf);
        Assert.False(Skins.m_BlogerSkinPrompt!.Entity.ActiveSelf);
        Assert.Equal(ShopPalette.Format(prices[0]), Skins.m_BlogerSkinPriceText!.Text);
        Assert.True(Skins.m_BuyBlogerButton.Interactable);

        // A dearer one: the mark moves and the buy button is greyed out.
        Press(Item(blogers[1]).m_SelectButton);
        Assert.False(Marked(Item(blogers[0])));
        Assert.True(Marked(Item(blogers[1])));
        Assert.Equal(blogers[1], Skins.m_BlogerSkinToBuyId);
        Assert.False(Skins.m_BuyBlogerButton.Interactable);
        // Goes past the greyed-out button to show that the handler compares the balance with the
        // price itself.
        Skins.BuyBlogerButtonClick();
        Assert.False(IsOwned(blogers[1]));
        Assert.Equal(prices[0], Coins);

        Press(Item("Skin_1").m_SelectButton);
        Assert.False(Marked(Item(blogers[1])));
        Assert.True(Marked(Item("Skin_1")));
        Assert.False(Skins.m_BuyBlogerButton.Entity.ActiveSelf);
        Assert.True(Skins.m_BlogerSkinPrompt.Entity.ActiveSelf);
    }

    [Fact]
    public void Buying_a_blogger_car_pays_its_price_owns_and_chooses_it_and_can_leave_the_unlock_unaffordable()
    {
        var bloger = IdsOf(SkinType.Bloger)[0];
        int price = SkinData.Find(Skins_Records, bloger)!.GetPrice;
        // The 100 coins over the price are what remains after the purchase. That is under the
        // unlock price of 300, so the unlock button must go from enabled to disabled although its
        // price has not changed.
        Coins = price + 100;
        Start();
        Assert.True(Skins.m_UnclockSkinButton!.Interactable);
        // On the blogger page, where its buy button is.
        Snap.SnapToPage(1);
        // Gives the page time to move before its buttons are pressed.
        Run(0.5f);
        Press(Item(bloger).m_SelectButton);
        Press(Skins.m_BuyBlogerButton);
        var events = Drain();
        Assert.Contains("Shop:Buy:" + bloger, events);
        Assert.Contains("Shop:Choose:" + bloger, events);
        Assert.Equal(100, Coins);
        Assert.True(IsOwned(bloger));
        Assert.Equal(bloger, CurrentSkin);
        Assert.True(Marked(Item(bloger)));
        Assert.False(Marked(Item("Skin_1")));
        Assert.True(Item(bloger).m_SelectButton!.Interactable);
        Assert.False(Item(bloger).m_PriceTag!.ActiveSelf);
        Assert.False(Skins.m_BuyBlogerButton!.Entity.ActiveSelf);
        Assert.False(Skins.m_UnclockSkinButton.Interactable);
        // The blogger car is not a common one: the unlock price stays.
        Assert.Equal(300, Skins.m_BuyCost);
        // A second press on the hidden button's handler buys nothing twice.
        Skins.BuyBlogerButtonClick();
        Assert.Equal(100, Coins);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_free_coins_video_pays_exactly_150_when_watched_and_nothing_when_closed(bool _watched)
    {
        Coins = 200;
        Start();
        WaitForVideo();
        // Drops the start-up events, so the checks below see just what this press causes.
        Events.Clear();
        Runtime.Ads.Simulation.NextEnding = _watched ? AdEnding.Reward : AdEnding.Close;
        Press(Skins.m_RewardCoinsButton);
        RunCollect(2.5f);
        if (_watched)
        {
            Assert.Contains("Shop:Coins", Events);
            // 200 + 150 = 350 passes the unlock price of 300, so the unlock button must be
            // refreshed as well. A closed video leaves 200, which is still short.
            Assert.Equal(350, Coins);
            Assert.Equal("350", Skins.m_DiamandsText!.Text);
            Assert.True(Skins.m_UnclockSkinButton!.Interactable);
        }
        else
        {
            Assert.Contains("Shop:CoinsClosed", Events);
            Assert.Equal(200, Coins);
            Assert.False(Skins.m_UnclockSkinButton!.Interactable);
        }
        Assert.DoesNotContain("Sound:MenuTap", Events);
    }

    [Fact]
    public void Without_a_ready_video_the_free_coins_button_does_nothing()
    {
        // Has to be off before Start, so that no video is ready by the time of the press.
        Runtime.Ads.Simulation.HasFill = false;
        Start();
        Run(1f);
        // Collecting before clearing pulls in pending start-up events, which would otherwise turn
        // up after the press and break the last check.
        Collect();
        Events.Clear();
        Press(Skins.m_RewardCoinsButton);
        RunCollect(2f);
        Assert.DoesNotContain(Events, e => e.StartsWith("Ad:", StringComparison.Ordinal) || e.StartsWith("Shop:", StringComparison.Ordinal));
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void The_rare_bar_shows_the_stored_progress()
    {
        Runtime.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 0.4f);
        Start();
        Assert.Equal(0.4f, Skins.m_RareSkinProgress!.FillAmount, 3);
        Assert.Equal("40%", Skins.m_RareSkinProgressText!.Text);
    }

    [Fact]
    public void Back_stops_every_tween_and_loads_the_game_scene()
    {
        Start();
        Run(0.2f);
        // Without running tweens here, the count of zero after the press would prove nothing.
        Assert.True(Engine.Tweening.Tweens.ActiveCount > 0);
        Press(Skins.m_BackButton);
        Assert.Equal(0, Engine.Tweening.Tweens.ActiveCount);
        // The tweens are already gone at this point; the scene load is checked one frame later.
        Frame();
        Assert.Equal(1, GameSceneLoads);
        Assert.Equal(Constants.Scene_GameScene, Runtime.Scenes.ActiveScene.Name);
    }

    private static SkinData[] Skins_Records => SkinCatalogue.Load()!.m_Skins;

    /// <summary>
    /// Collects pending events, copies them and empties the shared list, so each call returns what
    /// happened since the last one. The copy must be taken before Clear, which would otherwise
    /// empty the result too.
    /// </summary>
    private string[] Drain()
    {
        Collect();
        var all = Events.ToArray();
        Events.Clear();
        return all;
    }
}
