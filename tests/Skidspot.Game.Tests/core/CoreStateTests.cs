/*
 * Covers the state that outlives a single screen: the level list, the wallet, singleton
 * registration, the end-of-game sequence and the first-launch date. NewWallet and GameScene create
 * the components under test, and Frame lets their start-up code run. Several tests register a
 * scene and load it again to show what is kept in the preferences and what belongs to the old
 * scene's instances. LoadNow switches at once, while Load is followed by a Frame before the new
 * scene is checked.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Core;

public sealed class CoreStateTests : GameFixture
{
    [Theory]
    [InlineData(1, "Velna_level_1")]
    [InlineData(3, "Velna_level_3")]
    [InlineData(10, "Velna_BossLevel")]
    [InlineData(58, "Level_6")]
    [InlineData(60, "BossLevel_5")]
    [InlineData(61, "Velna_level_1")]
    [InlineData(120, "BossLevel_5")]
    [InlineData(121, "Velna_level_1")]
    public void Level_numbers_pick_templates_from_the_repeating_list(int level, string template) =>
        Assert.Equal(template, Constants.LevelTemplateName(level));

    [Fact]
    public void Level_list_has_sixty_entries_with_the_known_repeats()
    {
        // The list repeats after 60, so level 61 maps to the first entry again and level 120 to
        // the sixtieth. Changing the length would shift the template of each level above it.
        Assert.Equal(60, Constants.LevelsArray.Length);
        foreach (var level in new[] { 8, 21, 58 }) Assert.Equal("Level_6", Constants.LevelTemplateName(level));
        foreach (var level in new[] { 9, 18, 59 }) Assert.Equal("Tarn_lvl2", Constants.LevelTemplateName(level));
        // Each tenth level has to be a boss level, whichever template name it uses.
        for (int n = 10; n <= 60; n += 10) Assert.Contains("Boss", Constants.LevelTemplateName(n));
    }

    private GameCurrencyController NewWallet() => new Entity("wallet").AddComponent<GameCurrencyController>();

    [Fact]
    public void Fresh_wallet_is_empty_and_every_change_saves_both_balances()
    {
        var wallet = NewWallet();
        Assert.Equal(0, wallet.GetCurrency);
        Assert.Equal(0, wallet.GetKeys);
        // Creating the wallet and reading it writes nothing. The key appears with the first
        // change, even one that adds 0.
        Assert.False(Prefs.HasKey("Currency"));

        wallet.AddCurrency = 0;
        Assert.True(Prefs.HasKey("Currency"));
        Assert.True(Prefs.HasKey("Keys"));

        // Assigning to AddCurrency, AddKey or TakeCost applies a change to the balance; it doesn't
        // replace it. Here 70 − 100 would be −30 and is held at 0, while the 2 keys are untouched.
        wallet.AddCurrency = 70;
        wallet.AddKey = 2;
        wallet.TakeCost = 100; // more than the balance: the wallet empties, it never goes into debt
        Assert.Equal(0, Prefs.GetInt("Currency"));
        Assert.Equal(2, Prefs.GetInt("Keys"));
    }

    [Fact]
    public void Wallet_change_survives_an_immediate_scene_change()
    {
        Runtime.Scenes.Register("A", _ => NewWallet());
        Runtime.Scenes.LoadNow("A");
        // No frame runs between this change and the load, so the new wallet can find the 55 only
        // if the setter stored it immediately.
        GameCurrencyController.Instance.AddCurrency = 55;
        Runtime.Scenes.Load("A");
        Frame();
        Assert.Equal(55, GameCurrencyController.Instance.GetCurrency);
    }

    [Fact]
    public void Second_singleton_removes_only_itself()
    {
        var first = NewWallet();
        var other = new Entity("other");
        var marker = other.AddComponent<MainMenu>();
        var second = other.AddComponent<GameCurrencyController>();
        // Only the duplicate component goes. Its entity may carry other components, such as the
        // menu here, and these have to survive.
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.False(marker.IsDestroyed);
        Assert.Same(first, GameCurrencyController.Instance);
    }

    [Fact]
    public void After_a_scene_change_the_new_scene_instance_registers()
    {
        Runtime.Scenes.Register("A", _ => NewWallet());
        Runtime.Scenes.LoadNow("A");
        var old = GameCurrencyController.Instance;
        Runtime.Scenes.Load("A");
        Frame();
        // The old instance must give up its registration when its scene goes. Otherwise the new
        // wallet would be taken for a duplicate and remove itself.
        Assert.NotSame(old, GameCurrencyController.Instance);
        Assert.False(GameCurrencyController.Instance.IsDestroyed);
    }

    /// <summary>
    /// Returns before any frame has run, so start-up work such as the banner request or the date
    /// write is still pending until the test calls Frame.
    /// </summary>
    private (GameController game, MainMenu menu) GameScene()
    {
        AddPersistentManagers();
        var e = new Entity("services");
        var menu = e.AddComponent<MainMenu>();
        var game = e.AddComponent<GameController>();
        return (game, menu);
    }

    [Fact]
    public void GameEnd_raises_end_then_hit_for_a_loss_then_opens_the_menu()
    {
        var (game, menu) = GameScene();
        var heard = new List<string>();
        // LastEndRequest is null until the menu is first asked to open, so the label shows whether
        // that has happened by the time the event is raised.
        game.Action_GameEnd += () => heard.Add("end:" + (menu.LastEndRequest is null ? "before-menu" : "after-menu"));
        game.Action_Hit += () => heard.Add("hit");

        game.GameEnd(true);
        Assert.Equal(new[] { "end:before-menu" }, heard);
        Assert.True(menu.LastEndRequest);

        heard.Clear();
        game.GameEnd(false);
        // The label reads "after-menu" only because the first GameEnd left a value in
        // LastEndRequest. It doesn't mean the menu now opens before the event.
        Assert.Equal(new[] { "end:after-menu", "hit" }, heard);
        Assert.False(menu.LastEndRequest);
        Assert.Equal(GameState.Pause, game.CurrentGameState);
    }

    [Fact]
    public void Game_start_asks_for_the_banner()
    {
        GameScene();
        Assert.False(Game.Ads.AdsManager.Instance.GetIsShowBanner);
        Frame();
        Assert.True(Game.Ads.AdsManager.Instance.GetIsShowBanner);
    }

    [Fact]
    public void GameEnd_without_listeners_still_opens_the_menu()
    {
        var (game, menu) = GameScene();
        // Nothing is subscribed to either event here, so raising them with no handlers must not
        // stop the menu call that follows.
        game.GameEnd(false);
        Assert.False(menu.LastEndRequest);
        Assert.Contains("GameEnd(false)", GameEvents.Drain());
    }

    [Fact]
    public void First_launch_date_is_written_once_and_kept()
    {
        GameScene();
        Frame();
        var stored = Prefs.GetString("LastAppOpenDate");
        var read = Runtime.Device.ParseDate(stored);
        // The subtraction drops any fraction of a second from the parsed time, so the comparison
        // works on whole seconds.
        Assert.Equal(new DateTime(2026, 3, 14, 15, 9, 26), new DateTime(read.Ticks - read.Ticks % TimeSpan.TicksPerSecond));

        Clock.Advance(TimeSpan.FromDays(3));
        Runtime.Scenes.Register("G", _ => GameScene());
        Runtime.Scenes.LoadNow("G");
        Frame();
        // The raw strings are compared, so even rewriting the same moment in another format would
        // fail.
        Assert.Equal(stored, Prefs.GetString("LastAppOpenDate"));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2020 99:00")]
    public void Unreadable_first_launch_date_does_not_crash(string text)
    {
        Prefs.SetString("LastAppOpenDate", text);
        GameScene();
        Frame();
        // Text that can't be parsed reads as DateTime.MinValue. The stored value still does so
        // after start-up, so it has not been replaced with a readable date.
        Assert.Equal(DateTime.MinValue, Runtime.Device.ParseDate(Prefs.GetString("LastAppOpenDate")));
    }
}
