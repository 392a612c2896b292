using System.Numerics;
using System.Text.Json;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Level;

/// <summary>
/// Every attempt ends, and ends well: a car that runs out of speed is a miss with its own text, a park
/// stands inside the painted lines, a finger held through the hand-over aims the next car, and the car
/// follows the dots that were on screen when the finger lifted.
/// </summary>
public sealed class AttemptEndTests : PlayFixture
{
    [Theory]
    [InlineData(2, 0, 0f)]     // straight ahead: the car runs out of speed mid-road
    [InlineData(4, 1, 0.3f)]   // into the ramp, which stops the car dead
    public void A_car_that_comes_to_rest_without_parking_fails_the_attempt_as_too_short(int level, int subLevel, float aim)
    {
        var levels = StartLevel(level);
        levels.PlayFrom(subLevel);
        Launch(aim);
        Assert.False(RunUntilLevelEnd(4f));
        RunCollect(0.05f);
        var tail = Events.SkipWhile(e => e != "Stall").Where(e => !e.StartsWith("Haptic", StringComparison.Ordinal)).ToArray();
        // A stall hits nothing, so no crash sound; the rest is a lost attempt like any other.
        Assert.Equal(new[] { "Stall", "LevelEnd(false)", "GameEnd(false)", "Hit", "EndMenu(false)" }, tail.Take(5));
        Assert.DoesNotContain("Sound:Crash", Events);
        Assert.Contains(FloatingTexts(), t => t == "Too short!");
        Assert.True(levels.GetCurrentPlayer!.GetComponent<PlayerController>()!.IsStopped);

        RunCollect(1f);
        Assert.Contains("LoseUI:Show", Events);
    }

    [Fact]
    public void A_stalled_attempt_continues_in_place_like_a_crash()
    {
        var levels = StartLevel(2);
        Launch(0f);
        Assert.False(RunUntilLevelEnd(4f));
        Assert.Contains("Stall", Events);
        var stalled = levels.GetCurrentPlayer!;
        RunCollect(1.2f);
        MainMenu.Instance.Restart();
        RunCollect(0.1f);
        Assert.Contains("RestartLevel", Events);
        Assert.False(EngineObject.IsAlive(stalled));
        Launch(0.5f);
        Assert.True(RunUntilLevelEnd());
    }

