using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Level;

namespace Skidspot.Game.Tests.Level;

/// <summary>A level plays the same every time it is loaded, whatever was played before it in the process (the first time included).</summary>
public sealed class RepeatTests : PlayFixture
{
    private (Vector3 Position, Vector3 Euler, bool? Won) PlayOnce(int _level, float _aim)
    {
        var levels = StartLevel(_level);
        Launch(_aim);
        bool? won = RunUntilLevelEnd();
        RunCollect(0.5f);
        var car = levels.GetCurrentPlayer!.Transform;
        return (car.Position, car.EulerAngles, won);
    }

    [Fact]
    public void The_same_shot_ends_in_the_same_place_after_other_levels_were_played()
    {
        var first = PlayOnce(2, 0.5f); // the first play of the process
        PlayOnce(4, -0.3f);
        PlayOnce(5, 0.6f);
        PlayOnce(1, 1f);
        var again = PlayOnce(2, 0.5f);
        Assert.Equal(first.Won, again.Won);
        Assert.Equal(first.Position, again.Position);
        Assert.Equal(first.Euler, again.Euler);
    }
}
