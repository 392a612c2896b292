/*
 * Fixes the conventions of the rotation and interpolation helpers: angles in degrees, +Z as
 * forward, +Y as up, and roll, pitch, yaw applied in that order. Results are compared within
 * tolerances, and rotations by the angle between them or by what they do to an axis, because a
 * quaternion and its negative are the same rotation.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tests.Core;

public sealed class MathUtilTests
{
    /// <summary>
    /// The pitches stay less than 90 degrees from level (350 counts as -10). At 90, yaw and roll
    /// merge and the three angles could not be read back uniquely.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 185, 1)]
    [InlineData(45, 300, 270)]
    [InlineData(80, 359, 359)]
    public void Euler_reads_back_the_same_angles_in_0_to_360(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_and_positive_yaw_turns_forward_to_right()
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, fwd) < 1e-5f);
        // z first (roll keeps forward), then x pitches forward down, then y turns it.
        var q = MathUtil.Euler(90, 90, 0);
        // In a quaternion product the right-hand factor acts first, so this reads from right to
        // left: roll, then pitch, then yaw.
        var composed = MathUtil.Euler(0, 90, 0) * MathUtil.Euler(90, 0, 0) * MathUtil.Euler(0, 0, 0);
        Assert.True(MathUtil.Angle(q, composed) < 0.01f);
        var down = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 0, 0));
        Assert.True(Vector3.Distance(-Vector3.UnitY, down) < 1e-5f);
        // ToEuler reports a pitch of -90 as 270, hence the subtraction of 360.
        Assert.Equal(-90f, MathUtil.ToEuler(MathUtil.Euler(-90, 0, 0)).X - 360f, 2);
    }

    /// <summary>
    /// From 350 to 10 the plain difference is -340, which wraps to 20. A half turn comes out as
    /// +180, not -180: 540 - 360 = 180.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 540, 180)]
    [InlineData(720, 0, 0)]
    public void DeltaAngle_is_the_shortest_signed_difference(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 3);

    [Fact]
    public void Sign_of_zero_is_plus_one() => Assert.Equal(1f, MathUtil.Sign(0f));

    [Fact]
    public void LookRotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = MathUtil.LookRotation(dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        var up = Vector3.Transform(Vector3.UnitY, q);
        // Up must lean toward world up and be perpendicular to the direction, which together rule
        // out any roll.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0f);
        Assert.True(MathF.Abs(Vector3.Dot(up, dir)) < 1e-5f);
    }

    [Fact]
    public void MoveTowards_and_RotateTowards_stop_at_the_target()
    {
        Assert.Equal(3f, MathUtil.MoveTowards(0f, 3f, 5f));
        Assert.Equal(1f, MathUtil.MoveTowards(0f, 3f, 1f));
        // Direction and length have separate limits: the 90 degree turn is cut to 45, and the
        // length grows from 1 toward 2 by at most 0.5.
        var v = MathUtil.RotateTowards(Vector3.UnitZ, Vector3.UnitX * 2f, MathF.PI / 4f, 0.5f);
        Assert.Equal(45f, MathUtil.Angle(Vector3.UnitZ, v), 2);
        Assert.Equal(1.5f, v.Length(), 4);
        var done = MathUtil.RotateTowards(Vector3.UnitZ, Vector3.UnitX, MathF.PI, 1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, done) < 1e-5f);
    }

    [Fact]
    public void Vector_slerp_keeps_direction_on_the_arc()
    {
        // A straight blend of these two axes would have length 0.707 halfway; the arc keeps it at
        // 1.
        var mid = MathUtil.Slerp(Vector3.UnitZ, Vector3.UnitX, 0.5f);
        Assert.Equal(45f, MathUtil.Angle(Vector3.UnitZ, mid), 2);
        Assert.Equal(1f, mid.Length(), 4);
    }
}
