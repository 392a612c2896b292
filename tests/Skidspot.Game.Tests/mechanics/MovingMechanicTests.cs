/*
 * Tests the swing formulas as plain functions, then plays each moving or angled mechanic in the
 * game scene. A played test starts the sub-level, finds its objects by path, lets Try launch the
 * car, and runs on to compare transforms before and after. Starting a mechanic again gives a fresh
 * scene, so objects are found anew; MainMenu's Restart keeps them, and the same references are
 * checked for their start state. Carried cars are measured twice, in the carrier's space and in
 * the world, to tell riding along from standing still.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>The swinging load, the turntable, the moving platform and the angled bays.</summary>
public sealed class MovingMechanicTests : MechanicFixture
{
    /// <summary>
    /// The angle is amplitude · sin(2π · (time / period + phase)), with the phase as a share of a
    /// whole swing. Time 1, period 4 and phase 0.25 make half a turn, so 0°; time 0.5 with no phase
    /// makes an eighth, so 30 · 0.7071 = 21.213°. Time 9 is 2.25 swings and equals time 1. A period
    /// of 0 must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 4f, 0.25f, 40f)]
    [InlineData(1f, 40f, 4f, 0.25f, 0f)]
    [InlineData(2f, 40f, 4f, 0.25f, -40f)]
    [InlineData(1f, 40f, 4f, 0f, 40f)]
    [InlineData(0.5f, 30f, 4f, 0f, 21.213f)]
    [InlineData(9f, 40f, 4f, 0f, 40f)]  // periodic
    [InlineData(1f, 40f, 0f, 0f, 0f)]   // no period: hangs still
    public void The_load_swings_as_a_sine_of_its_period(float time, float amplitude, float period, float phase, float angle)
    {
        Assert.Equal(angle, SwingingLoadScript.AngleAt(time, amplitude, period, phase), 2);
    }

    /// <summary>
    /// The offset is (sin, −cos) of the angle times the length: −30° at length 5 gives −2.5 and
    /// −4.330. A positive angle swings towards +x, and z stays exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f)]
    [InlineData(90f, 5f, 0f)]
    [InlineData(-30f, -2.5f, -4.330f)]
    public void The_load_hangs_at_its_length_from_the_pivot(float angle, float x, float y)
    {
        var offset = SwingingLoadScript.Offset(angle, 5f);
        Assert.Equal(x, offset.X, 2);
        Assert.Equal(y, offset.Y, 2);
        Assert.Equal(0f, offset.Z);
    }

    [Fact]
    public void The_load_swings_on_its_cable_crashes_a_car_swings_on_and_a_continue_starts_the_swing_again()
    {
        StartMechanic("SwingingLoad");
        var load = Find<SwingingLoadScript>("Part1/Load");
        var pivot = load.m_Pivot!.Transform;
        var angles = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            Frame();
            angles.Add(load.GetAngle);
            // The cable's top, the load's own +y at its length, stays on the pivot.
            var top = load.Transform.TransformPoint(new Vector3(0f, load.m_Length, 0f));
            Assert.True(Vector3.Distance(top, pivot.Position) < 0.01f, $"cable top {top}, pivot {pivot.Position}");
            // Euler angles can come back as 350° where the load reports −10°; the difference from
            // 0 folds them into the signed form.
            Assert.Equal(load.GetAngle, MathUtil.DeltaAngle(0f, load.Transform.EulerAngles.Z), 1);
        }
        // Needs nearly the full amplitude on one side but only a crossing of the middle on the
        // other, as 120 frames need not hold a whole swing.
        Assert.True(angles.Max() > 0.9f * load.m_Amplitude && angles.Min() < 0f, "swings across");

        // Started afresh, so that the launch without a wait meets the swing at its beginning.
        StartMechanic("SwingingLoad");
        load = Find<SwingingLoadScript>("Part1/Load");
        Assert.False(Try(0f, 0f));
        Assert.False(load.IsArmed);
        Assert.Contains("Haptic:LightImpact", Events);
        // The crash disarms the load but must not stop it: the swing time has to move on.
        float swing = load.GetSwingTime;
        Run(0.5f);
        Assert.NotEqual(swing, load.GetSwingTime);

        MainMenu.Instance.Restart();
        Assert.True(load.IsArmed);
        Assert.Equal(0f, load.GetSwingTime);
        // Time 0 need not mean hanging straight down: a phase of 0.25 starts at full amplitude.
        // The expected angle is therefore computed from the load's own values.
        Assert.Equal(SwingingLoadScript.AngleAt(0f, load.m_Amplitude, load.m_Period, load.m_Phase), load.GetAngle, 3);
        Events.Clear();
        Assert.True(Try(0f, 0.4f));
    }

    [Fact]
    public void The_turntable_turns_holds_while_a_car_settles_then_carries_it_as_it_settled()
    {
        StartMechanic("Turntable");
        var table = Find<TurntableScript>("Part1/Turntable");
        var spot = Find<ParckingScript>("Part1/Turntable/Parking");
        float start = table.GetYaw;
        Run(1f);
        // After one second the angle turned equals m_Speed, so it is in degrees per second; the
        // comparison is to the whole degree.
        Assert.Equal(table.m_Speed, MathUtil.DeltaAngle(start, table.GetYaw), 0);

        Assert.True(Try(0f, -0.5f));
        var car = Car.Transform;
        // The car becomes a child of the disc, which is how it is carried round later.
        Assert.Same(table.Transform, car.Parent);
        float held = table.GetYaw;
        // The yaw the bay gives the car, relative to the bay as it stood at the park.
        float given = MathUtil.DeltaAngle(spot.Transform.EulerAngles.Y, spot.GetCarAngle.Y);
        // Stays within the hold time, so the yaw must not have changed since the park.
        Run(table.m_HoldTime * 0.8f);
        Assert.Equal(held, table.GetYaw, 3);

        Run(0.6f);
        // Held still, the disc let the car settle into that yaw on the bay; it keeps it as the disc turns on.
        Assert.Equal(given, MathUtil.DeltaAngle(spot.Transform.EulerAngles.Y, car.EulerAngles.Y), 0);
        // Taken relative to the bay, because the disc may be turning again by now and a world yaw
        // alone would not show whether the car keeps its place.
        float relative = RelativeYaw(car.Rotation, spot.Transform.Rotation);
        var local = car.LocalPosition;
        float worldYaw = car.EulerAngles.Y;
        Run(1f);
        // The three checks belong together: the world yaw shows that the disc moved the car, the
        // local position that it did not slide, and the relative yaw that it did not twist on the
        // bay.
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(worldYaw, car.EulerAngles.Y)) > 20f, "the car turns with the disc");
        Assert.True(Vector3.Distance(local, car.LocalPosition) < 0.05f, "and stays where it parked on it");
        Assert.Equal(relative, RelativeYaw(car.Rotation, spot.Transform.Rotation), 0);
    }

    [Fact]
    public void A_continue_turns_the_turntable_back_to_its_start()
    {
        StartMechanic("Turntable");
        var table = Find<TurntableScript>("Part1/Turntable");
        Assert.Equal(0f, table.GetStartYaw);
        Assert.False(Try(0f, 0.9f));
        // Makes sure the disc is well away from its start, otherwise the reset below would prove
        // nothing.
        Assert.True(table.GetYaw > 30f);
        MainMenu.Instance.Restart();
        Assert.Equal(0f, table.GetYaw, 3);
        // The stored yaw and the transform are checked separately, as resetting one does not show
        // that the other followed.
        Assert.Equal(0f, table.Transform.LocalEulerAngles.Y, 2);
        Assert.True(Find<ParckingScript>("Part1/Turntable/Parking").IsArmed);
    }

    [Fact]
    public void A_car_parked_on_the_moving_platform_settles_inside_the_bay_and_rides_on()
    {
        StartMechanic("MovingBay");
        var platform = Find<MovingPlatformScript>("Part1/Platform");
        var spot = Find<ParckingScript>("Part1/Platform/Parking");
        Assert.True(Try(1f, -0.3f));
        var car = Car.Transform;
        Assert.Same(platform.Transform, car.Parent);
        Run(0.6f);
        // Inside the painted lines (6 × 4.2) of the bay on the deck, frozen there.
        var inBay = spot.Transform.InverseTransformPoint(car.Position);
        Assert.True(MathF.Abs(inBay.X) < 3f && MathF.Abs(inBay.Z) < 2.1f, $"car at {inBay} in the bay");
        // A kinematic body is not moved by forces or contacts, so the car follows its parent
        // without being shaken off.
        Assert.True(Car.GetRigidBody!.IsKinematic);
        var local = car.LocalPosition;
        var world = car.Position;
        Run(0.8f);
        // Almost no movement on the deck but a clear one in the world: the car rides and does not
        // slide.
        Assert.True(Vector3.Distance(local, car.LocalPosition) < 0.02f);
        Assert.True(Vector3.Distance(world, car.Position) > 0.25f, "the platform carries the car");
    }

    [Fact]
    public void The_platform_runs_between_its_marks_and_a_continue_puts_it_back_at_the_start()
    {
        StartMechanic("MovingBay");
        var platform = Find<MovingPlatformScript>("Part1/Platform");
        var start = platform.m_StartPosition!.Transform.Position;
        var end = platform.m_EndPosition!.Transform.Position;
        Assert.True(Vector3.Distance(start, platform.Transform.Position) < 0.01f);
        // m_Speed is added to the wait as seconds: it is the duration of one crossing, not a rate.
        // The extra 0.1 s lets the platform arrive.
        Run(platform.m_Wait + platform.m_Speed + 0.1f);
        Assert.True(Vector3.Distance(end, platform.Transform.Position) < 0.01f, $"at {platform.Transform.Position}");

        StartMechanic("MovingBay");
        platform = Find<MovingPlatformScript>("Part1/Platform");
        var cab = Find<IntractObjectScript>("Part1/Platform/Cab");
        // Released at once, the car meets the truck's cab on its way over.
        Assert.False(Try(0f, 0f));
        Assert.False(cab.IsArmed);
        Assert.True(Vector3.Distance(Car.Transform.Position, cab.Transform.Position) < 4.5f, $"car at {Car.Transform.Position}, cab at {cab.Transform.Position}");
        Run(0.5f);
        MainMenu.Instance.Restart();
        Assert.True(cab.IsArmed);
        Assert.True(Vector3.Distance(platform.m_StartPosition!.Transform.Position, platform.Transform.Position) < 0.01f);
        // Standing at the start is not enough; a platform left there without its sequence would
        // pass the position check. The same wait and aim as in a fresh game must then park again.
        Assert.True(platform.GetMoveSequence.IsActive);
        Events.Clear();
        Assert.True(Try(1f, -0.3f));
    }

    [Fact]
    public void A_car_in_an_angled_bay_settles_square_to_it()
    {
        StartMechanic("AngledBays");
        var spot = Find<ParckingScript>("Part1/Parking");
        Assert.Equal(30f, spot.Transform.EulerAngles.Y, 1);
        Assert.True(Try(0f, -0.7f));
        Run(1.2f);
        float relative = RelativeYaw(Car.Transform.Rotation, spot.Transform.Rotation);
        // The car may point either way along the bay's long side, so +90° and −90° both count:
        // −91° gives |91 − 90| = 1, inside the 2° allowed.
        Assert.True(MathF.Abs(MathF.Abs(relative) - 90f) < 2f, $"car at {relative}° to the bay");
        var inBay = spot.Transform.InverseTransformPoint(Car.Transform.Position);
        Assert.True(MathF.Abs(inBay.X) < 3f && MathF.Abs(inBay.Z) < 2.1f, $"car at {inBay} in the bay");
    }
}
