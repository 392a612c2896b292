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

    public static TheoryData<string, int, float> StandardSubLevels()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var e in Table().Where(e => e.Level != "Velna_BossLevel")) data.Add(e.Level, e.SubLevel, e.Aim);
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

    [Fact]
    public void The_boss_arena_is_won_car_after_car_at_its_aims_and_the_boss_cheers()
    {
        var levels = StartLevel(10);
        Assert.Equal(LevelType.Boss, levels.GetLevelScript!.GetLevelType);
        var aims = Table().Where(e => e.Level == "Velna_BossLevel").OrderBy(e => e.SubLevel).ToList();
        Assert.Equal(levels.GetPartsCount, aims.Count);
        var boss = levels.GetLevelScript.m_BossAnimator!;
        foreach (var car in aims)
        {
            Assert.Equal(car.SubLevel, levels.GetSubLevelIndex);
            Launch(car.Aim);
            Assert.True(RunUntilLevelEnd(), $"car {car.SubLevel + 1} at {car.Aim}");
        }
        Frame();
        Collect();
        Assert.Contains("GameEnd(true)", Events);
        Assert.Equal(11, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.Same(Resources.Load<AnimationClip>("Animations/BossTruckWin"), boss.CurrentClip);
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
