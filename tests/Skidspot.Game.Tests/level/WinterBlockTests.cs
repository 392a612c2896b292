using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Levels 12 to 16 played as a player meets them: every sub-level in turn after the hand-over and a short
/// hold, not started on its own, at the table's aim. Nothing on them moves, so the aim alone decides; level
/// 17's trains make the moment count too, which the checker's moments and the soak bot's timed shots cover.
/// </summary>
public sealed class WinterBlockTests : PlayFixture
{
    private static readonly string TableFile = Path.Combine(AppContext.BaseDirectory, "level", "WinningAims.json");

    [Theory]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    public void Each_sub_level_in_turn_parks_at_its_aim(int level)
    {
        string template = Constants.LevelTemplateName(level);
        var aims = WinningAims.Read(TableFile).Where(e => e.Level == template).OrderBy(e => e.SubLevel).ToList();
        var levels = StartLevel(level);
        Assert.Equal(levels.GetPartsCount, aims.Count);
        foreach (var sub in aims)
        {
            // The hand-over slide of the last park, and the prompt hold a player takes.
            for (int i = 0; i < 240 && levels.GetSubLevelIndex != sub.SubLevel; i++) Frame();
            Assert.Equal(sub.SubLevel, levels.GetSubLevelIndex);
            Run(0.8f);
            Launch(sub.Aim);
            Assert.True(RunUntilLevelEnd(), $"{template} sub-level {sub.SubLevel + 1} at {sub.Aim}; events {string.Join(" ", Events)}");
        }
    }
}
