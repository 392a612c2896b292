/*
 * Loads the game scene with chosen preferences and a controlled clock, then checks whether the
 * gift panel stays up, how its nine days look and what Collect writes. The store carries all state
 * from one Load to the next: the level, the ladder index, the moment the next gift is due, the
 * coins and the skin record. Tests set these first, call Load, and read the panel through Menu;
 * after collecting, the clock has to move on a day before another gift can show.
 */
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Shop;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The daily gift in the real game scene: when it is due, what the ladder shows, and what Collect pays and stores.</summary>
public sealed class DailyGiftTests : PlayFixture
{
    /// <summary>
    /// Looked up again at each read, because Load replaces the scene; an item or panel kept from
    /// before a Load belongs to the old one. The lookup also has to find a switched-off panel, as
    /// Shown reads false from it.
    /// </summary>
    private DailyGiftMenu Menu => Find<DailyGiftMenu>(DailyGiftBuilder.ScreenName);
    private CanvasGroup Group => Menu.GetComponent<CanvasGroup>()!;
    /// <summary>
    /// The -1 default tells a missing index from a stored 0, the first day.
    /// </summary>
    private int StoredGift => Runtime.Prefs.GetInt(Constants.Gift_CurrentGift, -1);
    private string StoredDate => Runtime.Prefs.GetString(Constants.Gift_LastDate, "");
    private DateTime Now => Runtime.Device.Now;
    private string Stamp(DateTime _at) => Runtime.Device.FormatDate(_at);

    public DailyGiftTests()
    {
        AddPersistentManagers();
        // The skin record is set up before any scene loads; Stored and OwnAlso later look ids up
        // in it and expect to find them.
        SkinsCatalogue.SetUpSkinsData();
    }

    /// <summary>Loads the game scene as stored and runs its first frame (the panel has decided by then).</summary>
    private void Load()
    {
        // Ends the tweens of the previous scene first, so that none runs on into the new one when
        // a test loads twice.
        Tweens.KillAll();
        Runtime.Scenes.LoadNow(Constants.Scene_GameScene);
        Frame();
        Collect();
    }

    private bool Shown => Menu.Entity.ActiveSelf;

    /// <summary>
    /// A missing image counts as switched off, so a card without its tick cannot pass as collected
    /// and comes out as "mixed", which matches no expected state.
    /// </summary>
    private static bool On(Image? _image) => _image is not null && _image.Entity.ActiveSelf;

    /// <summary>"collected": only the tick; "today": the reward and the highlight; "coming": the reward on its card.</summary>
    private static string StateOf(DayListitem _item) =>
        On(_item.m_RewardedIcon) && !On(_item.m_RewardIcon) && !On(_item.m_DefaultIcon) && !On(_item.m_CurrentIcon) ? "collected"
        : On(_item.m_CurrentIcon) && On(_item.m_RewardIcon) && !On(_item.m_DefaultIcon) && !On(_item.m_RewardedIcon) ? "today"
        : On(_item.m_DefaultIcon) && On(_item.m_RewardIcon) && !On(_item.m_CurrentIcon) && !On(_item.m_RewardedIcon) ? "coming"
        : "mixed";

    /// <summary>
    /// The stored date is the moment the next gift falls due, one day after collecting, and not the
    /// time of collecting. So "+1" means collected 23 h 59 min ago and "-1440" means two days ago.
    /// "+4320" is three days ahead, one more than the two days the clock went back. Valid indexes
    /// run from 0 to 8; both 9 and -3 lead to 0.
    /// </summary>
    public static TheoryData<string, int?, int?, string?, bool, int> Schedule() => new()
    {
        // name, stored level (null: absent), stored ladder index (null: absent), stored date (minutes from now, or text), due, today's index
        { "fresh store: level read as 0", null, null, null, false, 0 },
        { "level 3", 3, null, null, false, 0 },
        { "level 4, first day", 4, null, null, true, 0 },
        { "collected 23 h 59 min ago", 12, 2, "+1", false, 2 },
        { "collected 24 h ago", 12, 2, "+0", true, 2 },
        { "collected two days ago", 12, 5, "-1440", true, 5 },
        { "after day 9 the ladder starts over", 40, 9, "-5", true, 0 },
        { "a broken index starts the ladder over", 40, -3, "-5", true, 0 },
        { "unreadable date: as if none were stored", 12, 3, "yesterday-ish", true, 3 },
        { "clock set back two days after collecting", 12, 3, "+4320", false, 3 },
    };

