/*
 * Plays obstacles through the real game scene and checks which contacts fail an attempt, when
 * obstacles are disarmed and armed again, and how trains, cars, blocks and drifting cars move. The
 * contact tests add solid obstacles to a running level, then launch the car or let a box fall, and
 * look at the events and hit effects. The movement tests take a mover with known points and
 * timing, run the clock to a chosen moment and compare its pose with a computed one. A level has
 * to be started first, since the added objects hang under it.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Physics;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Tests.Level;

namespace Skidspot.Game.Tests.Objects;

/// <summary>
/// Obstacles placed on the first level's road (or read from the authored levels), played through the real
/// game scene: what counts as a hit, when obstacles stop counting, and how each mover moves.
/// </summary>
public sealed class ObstacleBehaviourTests : PlayFixture
{
    private LevelsController Level1() => StartLevel(1);

    /// <summary>
    /// Builds an obstacle under the first part of the running level, so _position is local to that
    /// part. Without _kinematic it gets a collider but no body. The tests here use a height of 0.6,
    /// half of the default box's 1.2.
    /// </summary>
    private T Place<T>(string _name, Vector3 _position, Vector3? _size = null, bool _kinematic = false) where T : IntractObjectScript, new()
    {
        var part = LevelsController.Instance.GetLevelScript!.GetLevelParts[0];
        Entity e;
        T obstacle;
        using (Runtime.BeginBuild())
        {
            e = new Entity(_name, part.Transform);
            e.Transform.LocalPosition = _position;
            if (_kinematic)
            {
                var body = e.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.UseGravity = false;
            }
            e.AddComponent<BoxCollider>().Size = _size ?? new Vector3(1.5f, 1.2f, 0.6f);
            obstacle = e.AddComponent<T>();
        }
        return obstacle;
    }

    /// <summary>
    /// Sees only what is already in Events, so a test calls Collect first to bring in the latest
    /// ones.
    /// </summary>
    private int Count(string _event) => Events.Count(e => e == _event);

    /// <summary>
    /// Recognises effects by the name prefix among the scene's roots, so it counts those present
    /// now, not those ever made.
    /// </summary>
    private int HitEffects() => Runtime.Scenes.ActiveScene.Roots.Count(r => r.Name.StartsWith("HitEffect", StringComparison.Ordinal));

    [Fact]
    public void Two_obstacles_touched_together_fail_the_attempt_once_with_one_haptic_and_one_hit_effect()
    {
        Level1();
        // Side by side across the car's straight path: the car meets both in the same step.
        var left = Place<IntractObjectScript>("BarrierL", new Vector3(-0.8f, 0.6f, 9f));
        // With the default width of 1.5 the boxes span -1.55 to -0.05 and 0.05 to 1.55, mirrored
        // about the straight aim, so neither is favoured.
        var right = Place<IntractObjectScript>("BarrierR", new Vector3(0.8f, 0.6f, 9f));
        Launch(0f);
        Assert.False(RunUntilLevelEnd());
        // Half a second more, so that a second failure or effect arriving late would be counted
        // too.
        Run(0.5f);
        Collect();
        Assert.Equal(1, Count("LevelEnd(false)"));
        Assert.Equal(1, Count("Haptic:LightImpact"));
        Assert.Equal(1, HitEffects());
        Assert.False(left.IsArmed);
        Assert.False(right.IsArmed);

        // A continue arms them again.
        MainMenu.Instance.Restart();
        Assert.True(left.IsArmed);
        Assert.True(right.IsArmed);
    }

    [Fact]
    public void Something_other_than_the_player_car_does_not_count()
    {
        Level1();
        var barrier = Place<IntractObjectScript>("Barrier", new Vector3(5f, 0.6f, 12f));
        // Shares the barrier's parent, so both local positions are in the same space and the box
        // hangs right above the barrier.
        var box = new Entity("Box", barrier.Entity.Transform.Parent);
        box.Transform.LocalPosition = new Vector3(5f, 3f, 12f);
        box.AddComponent<RigidBody>();
        box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Run(1f);
        Collect();
        // Resting on the 1.2 high barrier, the half-unit box has its centre near 1.45; below 2
        // therefore means it has come down from 3.
        Assert.True(box.Transform.Position.Y < 2f, "the box fell onto the barrier");
        Assert.True(barrier.IsArmed);
        Assert.DoesNotContain("LevelEnd(false)", Events);
        Assert.Equal(0, HitEffects());
    }

    [Fact]
    public void In_a_boss_arena_an_obstacle_touching_a_car_already_parked_does_not_fail_the_next_car()
    {
        var levels = StartLevel(10);
        // Kept before the launch, because after a successful parking GetCurrentPlayer gives the
        // next car.
        var parked = levels.GetCurrentPlayer!;
        Launch(0.05f);
        Assert.True(RunUntilLevelEnd());
        Assert.NotSame(parked, levels.GetCurrentPlayer);
        // Something solid arrives where the first car stands in its bay.
        IntractObjectScript barrier;
        using (Runtime.BeginBuild())
        {
            var e = new Entity("Barrier", levels.GetLevel!.Transform);
            e.Transform.Position = parked.Transform.Position;
            e.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 5f);
            barrier = e.AddComponent<IntractObjectScript>();
        }
        // A body at rest may be asleep and take no part in the new contact; the test would then
        // pass without any touch.
        parked.GetComponent<RigidBody>()!.WakeUp();
        Run(1f);
        Collect();
        Assert.DoesNotContain("LevelEnd(false)", Events);
        Assert.True(barrier.IsArmed);
        // The first parking still counts: play stands at the second sub-level, index 1, and has
        // not gone back.
        Assert.Equal(1, levels.GetSubLevelIndex);
    }

    [Fact]
    public void After_the_level_is_won_obstacles_stop_counting_and_trains_keep_running()
    {
        var levels = StartLevel(7);
        // The index counts from 0, so 1 is Part2. Winning it ends the whole level, which the
        // GameEnd(true) check relies on.
        levels.PlayFrom(1);
        var train = Find<IntractTrainScript>("Part2/Train");
        var crate = Find<IntractObjectScript>("Part2/Crate1");
        Launch(-0.3f);
        Assert.True(RunUntilLevelEnd());
        Collect();
        Assert.Contains("GameEnd(true)", Events);
        Assert.False(train.IsArmed);
        Assert.False(crate.IsArmed);
        // Disarmed means that a touch no longer counts, not that the train stands still, so its
        // position is compared across half a second.
        var at = train.Transform.LocalPosition;
        Run(0.5f);
        Assert.True(train.GetMoveSequence.IsPlaying);
        Assert.NotEqual(at, train.Transform.LocalPosition);
    }

    [Fact]
    public void A_train_runs_start_to_end_facing_its_way_then_jumps_back_after_a_quarter_second()
    {
        var levels = StartLevel(7);
        var train = Find<IntractTrainScript>("Part1/Train");
        var start = train.m_StartPosition!.Transform;
        var end = train.m_EndPosition!.Transform;
        Assert.Equal(start.LocalPosition, train.Transform.LocalPosition);
        // It faces along start → end (+x here).
        Assert.True(Vector3.Dot(train.Transform.Forward, Vector3.UnitX) > 0.999f);
        // m_Speed is the duration of one run in seconds, not a velocity: a larger value makes a
        // slower train.
        float run = train.m_Speed;
        Run(run / 2f);
        float halfway = (start.LocalPosition.X + end.LocalPosition.X) / 2f;
        Assert.InRange(train.Transform.LocalPosition.X, halfway - 0.5f, halfway + 0.5f);
        // Goes 0.1 seconds past the end of the run, into the wait, so the position can be compared
        // exactly.
        Run(run / 2f + 0.1f);
        Assert.Equal(end.LocalPosition, train.Transform.LocalPosition);
        // It waits at the end, then starts over from its start.
        Run(IntractTrainScript.EndWait - 0.15f);
        Assert.Equal(end.LocalPosition, train.Transform.LocalPosition);
        // The wait had 0.05 seconds left, so the train is now about 0.15 seconds into its next
        // run, hence the 4 units allowed beyond the start.
        Run(0.2f);
        Assert.InRange(train.Transform.LocalPosition.X, start.LocalPosition.X, start.LocalPosition.X + 4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_moving_car_waits_its_timer_before_every_drive(float timer)
    {
        Level1();
        var part = LevelsController.Instance.GetLevelScript!.GetLevelParts[0].Transform;
        InteractMoveCar car;
        using (Runtime.BeginBuild())
        {
            var from = new Entity("From", part);
            from.Transform.LocalPosition = new Vector3(-15f, 0f, 30f);
            var to = new Entity("To", part);
            to.Transform.LocalPosition = new Vector3(15f, 0f, 30f);
            // Authored where it starts, as in a template: a body joins the world where its entity stands.
            var e = new Entity("Car", part);
            e.Transform.LocalPosition = from.Transform.LocalPosition;
            e.AddComponent<RigidBody>().IsKinematic = true;
            e.AddComponent<BoxCollider>();
            car = e.AddComponent<InteractMoveCar>();
            car.m_StartPosition = from;
            car.m_EndPosition = to;
            car.m_Speed = 2f;
            car.m_Timer = timer;
        }
        // The first frame lets the car start up; even with a timer of 0 it must still stand
        // exactly at its start.
        Frame();
        Assert.Equal(-15f, car.Transform.LocalPosition.X);
        Assert.False(car.GetComponent<RigidBody>()!.UseGravity);
        // The drive covers 30 units in 2 seconds, so half a second after the wait the car has gone
        // 7.5, from -15 to -7.5.
        Run(timer + 0.5f);
        // A quarter of the drive done, whatever the wait before it.
        Assert.InRange(car.Transform.LocalPosition.X, -8.5f, -6.5f);
        // Only a positive timer leaves a standstill at the start of the next loop that can be
        // checked exactly.
        if (timer > 0f)
        {
            // Every loop waits again at the start: wait, drive, a second at the end, then back to the start.
            Run(1.5f + InteractMoveCar.EndWait + timer - 0.2f);
            // The 1.5 seconds finished the drive and EndWait passed at the end; 0.2 seconds of the
            // new wait are left, so the car has not moved off yet.
            Assert.Equal(-15f, car.Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void A_block_goes_round_its_four_corners_turning_at_each_and_from_the_second_loop_runs_the_first_leg_at_yaw_0()
    {
        Level1();
        var part = LevelsController.Instance.GetLevelScript!.GetLevelParts[0].Transform;
        IntractCubeMoveScript block;
        Vector3[] corners = [new(-6f, 0f, 30f), new(6f, 0f, 30f), new(6f, 0f, 34f), new(-6f, 0f, 34f)];
        using (Runtime.BeginBuild())
        {
            var e = new Entity("Block", part);
            e.Transform.LocalPosition = corners[0];
            e.AddComponent<RigidBody>().IsKinematic = true;
            e.AddComponent<BoxCollider>();
            block = e.AddComponent<IntractCubeMoveScript>();
            block.m_Positions = corners;
            // Seconds per leg whatever its length: the 12-unit and the 4-unit legs both take 0.5.
            block.m_Speed = 0.5f;
        }
        Frame();
        // Halfway along each leg: where it is and which way it is turned.
        (Vector3 At, float Yaw)[] legs =
        [
            ((corners[0] + corners[1]) / 2f, 90f),
            ((corners[1] + corners[2]) / 2f, 90f),
            ((corners[2] + corners[3]) / 2f, 180f),
            ((corners[3] + corners[0]) / 2f, 270f),
            ((corners[0] + corners[1]) / 2f, 0f),
        ];
        float elapsed = 0f;
        // The fifth entry is the first leg again, now at yaw 0 instead of 90. The yaw does not
        // follow the direction of travel: the second leg runs along +z and is still at 90.
        for (int leg = 0; leg < legs.Length; leg++)
        {
            // Gives 0.25, 0.75, 1.25, 1.75 and 2.25 seconds, the middle of each leg. Run takes a
            // span and not a moment, hence the subtraction of elapsed.
            float target = leg * 0.5f + 0.25f;
            Run(target - elapsed);
            elapsed = target;
            Assert.True(Vector3.Distance(legs[leg].At, block.Transform.LocalPosition) < 0.3f, $"leg {leg}: {block.Transform.LocalPosition}");
            // DeltaAngle takes the short way round, so a yaw of 359.9 is 0.1 away from 0 and not
            // 359.9.
            Assert.InRange(MathF.Abs(MathUtil.DeltaAngle(legs[leg].Yaw, block.Transform.LocalEulerAngles.Y)), 0f, 0.5f);
        }
    }

    [Fact]
    public void A_drift_car_circles_its_target_at_its_rate_and_one_without_a_target_stays_put()
    {
        Level1();
        var part = LevelsController.Instance.GetLevelScript!.GetLevelParts[0].Transform;
        InteractDriftCar circling, idle;
        Entity centre;
        using (Runtime.BeginBuild())
        {
            centre = new Entity("Centre", part);
            centre.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
            var e = new Entity("Drifter", part);
            // Four units behind the centre at z = 30, which makes the radius of the circle 4.
            e.Transform.LocalPosition = new Vector3(0f, 0f, 26f);
            e.AddComponent<RigidBody>().IsKinematic = true;
            e.AddComponent<BoxCollider>();
            circling = e.AddComponent<InteractDriftCar>();
            circling.m_Target = centre;
            // Degrees per second here, unlike the trains and cars, whose m_Speed is a duration.
            circling.m_Speed = 90f;
            var still = new Entity("Still", part);
            still.Transform.LocalPosition = new Vector3(8f, 0f, 26f);
            idle = still.AddComponent<InteractDriftCar>();
        }
        Frame();
        var from = circling.Transform.Position;
        var yaw = circling.Transform.EulerAngles.Y;
        Run(1f);
        var c = centre.Transform.Position;
        // A quarter turn about the centre (positive yaw turns +z towards +x): from behind it round to its left.
        var expected = c + Vector3.Transform(from - c, MathUtil.Euler(0f, 90f, 0f));
        Assert.True(Vector3.Distance(expected, circling.Transform.Position) < 0.05f, $"{circling.Transform.Position}, expected {expected}");
        // The offset (0, 0, -4) turned by 90 degrees becomes (-4, 0, 0). Circling the other way
        // would end at +4, so this also fixes the direction.
        Assert.True(circling.Transform.Position.X < c.X - 3.9f);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw + 90f, circling.Transform.EulerAngles.Y)) < 0.5f, $"yaw {yaw} then {circling.Transform.EulerAngles}");
        Assert.Equal(new Vector3(8f, 0f, 26f), idle.Transform.LocalPosition);

        // A won level stops it; a continue puts it back where it started.
        GameController().GameEnd(true);
        // Taken with no frame in between, and compared exactly later: the car may not move at all
        // once the game has ended.
        var stopped = circling.Transform.Position;
        Run(0.5f);
        Assert.Equal(stopped, circling.Transform.Position);
        MainMenu.Instance.Restart();
        // No frame has run since the restart, so the continue itself has to put the car back, not
        // its next update.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 26f), circling.Transform.LocalPosition) < 1e-3f, circling.Transform.LocalPosition.ToString());
        Assert.True(circling.IsArmed);
        Run(0.5f);
        Assert.NotEqual(new Vector3(0f, 0f, 26f), circling.Transform.LocalPosition);

        // The level slid on (as it does between sub-levels) before a crash: the continue puts the car
        // back on its circle in the part, not where the part was when the car started.
        var level = LevelsController.Instance.GetLevel!.Transform;
        // Moves the centre and the car together, so the car's local start stays right while a
        // remembered world position would be 40 units off.
        level.Position += new Vector3(0f, 0f, -40f);
        Run(0.5f);
        MainMenu.Instance.Restart();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 26f), circling.Transform.LocalPosition) < 1e-3f, circling.Transform.LocalPosition.ToString());
        var round = centre.Transform.Position;
        Assert.Equal(4f, Vector3.Distance(round, circling.Transform.Position), 2);
        Run(0.5f);
        // Half a second is another 45 degrees; a distance still at 4 shows that the car circles
        // the centre where it is now. The last argument is the number of decimals compared.
        Assert.Equal(4f, Vector3.Distance(round, circling.Transform.Position), 2);
    }

    /// <summary>
    /// The type is written in full because in the body the bare name would mean this method itself.
    /// </summary>
    private static Skidspot.Game.Core.GameController GameController() => Skidspot.Game.Core.GameController.Instance;
}
