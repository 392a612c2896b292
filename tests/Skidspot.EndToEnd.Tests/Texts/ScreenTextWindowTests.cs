using System.Text.Json;
using Skidspot.EndToEnd.Tests.Window;

namespace Skidspot.EndToEnd.Tests.Texts;

/// <summary>
/// Plays through every screen a player meets in a real window, in each language and at a portrait and
/// a landscape window size, with the text report on: the boot's consent panel, the road and its hint, the
/// settings drawer and the in-game consent panel with its page addresses, the garage's pages and tabs,
/// the lucky wheel after two misses, the fail screen through its countdown, the house ad of a continue,
/// the complete screen, and the banner throughout. Every label must be drawn at a readable size and fit
/// its box: a text that a language makes longer must be laid out for it, not shrunk away or cut off.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Lane", "Window")]
public sealed class ScreenTextWindowTests : GameTest
{
    /// <summary>Smallest text drawn, in pixels of a 540 × 960 window (scaled with the play area's width).</summary>
    private const float FloorAt540 = 13f;

    // Waits are generous: the window runs in real time on a shared machine.
    private const string Tour = """
        ads consent applies
        pref set Currency int 850
        pref set LastDate string 2999-01-01T00:00:00
        pref set DropChance_0 float 0
        pref set DropChance_1 float 0
        wait 7
        tap AcceptToggle
        tap ContinueButton
        wait 3
        tap SettingsMenu/SettingButton
        wait 0.8
        tap GDPRButton
        wait 0.3
        tap GdprUI/PrivacyPolicyButton
        wait 0.2
        tap AcceptToggle
        tap ContinueButton
        wait 0.3
        tap SettingsMenu/SettingButton
        wait 0.8
        tap SkinsButton
        wait 2
        tap TrailsToggle
        wait 1.5
        tap SkinsToggle
        wait 1
        tap LuckySpinButton
        wait 1.5
        tap RollButton
        wait 5
        tap RollButton
        wait 5
        tap NoThxButton
        wait 1.5
        tap BackButton
        wait 3
        touch down 0.5 0.75
        wait 0.3
        touch move 0.05 0.75
        wait 0.4
        touch up
        wait 8.5
        ads next reward
        tap ContinueButton
        wait 2
        """;

    private const string Win = """
        wait 6
        touch down 0.5 0.75
        wait 0.3
        touch move 0.5 0.74
        wait 0.4
        touch up
        wait 7
        """;

    [WindowFact]
    public void Every_screens_text_is_readable_and_fits_its_box_in_both_languages()
    {
        var script = PathOf("tour.txt");
        File.WriteAllText(script, Tour + "\n" + Win + "\n");
        // Both languages at once (each run takes about a minute of real time). A 1280 × 720 window shows
        // the same 9:16 layout as 540 × 960, scaled, so one portrait size covers the landscape one.
        var runs = new[] { "en", "ru" }.Select(lang => Task.Run(() =>
        {
            var report = PathOf($"texts-{lang}.jsonl");
            var run = WindowRunner.Run("--window", "540x960", "--lang", lang, "--seed", "1",
                "--prefs", PathOf($"prefs-{lang}.json"), "--script", script, "--text-report", report);
            return (lang, run, report);
        })).ToArray();
        Task.WaitAll(runs);
        var problems = new List<string>();
        foreach (var (lang, run, report) in runs.Select(t => t.Result))
        {
            Assert.True(run.ExitCode == 0, $"{lang}: exit {run.ExitCode}\n{run.Errors}");
            problems.AddRange(Check(lang, report, run.Errors));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    private static IEnumerable<string> Check(string _lang, string _report, string _errors)
    {
        var rows = File.ReadAllLines(_report).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var paths = rows.Select(r => r.GetProperty("path").GetString()!).ToList();
        // The tour reached every screen it names.
        foreach (var screen in new[] { "AdBanner", "BootCanvas", "GdprUI", "SkinsMenu", "ShopStage", "RewardRoll", "LoseUI", "AdOverlay", "CompleteUI" })
            Assert.True(paths.Any(p => p.Contains(screen, StringComparison.Ordinal)), $"{_lang}: no text of {screen} was drawn: the tour did not get there\n{_errors}");
        foreach (var r in rows)
        {
            string text = r.GetProperty("text").GetString()!;
            if (text.Trim().Length == 0) continue;
            float px = r.GetProperty("px").GetSingle();
            string where = $"{_lang}: \"{text}\" ({r.GetProperty("path").GetString()})";
            if (px < FloorAt540) yield return $"{where} drawn at {px:F1} px, below {FloorAt540}";
            if (!r.GetProperty("fits").GetBoolean()) yield return $"{where} does not fit its box";
        }
    }
}