    [Theory]
    [InlineData(2, 0, 0.20f)]  // a tight curl that meets the trigger near its edge
    [InlineData(2, 0, 0.90f)]  // full pull: arrives fast and sideways
    [InlineData(3, 1, 0.45f)]
    [InlineData(5, 1, 0.25f)]  // between two parked cars
    [InlineData(10, 0, 0.50f)] // a boss arena bay
    public void A_park_comes_to_rest_inside_the_painted_lines_square_to_the_bay(int level, int subLevel, float aim)
    {
        var levels = StartLevel(level);
        levels.PlayFrom(subLevel);
        var car = levels.GetCurrentPlayer!;
        Launch(aim);
        Assert.True(RunUntilLevelEnd());
        RunCollect(1.2f);
        var spots = new List<ParckingScript>();
        levels.GetLevel!.GetComponentsInChildren(spots, includeInactive: true);
        var spot = Assert.Single(spots, s => s.GetParkedCar is { } t && ReferenceEquals(t.Entity, car));
        Assert.Equal(0f, spot.GetCarOutsideBy, 2);
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(car.Transform.EulerAngles.Y, spot.GetCarAngle.Y)), 0f, 1f);
        Assert.True(car.GetComponent<PlayerController>()!.GetRigidBody!.IsKinematic);
    }

    [Fact]
    public void A_finger_held_through_the_hand_over_aims_the_next_car_without_moving()
    {
        var levels = StartLevel(2);
        Launch(0.5f);
        Assert.True(RunUntilLevelEnd());
        // The finger goes down on the left during the pause and the slide, and then stays still.
        var screen = Runtime.Input.ScreenSize;
        var left = new Vector2((0.5f - 0.5f / 3f) * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 3 * 60; i++)
        {
            Runtime.Input.SetPointer(left, true);
            Frame();
        }
        Collect();
        Assert.Equal(1, levels.GetSubLevelIndex);
        var car = levels.GetCurrentPlayer!.GetComponent<PlayerController>()!;
        Assert.False(car.IsLaunched);
        // The dots bend towards the finger: the path starts out to the left.
        var drawn = new List<Vector3>();
        car.GetDrawnPoints(drawn);
        Assert.NotEmpty(drawn);
        Assert.True(drawn[3].X - car.Transform.Position.X < -0.5f);

        Runtime.Input.SetPointer(left, false);
        Frame();
        Assert.True(car.IsLaunched);
        Assert.True(car.GetLaunchData!.Direction.X < -0.4f);
        Assert.True(RunUntilLevelEnd());
    }

    [Fact]
    public void The_car_is_launched_along_the_dots_on_screen_when_the_finger_lifts()
    {
        var levels = StartLevel(1);
        var car = levels.GetCurrentPlayer!.GetComponent<PlayerController>()!;
        var screen = Runtime.Input.ScreenSize;
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 20; i++)
        {
            Runtime.Input.SetPointer(start, true);
            Frame();
        }
        // A quick slide, released while the aim is still catching up with the finger.
        var end = new Vector2(0.75f * screen.X, 0.3f * screen.Y);
        for (int i = 1; i <= 4; i++)
        {
            Runtime.Input.SetPointer(Vector2.Lerp(start, end, i / 4f), true);
            Frame();
        }
        var onScreen = car.GetDots.Select(d => d.Transform.Position).ToArray();
        Runtime.Input.SetPointer(end, false);
        Frame();
        Assert.True(car.IsLaunched);

        var launch = car.GetLaunchData!;
        var physics = car.GetPhysics!;
        var points = new Vector3[physics.m_DotCount];
        TrajectoryMath.ComputePoints(launch, physics.m_Mass, launch.Direction.X, physics.m_TrajectoryDistance, Time.FixedDeltaTime, points);
        Assert.True(launch.Direction.X > 0.2f);
        for (int i = 0; i < 10; i++)
            Assert.True(Vector3.Distance(onScreen[i], points[i]) < 1e-3f, $"dot {i}: on screen {onScreen[i]}, launched along {points[i]}");
    }

    [Fact]
    public void The_dump_lists_every_spot_with_its_painted_bay_and_whether_a_car_stands_in_it()
    {
        var levels = StartLevel(10);
        var first = levels.GetCurrentPlayer!;
        using (var before = JsonDocument.Parse(StateDump.Write(Runtime)))
        {
            var spots = before.RootElement.GetProperty("spots");
            Assert.Equal(3, spots.GetArrayLength());
            foreach (var spot in spots.EnumerateArray())
            {
                Assert.False(spot.GetProperty("parked").GetBoolean());
                Assert.Equal(new[] { 6.0, 4.2 }, spot.GetProperty("size").EnumerateArray().Select(v => v.GetDouble()).ToArray());
                Assert.Equal(3, spot.GetProperty("position").GetArrayLength());
                Assert.False(string.IsNullOrEmpty(spot.GetProperty("name").GetString()));
            }
        }

        Launch(0.5f);
        Assert.True(RunUntilLevelEnd());
        RunCollect(1f);
        using var after = JsonDocument.Parse(StateDump.Write(Runtime));
        var parked = after.RootElement.GetProperty("spots").EnumerateArray().Where(s => s.GetProperty("parked").GetBoolean()).ToList();
        var only = Assert.Single(parked);
        // The parked car stands within the bay the dump reports (the dump's car is now the arena's next one).
        var at = only.GetProperty("position").EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
        float yaw = (float)only.GetProperty("yaw").GetDouble();
        var local = BayFootprint.ToBay(first.Transform.Position, new Vector3(at[0], 0f, at[2]), yaw);
        Assert.InRange(MathF.Abs(local.X), 0f, 3f);
        Assert.InRange(MathF.Abs(local.Y), 0f, 2.1f);
    }

    private static List<string> FloatingTexts()
    {
        var teaps = new List<TextTeap>();
        TextTeapsController.Instance.GetComponentsInChildren(teaps, false);
        return teaps.Select(t => t.GetText?.Text ?? "").ToList();
    }
}
