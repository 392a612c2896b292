/*
 * Checks how a body's velocity and position answer drag, forces, gravity, constraints, sleep,
 * script moves and the kinematic switch. Each test takes a sphere from FreeBody, changes one or
 * two settings, advances the world with the fixture's Steps and compares the result with
 * arithmetic done by hand. The expected numbers depend on a fixed step of 0.02 s and on one
 * physics step for each frame run.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using PhysicsConstantForce = Skidspot.Engine.Physics.ConstantForce;

namespace Skidspot.Engine.Tests.Physics;

public sealed class ForceTests : PhysicsFixture
{
    /// <summary>
    /// Gravity and angular drag are off, so a test sees only the influences it adds itself.
    /// </summary>
    private static RigidBody FreeBody(float mass = 1f)
    {
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Mass = mass;
        return body;
    }

    [Theory]
    [InlineData(2f, 25)]
    [InlineData(0.5f, 40)]
    [InlineData(60f, 3)] // step × drag ≥ 1: stopped at the first step
    public void Drag_multiplies_the_velocity_by_one_minus_step_times_drag_each_step(float drag, int steps)
    {
        var body = FreeBody();
        body.Drag = drag;
        body.Velocity = new Vector3(10, 0, -4);

        Steps(steps);

        // With a 0.02 s step, drag 2 gives 1 - 0.04 = 0.96, while drag 60 gives -0.2, which the
        // clamp raises to 0 so that the body stops instead of reversing.
        float k = Math.Clamp(1f - Time.FixedDeltaTime * drag, 0f, 1f);
        var expectedVelocity = new Vector3(10, 0, -4);
        var expectedPosition = Vector3.Zero;
        for (int i = 0; i < steps; i++)
        {
            // Velocity is damped before it moves the position; the other order would add one
            // undamped step to the expected distance.
            expectedVelocity *= k;
            expectedPosition += expectedVelocity * Time.FixedDeltaTime;
        }
        Assert.Equal(expectedVelocity.X, body.Velocity.X, 4);
        Assert.Equal(expectedVelocity.Z, body.Velocity.Z, 4);
        Assert.Equal(expectedPosition.X, body.Position.X, 4);
        Assert.Equal(expectedPosition.Z, body.Position.Z, 4);
    }

    [Fact]
    public void Constant_force_accelerates_every_step_and_gravity_follows_its_switch()
    {
        var body = FreeBody(mass: 2f);
        var push = body.Entity.AddComponent<PhysicsConstantForce>();
        push.Force = new Vector3(4, 0, 0);

        Steps(50);
        // 50 steps of 4 N on 2 kg at 0.02 s give 2 units per second.
        Assert.Equal(50 * 4f / 2f * Time.FixedDeltaTime, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y);

        push.Enabled = false;
        body.UseGravity = true;
        World.Gravity = new Vector3(0, -5, 0);
        Steps(10);
        // The disabled push adds nothing, so X stays at 2, while ten steps of gravity give -1
        // whatever the mass.
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Equal(-5f * 10 * Time.FixedDeltaTime, body.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)] // 10 N on 2 kg for one step
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_as_named(ForceMode mode, float expected)
    {
        // Mass 2 tells the modes apart: 10 / 2 × 0.02 = 0.1 for a force, 10 × 0.02 = 0.2 for an
        // acceleration, 10 / 2 = 5 for an impulse and 10 for a velocity change.
        var body = FreeBody(mass: 2f);
        body.AddForce(new Vector3(10, 0, 0), mode);
        Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4);
        Steps(5);
        Assert.Equal(expected, body.Velocity.X, 4); // a force acts over one step only
    }

    [Fact]
    public void Frozen_height_keeps_the_body_in_its_plane_under_any_push()
    {
        var body = FreeBody();
        body.Constraints = RigidBodyConstraints.FreezePositionY;
        body.UseGravity = true;
        body.Entity.AddComponent<PhysicsConstantForce>().Force = new Vector3(1, -30, 0);
        body.AddForce(new Vector3(0, 50, 20), ForceMode.Impulse);

        Steps(30);

        // Compared without tolerance, since gravity, the constant force and the impulse all act on
        // Y and none may leak through. Z still receives the whole impulse, 20 on 1 kg.
        Assert.Equal(0f, body.Position.Y);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.Equal(20f, body.Velocity.Z, 4);
        Assert.True(body.Position.X > 0f);
    }

    [Fact]
    public void Sleeping_body_rests_until_woken_or_pushed()
    {
        var body = FreeBody();
        body.UseGravity = true;
        body.Sleep();
        Assert.True(body.IsSleeping);

        Steps(30);
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.True(body.IsSleeping);

        body.WakeUp();
        Assert.False(body.IsSleeping);
        Steps(30);
        Assert.True(body.Position.Y < -0.5f);

        body.Sleep();
        Steps(5);
        float y = body.Position.Y;
        // Nothing else wakes the body here, so both the sideways motion and the resumed fall come
        // from this push.
        body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Steps(5);
        Assert.True(body.Position.Y < y && body.Position.Z > 0f);
    }

    [Fact]
    public void Script_moves_teleport_a_dynamic_body_and_its_velocity_carries_on()
    {
        var body = FreeBody();
        body.Velocity = new Vector3(1, 0, 0);
        Steps(10);
        body.Transform.Position = new Vector3(0, 0, 50);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        Steps(10);

        // The teleport put X back to 0, so only the last ten steps count: 10 × 0.02 = 0.2. The
        // turn about Y does not redirect the velocity, which stays along world X.
        Assert.Equal(10 * Time.FixedDeltaTime, body.Position.X, 4);
        Assert.Equal(50f, body.Position.Z, 4);
        Assert.Equal(1f, Vector3.Dot(body.Transform.Forward, Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f))), 4);
    }

    [Fact]
    public void Kinematic_switch_freezes_a_body_where_it_is()
    {
        var body = FreeBody();
        body.UseGravity = true;
        Steps(20);
        body.IsKinematic = true;
        // Read after the switch, so any later drift, even of one bit, fails the comparison.
        var at = body.Position;
        Steps(20);
        Assert.Equal(at, body.Position);
        body.IsKinematic = false;
        Steps(20);
        Assert.True(body.Position.Y < at.Y - 0.1f);
    }
}
