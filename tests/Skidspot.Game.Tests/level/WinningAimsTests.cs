using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Every sub-level of every level in the content parks at the aim the level checker found in the middle of
/// its widest winning run (`WinningAims.json`, written by `Skidspot.Tools level-check --write-aims`), when
/// released as promptly as the checker does. A change to the car or a template that breaks a level fails
/// here; a change that moves a level's aims is followed by writing the table again.
/// </summary>
public sealed class WinningAimsTests : PlayFixture
{
    private static readonly string TableFile = Path.Combine(AppContext.BaseDirectory, "level", "WinningAims.json");

    private static List<WinningAims.Entry> Table() => WinningAims.Read(TableFile);

    /// <summary>The first level of the list that plays <paramref name="_template"/>.</summary>
    private static int LevelOf(string _template) => Array.IndexOf(Constants.LevelsArray, _template) + 1;

    /// <summary>Each boss arena of the list and the clip its boss plays on the last park.</summary>
    private static readonly Dictionary<string, string> BossWinClips = new()
    {
        ["Velna_BossLevel"] = "Animations/BossTruckWin",
        ["BossLevel_1"] = "Animations/BossGroomerWin",
        ["BossLevel_2"] = "Animations/BossLimoWin",
        ["BossLevel_3"] = "Animations/BossCarrierWin",
        ["BossLevel_4"] = "Animations/BossRallyWin",
        ["BossLevel_5"] = "Animations/BossMonsterWin",
    };

    public static TheoryData<string, int, float> StandardSubLevels()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var e in Table().Where(e => !BossWinClips.ContainsKey(e.Level))) data.Add(e.Level, e.SubLevel, e.Aim);
        return data;
    }

    public static TheoryData<string> BossArenas()
    {
        var data = new TheoryData<string>();
        foreach (var name in BossWinClips.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(StandardSubLevels))]
    public void Sub_level_parks_at_the_middle_of_its_winning_aims(string template, int subLevel, float aim)
    {
        var levels = StartLevel(LevelOf(template));
        levels.PlayFrom(subLevel);
        Assert.Equal(subLevel, levels.GetSubLevelIndex);
        Launch(aim);
        Assert.True(RunUntilLevelEnd(), $"{template} sub-level {subLevel + 1} at {aim}");
    }

    [Theory]
    [MemberData(nameof(BossArenas))]
    public void The_boss_arena_is_won_car_after_car_at_its_aims_and_the_boss_cheers(string template)
    {
        int level = LevelOf(template);
        var levels = StartLevel(level);
        Assert.Equal(LevelType.Boss, levels.GetLevelScript!.GetLevelType);
        var aims = Table().Where(e => e.Level == template).OrderBy(e => e.SubLevel).ToList();
        Assert.Equal(levels.GetPartsCount, aims.Count);
        var boss = levels.GetLevelScript.m_BossAnimator!;
        foreach (var car in aims)
        {
            Assert.Equal(car.SubLevel, levels.GetSubLevelIndex);
            Launch(car.Aim);
            Assert.True(RunUntilLevelEnd(), $"car {car.SubLevel + 1} at {car.Aim}");
            // The checker lets each parked car come to rest before the next release (its settle, counted the
            // same way): only then does the arena's traffic meet the next car as it did when the aims were found.
            for (float t = 0f; t < LevelChecker.SettleSeconds; t += 1f / 60f) Frame();
        }
        Frame();
        Collect();
        Assert.Contains("GameEnd(true)", Events);
        Assert.Equal(level + 1, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.Same(Resources.Load<AnimationClip>(BossWinClips[template]), boss.CurrentClip);
    }

    [Fact]
    public void The_table_has_every_sub_level_of_every_level_in_the_content()
    {
        var table = Table().Select(e => (e.Level, e.SubLevel)).ToHashSet();
        var missing = new List<string>();
        foreach (var name in Constants.LevelsArray.Distinct())
        {
            if (Resources.Load<Template>(LevelsController.LevelsFolder + name) is null) continue;
            int parts = StartLevel(LevelOf(name)).GetPartsCount;
            for (int s = 0; s < parts; s++)
                if (!table.Contains((name, s))) missing.Add($"{name} sub-level {s + 1}");
        }
        Assert.True(missing.Count == 0, "run `level-check --write-aims " + WinningAims.DefaultFile + "`; missing: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData(2, 1.5f)]
    [InlineData(3, -1.5f)]
    [InlineData(5, 1.5f)]
    public void Full_aim_runs_into_the_border(int level, float aim)
    {
        StartLevel(level);
        Launch(aim);
        Assert.False(RunUntilLevelEnd());
        Assert.DoesNotContain("Stall", Events);
    }
}
