namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Every sub-level of the first six levels parks at an aim from the middle of its winning range
/// (docs/LEVELS.md; `Skidspot.Tools level-check` gives the full ranges), and a full aim crashes.
/// </summary>
public sealed class LevelWinnabilityTests : PlayFixture
{
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(2, 0, 0.5f)]
    [InlineData(2, 1, -0.5f)]
    [InlineData(3, 0, -0.6f)]
    [InlineData(3, 1, -0.5f)]
    [InlineData(4, 0, 0f)]
    [InlineData(4, 1, 0.8f)]
    [InlineData(4, 2, -0.6f)]
    [InlineData(5, 0, 0.5f)]
    [InlineData(5, 1, 0.2f)]
    [InlineData(5, 2, -0.7f)]
    [InlineData(6, 0, 0.45f)]
    [InlineData(6, 1, -0.4f)]
    public void Sub_level_parks_at_a_middle_aim(int level, int subLevel, float aim)
    {
        var levels = StartLevel(level);
        levels.PlayFrom(subLevel);
        Assert.Equal(subLevel, levels.GetSubLevelIndex);
        Launch(aim);
        Assert.True(RunUntilLevelEnd());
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
    }
}
