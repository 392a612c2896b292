using Skidspot.Game.Boot;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Tools;

/// <summary>
/// The curve picks each place's hardest sub-level with that sub-level's own band, marks templates played again,
/// and reads type, theme and idea from the template's text.
/// </summary>
public sealed class LevelCurveTests
{
    [Fact]
    public void Each_place_takes_its_hardest_sub_level_and_its_band()
    {
        const string json = """
        { "subLevels": [
          { "level": "Velna_level_2", "subLevel": 0, "winningShare": 0.30, "band": [0.15, 0.32] },
          { "level": "Velna_level_2", "subLevel": 1, "winningShare": 0.12, "band": [0.08, 0.16] },
          { "level": "Tarn_lvl2", "subLevel": 0, "winningShare": 0.2, "band": null }
        ] }
        """;
        var places = LevelCurveCommand.Read(json, GameLauncher.ResourceRoot, 18);

        Assert.Equal(18, places.Count);
        Assert.Equal((0.12, 0.08, 0.16, 2), (places[1].Hardest!.Value, places[1].BandLow, places[1].BandHigh, places[1].SubLevels));
        Assert.Null(places[0].Hardest);                     // not in the run: shown as not checked, not as zero
        Assert.False(places[8].Reused);                     // level 9 plays Tarn_lvl2 first...
        Assert.True(places[17].Reused);                     // ...and level 18 plays it again
        Assert.Equal((0.0, 1.0), (places[8].BandLow, places[8].BandHigh));
        Assert.Contains("| 2 | `Velna_level_2` | std |", LevelCurveCommand.Table(places));
        Assert.Contains("<polyline", LevelCurveCommand.Svg(places));
    }

    [Fact]
    public void The_theme_is_what_the_checker_saw_each_sub_level_show()
    {
        // Level 39 names no theme in its text (each stretch has a look of its own); the run says what it shows.
        const string json = """
        { "subLevels": [
          { "level": "Tarn_lvl14", "subLevel": 0, "winningShare": 0.2, "band": null, "theme": "Open sea" },
          { "level": "Tarn_lvl14", "subLevel": 1, "winningShare": 0.2, "band": null, "theme": "Open sea" },
          { "level": "Tarn_lvl14", "subLevel": 2, "winningShare": 0.1, "band": null, "theme": "Open sea (dusk)" },
          { "level": "Tarn_lvl13", "subLevel": 0, "winningShare": 0.2, "band": null }
        ] }
        """;
        var places = LevelCurveCommand.Read(json, GameLauncher.ResourceRoot, 39);
        Assert.Equal("Open sea, Open sea (dusk)", places[38].Theme);
        Assert.Equal("Port (night)", places[37].Theme); // a run without themes: read from the template's text
    }

    [Theory]
    [InlineData("Tarn_lvl14", 2, "Open sea (dusk)")]
    [InlineData("Tarn_lvl11", 0, "Canyon")]
    [InlineData("Tarn_lvl13", 2, "Port (night)")]
    [InlineData("Velna_level_1", 0, "Countryside")]
    [InlineData("Level_1", 0, "Winter")]
    public void The_checker_reads_the_theme_off_the_live_scene(string level, int subLevel, string theme)
    {
        using var checker = new LevelChecker();
        Assert.Equal(theme, checker.ThemeOf(level, subLevel));
    }

    [Theory]
    [InlineData("// Level 20, the winter boss: the lodge car park. Three bays\n{ \"m_LevelType\": \"Boss\", \"Themes/Winter\" }", "boss", "Winter", "the winter boss: the lodge car park")]
    [InlineData("// Level 14 (and 47), a test track: cones; then more\n{ \"m_LevelType\": \"Standart\", \"Themes/Stadium\" }", "std", "Stadium", "a test track: cones")]
    [InlineData("// Level 27: decoys on the quay at night. Only the lit\n// bay counts\n{ \"Themes/Port\", \"m_Night\": true }", "std", "Port (night)", "decoys on the quay at night")]
    [InlineData("// Level 11: snow\n{ \"Snow/SnowGround\" }", "std", "Winter", "snow")]
    public void Type_theme_and_idea_come_from_the_template(string _template, string _type, string _theme, string _idea)
    {
        Assert.Equal((_type, _theme, _idea), LevelCurveCommand.Describe(_template));
    }
}
