/*
 * Follows the player car from its template through aiming, launch, drift and the hand-over to free
 * physics. The constructor adds the car to the CarScene road and runs a frame, so each test begins
 * with a car standing still before play. Most tests then call StartPlay, AimAt and Release in that
 * order, since the dots appear only in play and the launch comes from lifting the finger. After
 * the launch the tests watch two things separately: the body's motion, and the turning of the car
 * and its skin. ActivateRigidBody ends the height freeze, with true for a stop and false for a
 * ramp.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Car;

public sealed class PlayerControllerTests : CarScene
{
    private readonly PlayerController _car;

    public PlayerControllerTests() => _car = AddCar();

    /// <summary>
    /// Heading in degrees around the vertical axis: 0 faces +z and 90 faces +x.
    /// </summary>
    private static float Yaw(Transform _t) => MathUtil.ToEuler(_t.Rotation).Y;

    [Fact]
    public void The_car_is_built_from_its_template_with_the_fallback_skin_and_frozen_height()
    {
        // With gravity off and the height frozen, the body keeps its level without resting on the
        // road.
        var body = _car.GetRigidBody!;
        Assert.False(body.UseGravity);
        Assert.Equal(RigidBodyConstraints.FreezePositionY, body.Constraints);
        Assert.Equal(1f, body.Mass);
        Assert.Equal(GameLayers.Player, _car.Entity.Layer);
        Assert.NotNull(_car.GetComponent<BoxCollider>()!.Material);

        // No shop in this scene: the first skin, its four wheels all handed the first trail.
        var skin = _car.GetSkinTransform!;
        Assert.Equal("Skin_1", skin.Name);
        Assert.Same(_car.Transform, skin.Transform.Parent);
        var wheels = new List<WheelScript>();
        skin.GetComponentsInChildren(wheels);
        Assert.Equal(4, wheels.Count);
        Assert.All(wheels, w => Assert.Equal("Trails/Trail_1", w.m_DefaultEffect!.Path));

        Assert.Equal(PlayerController.DotCount, _car.GetDots.Count);
        Assert.All(_car.GetDots, d => Assert.Equal("Dots", d.Transform.Parent!.Name));
        Assert.False(_car.m_DotParent!.ActiveSelf); // no dots before play
    }

    [Fact]
    public void Dots_cover_the_points_before_the_length_limit_and_the_rest_wait_at_the_origin()
    {
        var points = new Vector3[50];
        // Entries 0 to 19 hold a bending path and the other 30 stay zero, which marks them as
        // unused. The bend gives each dot a different heading to check.
        for (int i = 0; i < 20; i++) points[i] = new Vector3(0.1f * i * i, 0.5f, 2f * (i + 1));

        _car.DrawTrajectory(points);

        Assert.True(_car.m_DotParent!.ActiveSelf);
        for (int i = 0; i < PlayerController.DotCount; i++)
        {
            var dot = _car.GetDots[i].Transform;
            // Dot 18 is the last one drawn, as it can face point 19. Point 19 is followed by a
            // zero entry, so its dot stays at the origin.
            if (i <= 18)
            {
                Assert.Equal(points[i], dot.Position);
                var towardsNext = Vector3.Normalize(points[i + 1] - points[i]);
                // A dot product above 0.9999 allows less than one degree between the two
                // directions.
                Assert.True(Vector3.Dot(dot.Forward, towardsNext) > 0.9999f, $"dot {i} faces the next point");
            }
            else
            {
                Assert.Equal(Vector3.Zero, dot.Position);
            }
        }
    }

    [Fact]
    public void Aiming_shows_the_dots_and_turns_the_car_towards_the_aim()
    {
        StartPlay();
        // Aim 1.5 is clamped to 1 by the model, and the one second hold gives the smoothing time
        // to reach it before the yaw is compared.
        AimAt(1.5f, 1f);
        Assert.True(_car.m_DotParent!.ActiveSelf);
        Assert.Equal(1f, _car.GetPhysics!.GetDirection.X, 3);
        Assert.Equal(45f, Yaw(_car.Transform), 1);
        var points = _car.GetPhysics.GetTrajectoryPositions;
        var drawn = new List<Vector3>();
        _car.GetDrawnPoints(drawn);
        Assert.Equal(PlayerController.DotCount, drawn.Count);
        Assert.Equal(45f, _car.GetDumpState.Yaw, 1);
        Assert.False(_car.GetDumpState.Launched);
        Assert.True(Vector3.Distance(points[0], _car.GetDots[0].Transform.Position) < 1e-4f);
        Assert.True(points[0].X > 0f);
    }

    [Fact]
    public void Straight_release_launches_along_z_and_rolls_the_skin_after_the_first_moment()
    {
        StartPlay();
        // Emptied first, so the single Launch event found below can only come from this release.
        GameEvents.Clear();
        Release();
        Frame(); // the launch force acts over the next physics step

        Assert.True(_car.IsLaunched);
        Assert.False(_car.GetPhysics!.Enabled);
        Assert.False(_car.m_DotParent!.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 1f), _car.GetLaunchData!.Direction);
        // The car holds the model's own data object and not a copy, so a change to it would show
        // in both places.
        Assert.Same(_car.GetPhysics.GetPhysicsData, _car.GetLaunchData);
        var v = _car.GetRigidBody!.Velocity;
        Assert.Equal(0f, v.X, 4);
        Assert.True(v.Z > 30f, $"launched forward, v = {v}");
        Assert.Equal(new[] { "Launch" }, GameEvents.Drain().Where(e => e == "Launch"));

        // Facing the velocity for the first 0.15 s: no roll yet.
        Run(0.1f);
        Assert.Equal(0f, Yaw(_car.Transform), 2);
        Assert.Equal(Quaternion.Identity, _car.GetSkinTransform!.Transform.LocalRotation);

        // Then the nose swings to +x (a straight aim counts as "down") and the body rolls by -10°.
        Run(2.5f);
        Assert.Equal(90f, Yaw(_car.Transform), 0);
        // The angle is read in the range 0 to 360, so a roll of -10 appears as 350.
        Assert.Equal(350f, _car.GetSkinTransform.Transform.LocalEulerAngles.Z, 0);
        // The nose now points across the road, yet x is still 0: turning the car does not steer
        // its path.
        Assert.Equal(0f, _car.GetRigidBody.Position.X, 3);
    }

    [Fact]
    public void After_a_stop_the_car_neither_turns_nor_rolls_and_brakes_under_free_physics()
    {
        StartPlay();
        AimAt(-0.6f, 0.5f);
        Release();
        // By now the 0.15 s of facing the velocity are over and the drift is turning the car, so
        // the stop has something to halt.
        Run(0.3f);
        _car.ActivateRigidBody(true);
        float yaw = Yaw(_car.Transform);
        var roll = _car.GetSkinTransform!.Transform.LocalRotation;
        Run(1f);

        Assert.Equal(GameState.Game, Game.CurrentGameState);
        Assert.True(_car.IsStopped);
        // Only contacts may still turn it a little; a drifting car turns tens of degrees in a second.
        Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(yaw, Yaw(_car.Transform))), 0f, 1f);
        Assert.Equal(roll, _car.GetSkinTransform.Transform.LocalRotation);
        var body = _car.GetRigidBody!;
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        Assert.True(body.UseGravity);
        Assert.Equal(0.25f, body.Drag);
        Assert.Equal(0.25f, body.AngularDrag);
        // The sideways pull is gone and only the downward force is left, unlike on a ramp, where
        // the force is kept.
        Assert.Equal(new Vector3(0f, PlayerController.DownForce, 0f), _car.GetComponent<Engine.Physics.ConstantForce>()!.Force);
    }

    [Fact]
    public void A_ramp_hands_over_to_gravity_but_the_drift_goes_on()
    {
        StartPlay();
        AimAt(0.8f, 0.5f);
        Release();
        Run(0.3f);
        _car.ActivateRigidBody(false);
        // Read right after the hand-over, so the later comparison shows that the force stays
        // constant while the car drifts on.
        var pullBefore = _car.GetComponent<Engine.Physics.ConstantForce>()!.Force;
        var yaw = Yaw(_car.Transform);
        Run(0.3f);

        Assert.False(_car.IsStopped);
        Assert.True(_car.GetRigidBody!.UseGravity);
        Assert.Equal(RigidBodyConstraints.None, _car.GetRigidBody.Constraints);
        Assert.Equal(pullBefore, _car.GetComponent<Engine.Physics.ConstantForce>()!.Force);
        Assert.NotEqual(yaw, Yaw(_car.Transform), 1);

        // Free to leave the road now: gravity has set it down, and a kick upwards lifts it.
        float resting = _car.GetRigidBody.Position.Y, highest = resting;
        _car.GetRigidBody.Velocity += new Vector3(0f, 6f, 0f);
        // 15 frames are 0.25 s. The highest point is tracked because the car may already be
        // falling again when the loop ends.
        for (int i = 0; i < 15; i++)
        {
            Frame();
            highest = MathF.Max(highest, _car.GetRigidBody.Position.Y);
        }
        Assert.True(highest > resting + 0.25f, $"rose from {resting} to {highest}");
        var turning = Yaw(_car.Transform);
        // The heading must still change after the kick, which shows that losing contact with the
        // road does not end the drift.
        Run(0.25f);
        Assert.NotEqual(turning, Yaw(_car.Transform), 1);
    }

    [Fact]
    public void Player_state_switches_the_model_and_the_wind_and_reset_material_drops_the_slide()
    {
        var wind = _car.GetComponentInChildren<WindPlayerScript>()!;
        // One assignment switches both components, and setting it back to true shows that the
        // change can be undone.
        _car.SetPlayerState = false;
        Assert.False(_car.GetPhysics!.Enabled);
        Assert.False(wind.Enabled);
        _car.SetPlayerState = true;
        Assert.True(_car.GetPhysics.Enabled);
        Assert.True(wind.Enabled);

        _car.ResetMaterial();
        // The template's collider starts with a material, as the first test checks, so null here
        // comes from the reset.
        Assert.Null(_car.GetComponent<BoxCollider>()!.Material);
    }

    [Fact]
    public void A_disabled_car_does_not_take_the_launch()
    {
        // Disabled before play starts, so the car is already off when the finger lifts.
        _car.Enabled = false;
        StartPlay();
        Release();
        // Gives the physics steps time to act, so a launch force applied by mistake would show up
        // in the velocity.
        Run(0.2f);
        Assert.False(_car.IsLaunched);
        Assert.Equal(Vector3.Zero, _car.GetRigidBody!.Velocity);
    }
}
