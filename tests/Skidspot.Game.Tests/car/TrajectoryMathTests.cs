/*
 * Checks the launch-path arithmetic in TrajectoryMath against values worked out separately in the
 * tests. Model fills a PhysicsModel through SetParameters; ComputePoints then steps that model
 * into an array supplied by the caller and returns how many entries it used. The parameters have
 * to be set before any points are computed. The cases cover the derived parameters, the step rule,
 * the length cut-off and drag strong enough to stop all movement.
 */
using System.Numerics;
using Skidspot.Game.Car;

namespace Skidspot.Game.Tests.Car;

public sealed class TrajectoryMathTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The base values are 70 for the pull, 45 for the force and 1.5 for the drag. Each curve
    /// argument multiplies its own base, so a curve of 1 leaves that base unchanged.
    /// </summary>
    private static PhysicsModel Model(float aim, float gravityCurve = 1f, float forceCurve = 1f, float dragCurve = 1f)
    {
        var model = new PhysicsModel();
        TrajectoryMath.SetParameters(model, aim, 70f, 45f, 1.5f, gravityCurve, forceCurve, dragCurve);
        return model;
    }

    [Theory]
    [InlineData(0.6f, -42f)]
    [InlineData(-0.6f, 42f)]
    [InlineData(0f, 42f)] // no aim still pulls towards +x
    public void Parameters_follow_the_aim_with_the_pull_against_it(float aim, float pullX)
    {
        // 70 × 0.6 gives a pull of 42, 45 × 0.5 a force of 22.5 and 1.5 × 2 a drag of 3.
        var model = Model(aim, gravityCurve: 0.6f, forceCurve: 0.5f, dragCurve: 2f);
        Assert.Equal(aim, model.Direction.X, 6);
        Assert.Equal(new Vector2(0f, 1f), new Vector2(model.Direction.Y, model.Direction.Z));
        Assert.Equal(pullX, model.Gravity.X, 4);
        Assert.Equal(22.5f, model.Force);
        Assert.Equal(3f, model.Drag);
    }

    [Fact]
    public void Points_follow_the_step_rule_from_one_step_away()
    {
        var model = Model(0.5f);
        var points = new Vector3[50];
        TrajectoryMath.ComputePoints(model, 1f, 0.5f, 50f, Step, points);

        // By hand: h = 0.05, v0 = (22.5, 45), pull −70 on x, k = 1 − 0.075.
        float vx = (22.5f + 0.05f * -70f) * 0.925f, vz = 45f * 0.925f;
        // Velocity is updated before position, so the first point already carries one step of pull
        // and drag: vx = 19 × 0.925 = 17.575, which puts X at 0.87875.
        Assert.Equal(0.05f * vx, points[0].X, 5);
        Assert.Equal(0.5f, points[0].Y);
        Assert.Equal(0.05f * vz, points[0].Z, 5);
        float vx2 = (vx + 0.05f * -70f) * 0.925f, vz2 = vz * 0.925f;
        Assert.Equal(points[0].X + 0.05f * vx2, points[1].X, 5);
        Assert.Equal(points[0].Z + 0.05f * vz2, points[1].Z, 5);
    }

    [Fact]
    public void Path_ends_at_the_first_point_that_reaches_the_length_limit()
    {
        var model = Model(1f);
        var points = new Vector3[200];
        int used = TrajectoryMath.ComputePoints(model, 1f, 1f, 50f, Step, points);

        // The indexing below needs at least two points, and fewer than 200 shows that the length
        // limit ended the path, not the end of the array.
        Assert.InRange(used, 2, 199);
        float before = 0f;
        for (int i = 1; i < used - 1; i++) before += Vector3.Distance(points[i - 1], points[i]);
        float all = before + Vector3.Distance(points[used - 2], points[used - 1]);
        // With 50 passed in, the path runs until its length, measured from the first point,
        // reaches 55. Only the last segment may cross that mark.
        Assert.True(before < 55f && all >= 55f, $"length {before} then {all}");
        for (int i = used; i < points.Length; i++) Assert.Equal(Vector3.Zero, points[i]);
        // Aiming right: out to +x first, then curling back under the pull.
        Assert.True(points[3].X > points[0].X);
        Assert.True(points[used - 1].X < points[used / 2].X);
    }

    [Fact]
    public void Drag_that_stops_within_one_point_step_leaves_every_point_at_the_start()
    {
        var model = Model(0.3f, dragCurve: 20f); // 30 × 0.05 ≥ 1
        var points = new Vector3[10];
        // The factor 1 − 1.5 is negative, yet the points must not run backwards. As no length is
        // gained, the limit is never reached and all 10 entries count as used.
        Assert.Equal(10, TrajectoryMath.ComputePoints(model, 1f, 0.3f, 50f, Step, points));
        Assert.All(points, p => Assert.Equal(new Vector3(0f, 0.5f, 0f), p));
    }
}
