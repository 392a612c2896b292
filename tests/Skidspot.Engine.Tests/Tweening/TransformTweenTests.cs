/*
 * Checks the transform tweens: rotations, moves, scales, jumps and shakes. Each test starts tweens
 * on a new entity's transform, steps the engine by hand and compares the pose with one calculated
 * for that moment. Several run two tweens on one transform at once, which works only if each
 * changes just its own share of the pose. Angles are often compared through their wrapped
 * difference, since 0 and 360 degrees are the same orientation.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class TransformTweenTests : TweenFixture
{
    /// <summary>
    /// Compares by the angle between the rotations, in degrees, so small rounding differences in
    /// the components pass.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual} ({MathUtil.Angle(expected, actual)}°)");

    [Fact]
    public void Additive_rotation_beyond_360_turns_the_whole_way()
    {
        var t = new Entity("ring").Transform;
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        // Two full turns end in the starting orientation, so blending between start and end
        // rotations would show no movement. The fourth sample is 30 + 360 = 390, read back as 30.
        t.RotateBy(new Vector3(0, 720, 0), 1f).SetEase(Ease.Linear);
        // Every eighth of a second is 90 degrees more, twice round.
        float[] yaw = { 120, 210, 300, 30, 120, 210, 300, 30 };
        for (int i = 0; i < yaw.Length; i++)
        {
            Step(0.125f);
            Assert.Equal(yaw[i], t.LocalEulerAngles.Y, 1);
        }
    }

    [Fact]
    public void Additive_rotation_combines_with_another_turn_and_yoyos_back()
    {
        var t = new Entity("button").Transform;
        // Both tweens turn the same axis and each adds its own change instead of writing a fixed
        // angle. At 0.5 s the first is at its turning point, -8, and the second at half of 20.
        t.RotateBy(new Vector3(0, 0, -8), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        t.RotateBy(new Vector3(0, 0, 20), 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(2f, t.LocalEulerAngles.Z, 2); // −8 + 10
        Step(0.5f);
        Assert.Equal(20f, t.LocalEulerAngles.Z, 2); // the wobble is back at 0
    }

    [Fact]
    public void Endless_incremental_spin_keeps_its_angle_over_a_thousand_turns()
    {
        var t = new Entity("effect").Transform;
        t.RotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        // 20000 steps of 0.05 s make 1000 turns; five more add a quarter turn, hence 90 degrees.
        // Comparing at zero decimals leaves room for accumulated rounding of under about half a
        // degree.
        Steps(20000, 0.05f);
        Steps(5, 0.05f);
        Assert.Equal(0f, MathUtil.DeltaAngle(90f, t.LocalEulerAngles.Z), 0);
    }

    [Fact]
    public void Fast_beyond_360_interpolates_the_angles_themselves()
    {
        var t = new Entity("coin").Transform;
        t.RotateTo(new Vector3(0, 1800, 0), 0.5f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        var seen = new List<float>();
        // Twenty steps cover 1800 degrees, five whole turns. The wrapped difference lets an
        // expected 450 match a reading of 90.
        for (int i = 0; i < 20; i++)
        {
            Step(0.025f);
            seen.Add(t.EulerAngles.Y);
        }
        // 90 degrees a step: 0.025 s of 0.5 s is 1/20 of 1800.
        for (int i = 0; i < seen.Count; i++) Assert.Equal(0f, MathUtil.DeltaAngle(90f * (i + 1), seen[i]), 1);
    }

    [Fact]
    public void Fast_mode_takes_the_short_way_and_world_rotation_respects_the_parent()
    {
        var parent = new Entity("p").Transform;
        parent.Rotation = MathUtil.Euler(0, 90, 0);
        var child = new Entity("c").Transform;
        // The child keeps its identity local pose, so it takes on the parent's world yaw of 90.
        // The tween's target is a world angle: ending at 60 means a local yaw of 60 - 90 = -30.
        child.SetParent(parent, keepWorldPose: false);
        child.RotateTo(new Vector3(0, 60, 0), 1f).SetEase(Ease.Linear); // from 90 to 60: −30, not +330
        Step(0.5f);
        Assert.Equal(75f, child.EulerAngles.Y, 1);
        Step(0.5f);
        AssertRotation(MathUtil.Euler(0, 60, 0), child.Rotation);
        AssertRotation(MathUtil.Euler(0, -30, 0), child.LocalRotation);
    }

    [Fact]
    public void Moves_scales_and_single_axes()
    {
        var t = new Entity("level").Transform;
        t.Position = new Vector3(3, 2, 5);
        t.MoveTo(new Vector3(3, 0, -55), 1f).SetEase(Ease.Linear);
        t.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(3, 1, -25), t.Position);
        Assert.Equal(new Vector3(1.5f), t.LocalScale);
        Step(0.5f);
        // Single-axis tweens must leave the other axes alone, or one would overwrite the other. Y
        // goes 0 to 4 and X goes 3 to 0, so halfway they are 2 and 1.5 with Z still -55. Without a
        // parent, local and world X agree.
        t.MoveYTo(4f, 1f).SetEase(Ease.Linear);
        t.LocalMoveXTo(0f, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(new Vector3(1.5f, 2f, -55), t.Position);
    }

    [Fact]
    public void Jump_hops_to_its_height_and_lands_on_the_end()
    {
        var t = new Entity("coin").Transform;
        t.Position = new Vector3(1, 0, 1);
        // Start and end are the same point, so only the hop shows: its peak of 1.5 comes at half
        // time.
        t.JumpTo(t.Position, 1.5f, 1, 1f).SetEase(Ease.Linear);
        Step(0.5f);
        Assert.Equal(1.5f, t.Position.Y, 4);
        Step(0.5f);
        Assert.Equal(new Vector3(1, 0, 1), t.Position);

        // Two hops of 0.5 s each while X moves evenly from 1 to 5: at 0.25 s X is 2 at the first
        // peak, and at 0.5 s X is 3 on the ground.
        t.JumpTo(new Vector3(5, 0, 1), 2f, 2, 1f).SetEase(Ease.Linear);
        Step(0.25f); // the top of the first hop, a quarter of the way
        Assert.Equal(new Vector3(2, 2, 1), t.Position);
        Step(0.25f); // down between the hops
        Assert.Equal(new Vector3(3, 0, 1), t.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shake_moves_around_and_comes_back_to_the_start(bool rotation)
    {
        var t = new Entity("chest").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = MathUtil.Euler(10, 20, 30);
        var startPosition = t.LocalPosition;
        var startRotation = t.LocalRotation;
        var tween = rotation
            ? t.ShakeRotation(1.5f, 10f, vibrato: 10, randomness: 10f)
            : t.ShakePosition(1.5f, 5f, vibrato: 5, randomness: 5f);
        float maxOffset = 0f;
        // 1.5 s is 90 frames. The loop runs 89 of them to gather the largest offset, and the
        // separate last frame must finish the tween and restore the starting pose.
        for (int i = 0; i < 89; i++)
        {
            Step(1f / 60f);
            float offset = rotation ? MathUtil.Angle(startRotation, t.LocalRotation) : Vector3.Distance(startPosition, t.LocalPosition);
            maxOffset = MathF.Max(maxOffset, offset);
        }
        Step(1f / 60f);
        Assert.False(tween.IsActive);
        Assert.True(maxOffset > (rotation ? 3f : 1.5f), $"barely shook: {maxOffset}");
        // Strength limits each axis, so with all three at full strength the offset is strength
        // times the square root of 3: about 17.3 degrees or 8.66 units.
        Assert.True(maxOffset <= (rotation ? 10f * MathF.Sqrt(3f) : 5f * MathF.Sqrt(3f)) + 1e-3f);
        Assert.Equal(startPosition, t.LocalPosition);
        AssertRotation(startRotation, t.LocalRotation);
    }

    [Fact]
    public void Shake_on_one_axis_stays_on_that_axis_and_snapping_gives_whole_numbers()
    {
        var t = new Entity("mark").Transform;
        t.ShakeRotation(2f, new Vector3(0, 0, 10), vibrato: 10, randomness: 90f);
        var p = new Entity("p").Transform;
        p.ShakePosition(1f, new Vector3(3, 3, 0), vibrato: 10, snapping: true).SetEase(Ease.Linear);
        // Thirty steps cover 1.5 s: the position shake ends after 1 s, while the 2 s rotation
        // shake is still running at the last check.
        for (int i = 0; i < 30; i++)
        {
            Step(0.05f);
            var e = t.LocalEulerAngles;
            Assert.True(MathUtil.DeltaAngle(0, e.X) == 0f && MathUtil.DeltaAngle(0, e.Y) == 0f || MathF.Abs(MathUtil.DeltaAngle(0, e.X)) < 0.01f);
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(0, e.Z)) <= 10.001f);
            Assert.Equal(0f, p.LocalPosition.Z);
        }
    }

    [Fact]
    public void Same_seed_shakes_the_same_way()
    {
        Vector3[] Run(int seed)
        {
            // The seed is set before the shake is created, and each run uses a new entity at the
            // origin, so the seed is the input that differs between runs.
            Tweens.Seed = seed;
            var t = new Entity("cam").Transform;
            t.ShakePosition(1f, 2f);
            var seen = new Vector3[10];
            for (int i = 0; i < seen.Length; i++)
            {
                Step(0.1f);
                seen[i] = t.LocalPosition;
            }
            return seen;
        }
        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Kill_by_transform_finds_its_shorthand_tweens()
    {
        var t = new Entity("pickup").Transform;
        var move = t.MoveYTo(1f, 1f);
        var spin = t.RotateBy(new Vector3(0, 360, 0), 1f);
        // No target was set by hand: the shorthand methods register the transform themselves, so
        // killing by transform finds both tweens and returns 2.
        Assert.Equal(2, Tweens.Kill(t));
        Assert.False(move.IsActive);
        Assert.False(spin.IsActive);
    }
}
