/*
 * Checks trigger callbacks, ray casts and how colliders enter, leave and move within the physics
 * world. Tests place boxes and spheres through the fixture, attach recorders before time advances,
 * and then look at the recorded callbacks, the final positions or the result of World.Raycast.
 * Distances and speeds are picked so that each expected contact or miss follows from simple
 * arithmetic.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Engine.Tests.Physics;

public sealed class TriggerAndRayTests : PhysicsFixture
{
    [Fact]
    public void Body_passing_through_a_trigger_raises_one_enter_on_each_side_and_is_not_slowed()
    {
        var zone = Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 1), trigger: true);
        var onZone = Record(zone);
        var ball = Sphere("ball", Vector3.Zero, 0.5f);
        var body = ball.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 5);
        var onBall = Record(ball);

        // At 5 units per second the ball covers 15 units, entering the zone when its centre passes
        // z = 4 and leaving it at z = 6. Any braking by the trigger would show in the final speed
        // and position.
        Seconds(3f);

        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(onZone.Triggers));
        Assert.Same(zone.GetComponent<Collider>(), Assert.Single(onBall.Triggers));
        Assert.Empty(onBall.Hits);
        Assert.Equal(5f, body.Velocity.Z, 4);
        Assert.Equal(15f, ball.Transform.Position.Z, 2);
    }

    [Fact]
    public void Trigger_on_a_child_of_a_body_reports_to_the_child_the_body_and_the_other_side()
    {
        var car = Sphere("car", Vector3.Zero, 0.5f);
        var body = car.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        // The box has no body of its own and rides on the car, two units to its side. The car's
        // sphere reaches only to x = 0.5 while the prop starts at x = 1.5, so an enter recorded on
        // the car must have come from this child.
        var wind = Box("wind", new Vector3(2, 0, 0), new Vector3(1, 1, 1), trigger: true, parent: car.Transform);
        var prop = Box("prop", new Vector3(2, 0, 6), Vector3.One); // only the child trigger sweeps over it
        var onCar = Record(car);
        var onWind = Record(wind);
        var onProp = Record(prop);
        body.Velocity = new Vector3(0, 0, 4);

        Seconds(3f);

        var propCollider = prop.GetComponent<Collider>();
        Assert.Same(propCollider, Assert.Single(onWind.Triggers));
        Assert.Same(propCollider, Assert.Single(onCar.Triggers));
        Assert.Same(wind.GetComponent<Collider>(), Assert.Single(onProp.Triggers));
        Assert.Empty(onCar.Hits);
        Assert.Equal(4f, body.Velocity.Z, 4);
    }

    [Fact]
    public void Trigger_pair_enters_again_only_after_it_separated()
    {
        var zone = Box("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        var onZone = Record(zone);
        var ball = Sphere("ball", new Vector3(0, 0, 0), 0.25f, Motion.Kinematic);

        Seconds(0.5f);
        Assert.Single(onZone.Triggers); // starts inside: one enter, not one per step

        // The zone ends at z = 1, so the ball is well clear of it. The ten steps that follow let
        // the world see the separation; moving out and back with no step between would leave
        // nothing to notice.
        ball.Transform.Position = new Vector3(0, 0, 5);
        Seconds(0.2f);
        ball.Transform.Position = Vector3.Zero;
        Seconds(0.2f);
        Assert.Equal(2, onZone.Triggers.Count);
    }

    /// <summary>
    /// The layers match the boxes placed in the test: "far" on 0, "near" on 8 and "gate" on 10. The
    /// front of "far" is at x = 9.5, so a limit of 9 falls short although the ray points straight
    /// at it.
    /// </summary>
    public static TheoryData<string, int, float, bool, string?> RayCases => new()
    {
        // name, layer mask, max distance, hit triggers, expected collider entity
        { "allowed layer only, past the nearer one on another layer", 1 << 0, 100f, false, "far" },
        { "both layers: the nearer one", (1 << 0) | (1 << 8), 100f, false, "near" },
        { "too short to reach", 1 << 0, 9f, false, null },
        { "trigger skipped unless asked", 1 << 10, 100f, false, null },
        { "trigger when asked", 1 << 10, 100f, true, "gate" },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_finds_the_nearest_allowed_collider_and_ignores_the_one_it_starts_in(string name, int mask, float maxDistance, bool triggers, string? expected)
    {
        _ = name;
        // It shares layer 0 with "far", so the mask does not hide it; only the rule about the
        // collider a ray starts in keeps it out of the result.
        Box("start", Vector3.Zero, new Vector3(2, 2, 2)); // layer 0, around the origin
        Box("near", new Vector3(5, 0, 0), Vector3.One).Layer = 8;
        Box("far", new Vector3(10, 0, 0), Vector3.One);
        Box("gate", new Vector3(3, 0, 0), new Vector3(0.5f, 2, 2), trigger: true).Layer = 10;

        // The direction has length 2 on purpose: the distance must still come back in world units,
        // 9.5 for "far" and not 4.75.
        bool found = World.Raycast(Vector3.Zero, new Vector3(2, 0, 0), maxDistance, mask, out var hit, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Entity.Name);
        // The ray runs along +X, so it meets the side with the lower x: 10 - 0.5 = 9.5 for "far",
        // 3 - 0.25 = 2.75 for "gate".
        float face = hit.Collider.Entity.Transform.Position.X - ((BoxCollider)hit.Collider).Size.X / 2f;
        Assert.Equal(face, hit.Distance, 3);
        Assert.Equal(new Vector3(face, 0, 0), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Deactivated_or_disabled_colliders_leave_the_world_and_come_back()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = Box("box", new Vector3(0, 3, 0), Vector3.One, Motion.Dynamic);
        // At z = 3 the ray passes beside the box, which reaches only to z = 0.5, so the answer
        // depends on the ground alone.
        Assert.True(World.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _));

        ground.SetActive(false);
        Assert.False(World.Raycast(new Vector3(0, 5, 3), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _));
        ground.SetActive(true);
        Seconds(1.5f);
        // The ground's top is at y = 0 and the box is 1 high, so it rests with its centre near
        // 0.5. This shows that the reactivated ground carries bodies again, not just rays.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        box.GetComponent<RigidBody>()!.Enabled = false; // the box stays as a static collider
        Assert.Equal(0, World.BodyCount);
        // The ground must go before the body returns, or the box would stay resting on it and
        // never fall below -1.
        ground.GetComponent<Collider>()!.Enabled = false;
        box.GetComponent<RigidBody>()!.Enabled = true;
        Seconds(1f);
        Assert.True(box.Transform.Position.Y < -1f, $"box at {box.Transform.Position}");

        EngineObject.DestroyImmediate(box);
        Assert.Equal(0, World.BodyCount);
        // Both colliders are gone by different routes, the ground's by being disabled and the
        // box's by being destroyed.
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void Static_colliders_follow_a_moved_parent()
    {
        // A sub-level sliding into place carries its parking spot and its walls.
        var part = new Entity("part");
        var spot = Box("spot", new Vector3(0, 0, 10), new Vector3(2, 2, 2), trigger: true, parent: part.Transform);
        var onSpot = Record(spot);
        var wall = Box("wall", new Vector3(5, 0, 10), Vector3.One, parent: part.Transform);
        Steps(1);

        // Only the parent is moved. The children shift by -10 along z, which brings the spot to
        // the origin and the wall to (5, 0, 0), in the path of the ray below.
        part.Transform.Position = new Vector3(0, 0, -10);
        Steps(1);
        Assert.True(World.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(wall.GetComponent<Collider>(), hit.Collider);

        var ball = Sphere("ball", new Vector3(0, 0, -3), 0.5f);
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 5);
        // In one second the ball goes from z = -3 to z = 2, through the moved spot between -1 and
        // 1. At its old place around z = 10 the spot would not be reached.
        Seconds(1f);
        Assert.Same(ball.GetComponent<Collider>(), Assert.Single(onSpot.Triggers));
    }

    [Fact]
    public void Body_put_to_sleep_before_it_joins_the_world_rests_until_touched()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        RigidBody resting;
        // Sleep is called while the build scope is open, so the crate is already asleep when the
        // scope closes. It hangs at y = 2 with nothing under it, so any step taken awake would
        // change its height.
        using (Runtime.BeginBuild())
        {
            var crate = Box("crate", new Vector3(0, 2, 0), Vector3.One, Motion.Dynamic);
            resting = crate.GetComponent<RigidBody>()!;
            resting.Sleep(); // as an obstacle does when it is created
        }
        Seconds(0.5f);
        Assert.Equal(2f, resting.Position.Y);
        Assert.True(resting.IsSleeping);

        var ball = Sphere("ball", new Vector3(-3, 2, 0), 0.5f);
        ball.GetComponent<RigidBody>()!.UseGravity = false;
        // The gap between ball and crate is 2 units, so at 6 units per second they touch after
        // about a third of a second, leaving time for the crate to fall.
        ball.GetComponent<RigidBody>()!.Velocity = new Vector3(6, 0, 0);
        Seconds(2f);
        Assert.False(resting.IsSleeping && resting.Position.Y == 2f, $"crate at {resting.Position}");
        Assert.True(resting.Position.Y < 1f, $"crate at {resting.Position}");
    }
}
