/*
 * Exercises the props of level six and a few built by hand: pick-ups, the car's gust, gyroscopes,
 * and moving or turning props. All collects live components from the active scene, and
 * InvokeTrigger stands in for a physics contact by calling the receiver's trigger handler
 * directly. The contact tests then look at the component's state and at Events, while the motion
 * tests step frames and measure positions or angles. Several expected ranges depend on how many
 * frames have run, so adding or removing a Frame call can shift them.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Level;

/// <summary>The coin level's props in play: pick-ups, the car's gust, gyroscopes, moving and turning props.</summary>
public sealed class PickUpAndPropTests : PlayFixture
{
    private List<T> All<T>() where T : Component
    {
        var list = new List<T>();
        // Each root fills the same list, so this relies on GetComponentsInChildren appending;
        // inactive entities are left out.
        foreach (var root in Runtime.Scenes.ActiveScene.Roots) root.GetComponentsInChildren(list, includeInactive: false);
        return list;
    }

    [Fact]
    public void Pick_ups_hover_turn_and_once_driven_through_chime_and_go_within_a_second()
    {
        StartLevel(6);
        var coins = All<PickUpObjectScript>();
        Assert.Equal(12, coins.Count); // five coins and a key in each sub-level
        Assert.All(coins, c => Assert.Equal(PickUpObjectScript.HoverHeight, c.Transform.Position.Y, 3));
        var coin = coins[0];
        var yaw = coin.Transform.EulerAngles.Y;
        RunCollect(0.5f);
        // DeltaAngle keeps the measure right across the 360 wrap: from 340 to 30 counts as 50. The
        // range amounts to 90 to 110 degrees a second.
        Assert.InRange(MathF.Abs(Engine.Mathematics.MathUtil.DeltaAngle(yaw, coin.Transform.EulerAngles.Y)), 45f, 55f);

        // Drive a car straight through it: move the waiting car onto the coin.
        var car = LevelsController.Instance.GetCurrentPlayer!;
        var trigger = car.GetComponent<Collider>()!;
        Events.Clear();
        // The contact is made by handing the car's collider to the handler, so the result does not
        // depend on the car's path or speed.
        InvokeTrigger(coin, trigger);
        Assert.True(coin.m_IsPicked);
        // The box goes off at once while the entity lives on for about a second: it is still there
        // after 0.9 seconds and gone by 1.1.
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);
        Collect();
        Assert.Contains("Sound:CoinPick", Events);
        Assert.Contains(Events, e => e.Contains("LightImpact", StringComparison.Ordinal));
        InvokeTrigger(coin, trigger); // a second contact does nothing
        RunCollect(0.9f);
        Assert.True(EngineObject.IsAlive(coin.Entity));
        RunCollect(0.2f);
        Assert.False(EngineObject.IsAlive(coin.Entity));
        // Events has not been cleared since before the first contact, so a count of one covers
        // both contacts.
        Assert.Equal(1, Events.Count(e => e == "Sound:CoinPick"));
    }

    [Fact]
    public void Something_without_a_car_passing_through_a_pick_up_leaves_it()
    {
        StartLevel(6);
        var coin = All<PickUpObjectScript>()[0];
        var box = All<RigidBody>().First(b => b.Entity.Name.StartsWith("Box", StringComparison.Ordinal));
        InvokeTrigger(coin, box.GetComponent<Collider>()!);
        Assert.False(coin.m_IsPicked);
    }

    [Fact]
    public void The_gust_throws_each_loose_box_once_at_the_same_speed_whatever_its_mass()
    {
        StartLevel(6);
        var wind = LevelsController.Instance.GetCurrentPlayer!.GetComponentInChildren<WindPlayerScript>(includeInactive: true)!;
        var boxes = All<RigidBody>().Where(b => b.Entity.Name.StartsWith("Box", StringComparison.Ordinal)).Take(2).ToList();
        // Three times the mass of a default body would show up as a lower speed if the throw were
        // a plain impulse; both boxes must land in the same range below.
        boxes[1].Mass = 3f;
        RunCollect(0.5f); // let them settle on the road
        // Drops whatever was recorded while the boxes settled, so the impacts counted at the end
        // come from the gust.
        Events.Clear();
        foreach (var b in boxes) InvokeTrigger(wind, b.GetComponent<Collider>()!);
        // The first box touches the gust again; the list and the impact count must both stay at
        // two.
        InvokeTrigger(wind, boxes[0].GetComponent<Collider>()!);
        Assert.Equal(2, wind.m_HittedObjects.Count);
        Frame();
        Frame();
        Assert.InRange(boxes[0].Velocity.Y, 8f, 10.5f);
        Assert.InRange(boxes[1].Velocity.Y, 8f, 10.5f);
        Collect();
        Assert.Equal(2, Events.Count(e => e.Contains("LightImpact", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_on_a_parent_entity_is_not_thrown()
    {
        StartLevel(6);
        var wind = LevelsController.Instance.GetCurrentPlayer!.GetComponentInChildren<WindPlayerScript>(includeInactive: true)!;
        var parent = new Entity("Prop");
        parent.AddComponent<RigidBody>();
        var child = new Entity("Part", parent.Transform);
        var collider = child.AddComponent<BoxCollider>();
        // The collider sits on the child and the body on its parent, so the gust has to look for a
        // body on the touched entity itself and not further up.
        collider.IsTrigger = true;
        Frame();
        InvokeTrigger(wind, collider);
        Assert.Empty(wind.m_HittedObjects);
    }

    [Fact]
    public void Gyroscopes_hover_and_turn_each_ring_and_an_empty_one_does_nothing()
    {
        StartLevel(6);
        var gyro = All<GyroscopeScript>()[0];
        Assert.Equal(GyroscopeScript.HoverHeight, gyro.Transform.Position.Y, 3);
        Assert.Equal(3, gyro.m_RingObjects.Length);
        // The sign is free, so a ring may turn either way, but every axis must turn by a rate of 5
        // to 15.
        foreach (var rate in gyro.m_RingRotations)
            foreach (float r in new[] { rate.X, rate.Y, rate.Z }) Assert.InRange(MathF.Abs(r), 5f, 15f);
        var before = gyro.m_RingObjects[0].Transform.LocalRotation;
        Frame();
        Assert.NotEqual(before, gyro.m_RingObjects[0].Transform.LocalRotation);

        // Two frames with no rings assigned show that the component copes with an empty array
        // without throwing.
        var empty = new Entity("Empty").AddComponent<GyroscopeScript>();
        Frame();
        Frame();
        Assert.Empty(empty.m_RingObjects);
    }

    [Fact]
    public void A_moving_prop_arrives_within_its_tolerance_and_is_back_at_its_start_that_same_frame()
    {
        var e = new Entity("Prop");
        var prop = e.AddComponent<PropMovementScript>();
        prop.isMoving = true;
        prop.speed = 2f;
        prop.targetPosition = new Vector3(4f, 0f, 0f);
        Frame();
        // The threshold was left unset, and this checks that it was raised to the minimum after
        // the first frame.
        Assert.Equal(PropMovementScript.MinThreshold, prop.TrahsHold); // 0 authored counts as 0.15
        int frames = 0;
        float furthest = 0f;
        while (frames < 200)
        {
            Frame();
            frames++;
            furthest = MathF.Max(furthest, e.Transform.Position.X);
            // The furthest > 1 condition keeps the loop from ending while the prop is still at its
            // start; the 200 frame cap ends it if the prop never returns.
            if (e.Transform.Position.X == 0f && furthest > 1f) break;
        }
        // The prop has to cover 4 - 0.15 = 3.85 at speed 2, about 1.93 seconds or 116 frames at 60
        // a second. Because it jumps back within the arrival frame, the furthest position seen is
        // one step short: 115 / 30 = 3.83.
        Assert.InRange(frames / 60f, 1.85f, 1.95f);
        Assert.InRange(furthest, 3.8f, 3.86f);

        var still = new Entity("Still").AddComponent<PropMovementScript>();
        still.Transform.Position = new Vector3(1f, 2f, 3f);
        Run(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), still.Transform.Position);
    }

    [Fact]
    public void A_turning_prop_turns_a_fixed_angle_each_frame_about_its_own_axis()
    {
        var e = new Entity("Fan");
        e.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var spin = e.AddComponent<RotatingScript>();
        spin.zRotation = 1f;
        spin.SpeedRotation = 10f;
        Frame();
        var forward = e.Transform.TransformDirection(Vector3.UnitZ);
        for (int i = 0; i < 9; i++) Frame();
        // Ten frames of 10° about its own z: its forward axis never moves, its up axis has turned 90°.
        Assert.True(Vector3.Distance(forward, e.Transform.TransformDirection(Vector3.UnitZ)) < 1e-3f);
        var up = e.Transform.TransformDirection(Vector3.UnitY);
        // The dot product is the cosine of the turn: 0 at 90 degrees and 0.17 at 80 or 100, so the
        // range leaves room for one 10 degree step either way.
        Assert.InRange(MathF.Abs(Vector3.Dot(up, Vector3.UnitY)), 0f, 0.2f);
    }

    /// <summary>
    /// The handler is not public, so it is fetched from Component by name, and Invoke dispatches to
    /// the receiver's own override. Renaming it would still compile and fail here at run time.
    /// </summary>
    private void InvokeTrigger(Component _receiver, Collider _other)
    {
        var method = typeof(Component).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        method.Invoke(_receiver, [_other]);
    }
}