    [Theory]
    [MemberData(nameof(Schedule))]
    public void The_gift_is_offered_from_level_4_on_once_its_moment_has_come(string _case, int? _level, int? _gift, string? _date, bool _due, int _today)
    {
        // A null leaves the key out of the store altogether, which is a different case from
        // storing 0.
        if (_level is { } level) Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, level);
        if (_gift is { } gift) Runtime.Prefs.SetInt(Constants.Gift_CurrentGift, gift);
        // Text that reads as a signed whole number is taken as minutes from now and written in the
        // device's own date format; anything else, such as "yesterday-ish", is stored as it stands
        // to exercise the unreadable case.
        if (_date is not null)
            Runtime.Prefs.SetString(Constants.Gift_LastDate,
                int.TryParse(_date, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int minutes) ? Stamp(Now.AddMinutes(minutes)) : _date);
        Load();

        // Compared by hand rather than with Assert.Equal so that a failure reports the name of the
        // case.
        Assert.True(_due == Shown, _case);
        Assert.Equal(_due, Menu.IsDue);
        Assert.Equal(_today, Menu.m_CurrentGift);
        if (!_due)
        {
            // Gone at once, and the level is free to start.
            Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);
            Assert.DoesNotContain(DailyGiftBuilder.ScreenName, Screens());
            return;
        }

        var states = Menu.m_ListItems.Select(StateOf).ToArray();
        // With today at 2, cards 0 and 1 are collected, 2 is today and the rest are coming; with
        // today at 0 no card is collected.
        for (int i = 0; i < DailyGiftMenu.DaysCount; i++)
            Assert.Equal(i < _today ? "collected" : i == _today ? "today" : "coming", states[i]);
        Assert.Same(Menu.m_ListItems[_today], Menu.m_CurrentItem);
        // It holds every touch from its first frame, but takes none until it has faded in.
        Assert.True(Group.BlocksRaycasts);
        Assert.False(Group.Interactable);
        Run(0.55f);
        Assert.Equal(1f, Group.Alpha);
        Assert.True(Group.Interactable);
        Assert.Contains(DailyGiftBuilder.ScreenName, Screens());
        Assert.True(Menu.m_Particles!.IsShowing);
    }

    [Fact]
    public void A_clock_set_back_waits_one_day_from_now_rather_than_until_the_far_stored_moment()
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 12);
        Runtime.Prefs.SetString(Constants.Gift_LastDate, Stamp(Now.AddYears(3)));
        Load();
        Assert.False(Shown);
        // Loading has replaced the date three years ahead with one a day from now. The range
        // leaves 0.01 h, 36 s, for the time that passes while the scene loads and runs its frame.
        var due = Runtime.Device.ParseDate(StoredDate);
        Assert.InRange((due - Now).TotalHours, 23.99, 24.0);

        // 23.9 h and then 0.1 h make up the full day. The load in between must leave the date
        // alone: pushing it out a day again would keep the gift from coming at the second check.
        Clock.Advance(TimeSpan.FromHours(23.9));
        Load();
        Assert.False(Shown);
        Clock.Advance(TimeSpan.FromHours(0.1));
        Load();
        Assert.True(Shown);
    }

    [Fact]
    public void Collect_pays_the_coins_into_the_counter_moves_the_ladder_on_and_the_next_gift_comes_a_day_later()
    {
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 4);
        Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, 120);
        Load();
        Assert.Equal("120", Menu.m_CoinsText!.Text);
        var today = Menu.m_CurrentItem!;
        Assert.Equal(DaiLyGiftType.Coin, today.GetType);
        Assert.Equal("50", today.m_RewardText!.Text);
        Assert.Equal("DAY 1", today.m_DayText!.Text);
        RunCollect(0.6f);
        Events.Clear();

        // Taken before the press, since the next due moment is counted from it.
        var collectedAt = Now;
        // Three tries to collect at once. The last one calls the handler directly, past the
        // button, so the handler itself has to refuse a second payment: 120 + 50 is 170, not 220
        // or 270.
        Menu.m_CollectButton!.Press();
        Menu.m_CollectButton.Press();
        Menu.CollectButtonClick();
        Collect();
        Assert.Equal(170, GameCurrencyController.Instance.GetCurrency);
        Assert.Equal(170, Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0));
        Assert.Equal(1, StoredGift);
        // The date and the index are stored at the press, before the closing animation, so
        // quitting halfway neither loses the gift nor offers it twice.
        Assert.Equal(Stamp(collectedAt.AddDays(1)), StoredDate);
        Assert.Single(Events, e => e == "Sound:MenuTap");
        Assert.Single(Events, e => e.StartsWith("DailyGift:Collect", StringComparison.Ordinal));
        Assert.False(Group.BlocksRaycasts || Group.Interactable);
        Assert.False(today.m_ActiveSequence.IsActive);
        var teaps = new List<TextTeap>();
        TextTeapsController.Instance.GetComponentsInChildren(teaps, false);
        Assert.Contains(teaps, t => t.GetComponent<Label>()!.Text == "+50");

        // Time from the press: the coin sound by 0.1 s, the burst at the coin icon by 0.6 s, the
        // counter at its final value by 1.1 s with the panel still up, and the panel gone by 1.8
        // s.
        RunCollect(0.1f);
        Assert.Contains("Sound:CoinsAnimation", Events);
        var burst = Menu.GetComponentInChildren<CoinParticlesScript>()!;
        Assert.True(burst.Entity.ActiveInHierarchy);
        RunCollect(0.5f);
        Assert.Equal(Menu.m_CoinImage!.Transform.Position, burst.Transform.Position);
        RunCollect(0.5f);
        Assert.Equal("170", Menu.m_CoinsText.Text);
        Assert.True(Shown);
        RunCollect(0.7f);
        Assert.False(Shown);
        Assert.Equal(GameState.Default, GameController.Instance.CurrentGameState);
        Assert.Equal(170, GameCurrencyController.Instance.GetCurrency);

        // The same day nothing; a minute short of a day nothing; from the moment on, day 2.
        Load();
        Assert.False(Shown);
        // Set to an absolute time because the frames run since the press have moved the clock as
        // well. One minute early offers nothing; the exact moment already counts as due.
        Clock.Set(collectedAt.AddDays(1).AddMinutes(-1));
        Load();
        Assert.False(Shown);
        Clock.Set(collectedAt.AddDays(1));
        Load();
        Assert.True(Shown);
        Assert.Equal(1, Menu.m_CurrentGift);
        Assert.Equal("collected", StateOf(Menu.m_ListItems[0]));
    }

    /// <summary>
    /// Reads the record from the store at each call, so it reports what was saved and not what a
    /// panel holds in memory.
    /// </summary>
    private static string Stored(string _id) => SkinsModel.Load(Constants.SkinsData).Find(_id)!.IsOpen ? "open" : "locked";

    private void OwnAlso(params string[] _ids)
    {
        // Loads, changes and saves the whole record, as another screen would; an unknown id fails
        // here at once.
        var model = SkinsModel.Load(Constants.SkinsData);
        foreach (var id in _ids) model.Find(id)!.IsOpen = true;
        model.Save(Constants.SkinsData);
    }

    private DayListitem OpenDay(int _index)
    {
        // The index counts from 0, so 4 is the fifth day. Level 20 is past the level 4 limit and
        // the 10 coins are the base for later sums. No date is written, so after an earlier
        // collect the caller must advance the clock first.
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, 20);
        Runtime.Prefs.SetInt(Constants.Gift_CurrentGift, _index);
        Runtime.Prefs.SetInt(Constants.PlayerPref_Diamands, 10);
        Load();
        Assert.True(Shown);
        RunCollect(0.6f);
        return Menu.m_CurrentItem!;
    }

    [Fact]
    public void A_skin_day_unlocks_its_skin_on_the_stored_record_and_chooses_it()
    {
        var day = OpenDay(4);
        Assert.Equal(DaiLyGiftType.Skin, day.GetType);
        Assert.Equal("Skin_7", day.GetSkinId);
        Assert.Equal("SKIN", day.m_RewardText!.Text);
        Assert.Same(SkinCatalogue.Load()!.Find("Skin_7")!.m_SkinSprite, day.m_RewardIcon!.Sprite);
        // Unlocked elsewhere while the panel was up: that unlock stays.
        OwnAlso("Skin_20");
        // Taken after Skin_20 was unlocked, so it is the record that Collect has to build on.
        string before = Runtime.Prefs.GetString(Constants.SkinsData, "");

        Menu.CollectButtonClick();
        Collect();
        Assert.Equal("open", Stored("Skin_7"));
        Assert.Equal("open", Stored("Skin_20"));
        // The saved text may differ in Skin_7's flag and nowhere else. Had the panel written back
        // a copy loaded when it opened, Skin_20 would be locked again.
        Assert.Equal(before.Replace("{\"SkinId\":\"Skin_7\",\"IsOpen\":false}", "{\"SkinId\":\"Skin_7\",\"IsOpen\":true}", StringComparison.Ordinal),
            Runtime.Prefs.GetString(Constants.SkinsData, ""));
        Assert.Equal("Skin_7", Runtime.Prefs.GetString(Constants.PlayerPref_CurrentSkin, ""));
        Assert.Contains("Sound:NewSkin", Events);
        // A skin day pays no coins: the wallet keeps its 10, and no coin burst appears below.
        Assert.Equal(10, GameCurrencyController.Instance.GetCurrency);
        Assert.Equal(5, StoredGift);
        RunCollect(0.5f);
        Assert.Null(Menu.GetComponentInChildren<CoinParticlesScript>());
    }

    [Fact]
    public void A_skin_day_whose_car_is_owned_offers_the_next_locked_one_and_pays_coins_once_all_are_owned()
    {
        // Must come before the panel loads, which is when the replacement skin is picked.
        OwnAlso("Skin_7");
        var day = OpenDay(4);
        Assert.Equal("Skin_4", day.GetSkinId);
        Assert.Same(SkinCatalogue.Load()!.Find("Skin_4")!.m_SkinSprite, day.m_RewardIcon!.Sprite);
        Menu.CollectButtonClick();
        Assert.Equal("open", Stored("Skin_4"));
        Assert.Equal("Skin_4", Runtime.Prefs.GetString(Constants.PlayerPref_CurrentSkin, ""));

        // With every skin of this type open, the ninth day has no car left to give and turns into
        // 500 coins: 10 + 500 is 510. The skin chosen earlier stays chosen.
        OwnAlso(SkinCatalogue.Load()!.IdsOf(SkinType.Bloger));
        Clock.Advance(TimeSpan.FromDays(1));
        day = OpenDay(8);
        Assert.Equal(DaiLyGiftType.Coin, day.GetType);
        Assert.Null(day.GetSkinId);
        Assert.Equal("500", day.m_RewardText!.Text);
        Assert.Same(day.m_CoinSprite, day.m_RewardIcon!.Sprite);
        Menu.CollectButtonClick();
        Assert.Equal(510, GameCurrencyController.Instance.GetCurrency);
        Assert.Equal("Skin_4", Runtime.Prefs.GetString(Constants.PlayerPref_CurrentSkin, ""));
        Assert.Equal(9, StoredGift);
    }

    [Fact]
    public void After_the_ninth_day_the_ladder_shows_no_day_collected()
    {
        // Index 8 is the last day, so collecting stores 9, and the next load turns that into 0
        // instead of showing nine ticks.
        OpenDay(8);
        Menu.CollectButtonClick();
        Assert.Equal(9, StoredGift);
        Clock.Advance(TimeSpan.FromDays(1));
        Load();
        Assert.True(Shown);
        Assert.Equal(0, Menu.m_CurrentGift);
        Assert.DoesNotContain("collected", Menu.m_ListItems.Select(StateOf));
    }

    [Fact]
    public void The_preview_scene_shows_the_gift_on_a_fresh_store_and_Collect_stores_as_in_the_game()
    {
        Tweens.KillAll();
        // A fresh store counts as level 0 and gets no gift in the game scene, yet here the panel
        // has to show; Collect still writes to the same keys, with 50 coins on top of none.
        Runtime.Scenes.LoadNow(Game.Previews.DailyGiftPreviewScene.Name);
        Frame();
        Assert.True(Shown);
        Assert.Equal(0, Menu.m_CurrentGift);
        Run(0.6f);
        Menu.m_CollectButton!.Press();
        Assert.Equal(1, StoredGift);
        Assert.Equal(50, Runtime.Prefs.GetInt(Constants.PlayerPref_Diamands, 0));
    }
}
