using System.Diagnostics;
using Xunit.Abstractions;

namespace Skidspot.EndToEnd.Tests.Play;

/// <summary>
/// The whole game of sixty levels in one headless process of the built game, driven by a live script: every
/// sub-level and boss car won at the level checker's aims, every screen that opens gone through (the complete
/// screen, the level map after every tenth level, the chest room after every level ending in 8, the new
/// cars, the daily gift, made due again on purpose halfway), the wallet equal at every step to the coins the
/// screens said they paid, and level 61 starting the list again with the counter going on. Lane "Long":
/// CI runs it with the rest, beside the other process tests (docs/TESTING.md).
/// </summary>
[Trait("Lane", "Long")]
public sealed class SixtyLevelsRunTests(ITestOutputHelper output) : GameTest
{
    private const int Levels = 60;

    /// <summary>The level at whose start the device clock jumps a day and a bit, so the daily gift is due again.</summary>
    private const int GiftDueAgainAt = 25;

    [Fact]
    public void Sixty_levels_are_won_in_one_process_through_every_screen_and_the_wallet_is_what_the_screens_paid()
    {
        var wall = Stopwatch.StartNew();
        using var game = new LiveGame(Prefs, "--seed", "7", "--clock", "2026-06-01T09:00:00");
        game.Send("ads consent not-applies");
        var bot = new ScriptBot(game, _seed: 7);
        bot.OnLevel = level =>
        {
            if (level == GiftDueAgainAt) game.Send("clock advance 90000");
        };
        try
        {
            bot.PlayUntil(Levels + 1, _maxGameSeconds: Levels * 150.0);
        }
        finally
        {
            foreach (var (level, (played, missing)) in bot.Templates)
                output.WriteLine(missing is null ? $"level {level}: {played}" : $"level {level}: {played}, standing in for {missing} (no template yet)");
            output.WriteLine($"reached level {bot.Level}, won {bot.Ledger.LevelsWon}, game time {bot.GameSeconds:0} s, wall {wall.Elapsed.TotalSeconds:0} s, " +
                $"crashes {bot.Crashes} (continues {bot.Ledger.Continues}, restarts {bot.Ledger.Restarts}), stalls {bot.Stalls}, wallet {bot.Wallet}, paid {bot.Ledger.Paid} in {bot.Ledger.Payouts.Count} payouts");
            foreach (var (level, screens) in bot.ScreensAt) output.WriteLine($"screens at level {level}: {string.Join(", ", screens)}");
            foreach (var m in bot.WalletMismatches) output.WriteLine("wallet: " + m);
        }
        Assert.Equal(0, game.Finish());

        Assert.Equal(Levels, bot.Ledger.LevelsWon);
        Assert.Empty(bot.WalletMismatches);
        Assert.True(bot.Ledger.Paid > 0);
        Assert.Equal(bot.Ledger.Paid, bot.Wallet);

        // Level 61 plays the first template again; the counter goes on.
        Assert.Equal(Levels + 1, bot.Level);
        Assert.Equal("Velna_level_1", bot.Templates[Levels + 1].Played);
        Assert.Null(bot.Templates[Levels + 1].Missing);

        // The screens after each level won show while the next one is the stored level: the complete screen,
        // which opens as the level map after every tenth level, and the chest room after levels ending in 8.
        var missed = new List<string>();
        for (int won = 1; won <= Levels; won++)
        {
            var after = bot.ScreensAt.GetValueOrDefault(won + 1) ?? [];
            if (won % 10 != 0 && !after.Contains("CompleteUI")) missed.Add($"no complete screen after level {won}");
            if (won % 10 == 0 && !after.Contains("LevelMap")) missed.Add($"no level map after level {won}");
            if (won % 10 == 8 && !after.Contains("ChestUI")) missed.Add($"no chest room after level {won}");
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
        Assert.Contains(bot.ScreensAt.Values, s => s.Contains("NewSkinUI") || s.Contains("NewLegendarySkinUI"));
        var gifts = bot.ScreensAt.Where(p => p.Value.Contains("DailyGiftMenu")).Select(p => p.Key).ToList();
        Assert.Contains(gifts, l => l < GiftDueAgainAt);
        Assert.Contains(gifts, l => l >= GiftDueAgainAt);
    }
}
