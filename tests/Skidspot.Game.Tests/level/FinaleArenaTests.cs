using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Tools.LevelCheck;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// The finale's five bays are each reached their own way, and a parked car stays in the way of the slides that
/// came there. Whichever four bays the first cars took, the fifth car must still be able to park in the one that
/// is left: a player (or a bot that sweeps after a miss) who parks the early cars elsewhere than the level
/// checker does must never be left with a bay out of reach.
/// </summary>
public sealed class FinaleArenaTests : PlayFixture
{
    private const string Finale = "BossLevel_5";

    /// <summary>
    /// The bay left last, the aims that park the first four cars in the other bays (in that order), and an aim
    /// that parks the fifth. The bays: 1 and 2 on the flanks of the ice, 3 and 4 in the far corners, 5 at the
    /// foot of the podium.
    /// </summary>
    public static TheoryData<string, float[], float> LastBayLeft() => new()
    {
        { "Parking1", [-0.75f, 0f, 0.75f, 1.25f], -1.25f },
        { "Parking2", [-1.25f, -0.70f, 0f, 0.75f], 1.25f },
        { "Parking3", [-1.25f, 0f, 0.75f, 1.25f], -0.75f },
        { "Parking4", [-1.25f, -0.70f, 0f, 1.25f], 0.75f },
        { "Parking5", [-1.25f, -0.70f, 0.70f, 1.25f], 0f },
    };

    [Theory]
    [MemberData(nameof(LastBayLeft))]
    public void The_last_car_reaches_the_bay_that_is_left_whichever_bays_the_first_four_took(string left, float[] earlier, float last)
    {
        int level = Array.IndexOf(Constants.LevelsArray, Finale) + 1;
        var levels = StartLevel(level);
        Assert.Equal(5, levels.GetPartsCount);
        var spots = new List<ParckingScript>();
        levels.GetLevel!.GetComponentsInChildren(spots, includeInactive: true);
        Assert.Equal(5, spots.Count);
        var spotLeft = spots.Single(s => s.Entity.Name == left);

        foreach (var aim in earlier) Park(levels, aim, left);
        Assert.Null(spotLeft.GetParkedCar);
        Assert.All(spots.Where(s => s != spotLeft), s => Assert.NotNull(s.GetParkedCar));

        Park(levels, last, left);
        Assert.NotNull(spotLeft.GetParkedCar);
        Collect();
        Assert.Contains("GameEnd(true)", Events);
    }

    private void Park(LevelsController _levels, float _aim, string _left)
    {
        int car = _levels.GetSubLevelIndex + 1;
        Launch(_aim);
        Assert.True(RunUntilLevelEnd(), $"car {car} at {_aim} with {_left} to be left last");
        // As the checker does: the parked car comes to rest before the next release.
        for (float t = 0f; t < LevelChecker.SettleSeconds; t += 1f / 60f) Frame();
    }
}
