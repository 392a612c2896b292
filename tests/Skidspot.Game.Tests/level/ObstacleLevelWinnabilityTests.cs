using Skidspot.Engine.Animation;
using Skidspot.Game.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Levels seven to ten, with their trains, traffic, drifting cars and sliding blocks: every sub-level parks
/// at an aim from the middle of its winning range when released as promptly as the level checker does
/// (docs/LEVELS.md; `Skidspot.Tools level-check` gives the full ranges).
/// </summary>
public sealed class ObstacleLevelWinnabilityTests : PlayFixture
{
    [Theory]
    [InlineData(7, 0, 0.3f)]
    [InlineData(7, 1, -0.3f)]
    [InlineData(8, 0, -0.4f)]
    [InlineData(8, 1, -0.6f)]
    [InlineData(8, 2, -0.45f)]
    [InlineData(9, 0, -0.7f)]
    [InlineData(9, 1, 0f)]
    [InlineData(9, 2, 0.5f)]
    [InlineData(18, 0, -0.7f)]
    public void Sub_level_parks_at_a_middle_aim(int level, int subLevel, float aim)
    {
        var levels = StartLevel(level);
        levels.PlayFrom(subLevel);
        Assert.Equal(subLevel, levels.GetSubLevelIndex);
        Launch(aim);
        Assert.True(RunUntilLevelEnd());
    }

    [Fact]
    public void The_boss_arena_is_won_car_after_car_and_the_boss_cheers()
    {
        var levels = StartLevel(10);
        Assert.Equal("Velna_BossLevel", levels.GetLevelScript!.GetLevelIndex);
        Assert.Equal(LevelType.Boss, levels.GetLevelScript.GetLevelType);
        Assert.Equal(3, levels.GetPartsCount);
        var boss = levels.GetLevelScript.m_BossAnimator!;
        foreach (var (subLevel, aim) in new[] { (0, 0.05f), (1, -0.6f), (2, 0.5f) })
        {
            Assert.Equal(subLevel, levels.GetSubLevelIndex);
            Launch(aim);
            Assert.True(RunUntilLevelEnd(), $"car {subLevel + 1}");
        }
        Frame();
        Collect();
        Assert.Contains("GameEnd(true)", Events);
        Assert.Equal(11, Runtime.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        Assert.Same(Skidspot.Engine.Content.Resources.Load<AnimationClip>("Animations/BossTruckWin"), boss.CurrentClip);
    }
}
