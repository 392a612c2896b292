using System.Diagnostics;
using System.Globalization;
using Skidspot.Game.Core;
using Xunit.Abstractions;

namespace Skidspot.Game.Tests.Soak;

/// <summary>
/// The long-play lane: a bot plays 100 levels in this one process and the wallet must equal what the screens
/// paid, and the heap must not grow once the first levels have warmed everything up. CI runs it with the rest
/// (about a minute); SKIDSPOT_SOAK_LEVELS=1000 plays longer (docs/RELIABILITY.md).
/// </summary>
[Trait("Lane", "Soak")]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void A_hundred_levels_in_one_process_pay_exactly_what_was_shown_and_keep_memory_flat()
    {
        int levels = int.TryParse(Environment.GetEnvironmentVariable("SKIDSPOT_SOAK_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 100;
        var wall = Stopwatch.StartNew();
        using var bot = new SoakBot(_seed: 7);
        bot.Play(levels, _maxGameSeconds: levels * 120.0);
        output.WriteLine(bot.Summary(wall));
        output.WriteLine("heap MB by level: " + string.Join(" ", bot.Heap.Select(b => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture))));
        foreach (var m in bot.WalletMismatches) output.WriteLine("wallet: " + m);
        // A shot that neither parks nor crashes leaves the car standing on the road; the bot starts the level
        // again. They are listed for the level checker's owners; the run itself must still go on.
        foreach (var s in bot.Stalls) output.WriteLine("stall: " + s);

        Assert.True(bot.Runtime.Prefs.GetInt("CurrentLevel", 1) >= 1 + levels, bot.Summary(wall));
        Assert.Empty(bot.WalletMismatches);
        Assert.True(bot.Paid > 0);
        // The bot plays every kind of screen on its way.
        foreach (var screen in new[] { "CompleteUI", "LoseUI", "LevelMap", "ChestUI", "DailyGift" })
            Assert.Contains(bot.ScreensSeen, s => s.StartsWith(screen, StringComparison.Ordinal));
        // Flat: once every level has been played (the resource store then holds all their content), the
        // heap of the last fifth of the run stays within a few MB of the heap just after that first pass.
        // Medians, so that one level's passing spike does not count as growth; a leak moves them all.
        var heap = bot.Heap;
        Assert.True(heap.Count >= levels / 2, $"{heap.Count} samples");
        int firstPass = Math.Min(Constants.LevelsArray.Length, heap.Count * 3 / 5);
        int warmFrom = Math.Max(firstPass, heap.Count / 5);
        long warm = Median(heap.Skip(warmFrom).Take(Math.Max(1, heap.Count / 5)));
        long late = Median(heap.Skip(heap.Count * 4 / 5));
        Assert.True(late <= warm + 8 * 1048576L, $"heap grew from {warm / 1048576.0:0.0} MB to {late / 1048576.0:0.0} MB (medians)");
    }

    private static long Median(IEnumerable<long> _values)
    {
        var sorted = _values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
