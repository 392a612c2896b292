using System.Numerics;
using Skidspot.Game.Car;
using Xunit.Abstractions;

namespace Skidspot.Game.Tests.Car;

/// <summary>
/// The dots a player sees at release against the path the real car template then slides along: aimed
/// and launched through the touch input in a scene with a road, as in play.
/// </summary>
public sealed class FidelityInPlayTests : CarScene
{
    /// <summary>
    /// Largest distance from a dot to the car's path. The dots are 0.05 s integration steps where the
    /// solver takes 0.02 s ones, which alone puts the 30th dot of a full aim about 1.1 units off (see
    /// docs/PHYSICS.md); a launch that got the force, the pull or the drag wrong is off by many units.
    /// </summary>
    private const float Bound = 1.3f;

    /// <summary>The same for the ten dots nearest the car, where the player looks first (0.69 measured at full aim).</summary>
    private const float NearBound = 0.8f;

    private readonly ITestOutputHelper _output;

    public FidelityInPlayTests(ITestOutputHelper _output) => this._output = _output;

    [Theory]
    [InlineData(-1f)]
    [InlineData(-0.5f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_car_slides_through_the_dots_shown_at_release(float _aim)
    {
        var car = AddCar();
        StartPlay();
        AimAt(_aim, 1.5f);

        var dots = new List<Vector3>();
        foreach (var dot in car.GetDots)
            if (dot.Transform.Position != Vector3.Zero) dots.Add(dot.Transform.Position);
        Assert.True(dots.Count >= 20, $"{dots.Count} dots drawn");

        Release();
        var path = Track(car, 4f);

        float worst = 0f, worstNear = 0f;
        for (int i = 0; i < dots.Count; i++)
        {
            float d = DistanceToPath(dots[i], path);
            worst = MathF.Max(worst, d);
            if (i < 10) worstNear = MathF.Max(worstNear, d);
        }
        _output.WriteLine($"aim {_aim,5}: {dots.Count} dots, largest distance {worst:F3}, first ten dots {worstNear:F3}, end {path[^1]}");
        Assert.InRange(worst, 0f, Bound);
        Assert.InRange(worstNear, 0f, NearBound);
    }
}
