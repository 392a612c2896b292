/*
 * Tests the trajectory model of the real car template: how it smooths the aim, when it computes,
 * and what pull, force and drag its curves yield. Some tests call Move directly, others aim
 * through the touch input, and both need StartPlay first because the model stays idle outside
 * play.
 */
using Skidspot.Engine.Core;
using Skidspot.Game.Car;
using Skidspot.Game.Core;

namespace Skidspot.Game.Tests.Car;

public sealed class PhysicsScriptTests : CarScene
{
    private readonly PhysicsScript _model;

    public PhysicsScriptTests() => _model = AddCar().GetPhysics!;

    [Fact]
    public void Aim_is_clamped_to_one_and_approached_by_a_sixth_per_frame_at_sixty_frames()
    {
        StartPlay();
        _model.Move(1.5f);
        Assert.Equal(1f, _model.GetTargetAim);
        Frame();
        Assert.Equal(1f / 6f, _model.m_Coeficient, 5);
        Frame();
        // Each frame covers a sixth of what is left: 0 to 0.1667, then 0.1667 + 0.8333 / 6 =
        // 0.3056.
        Assert.Equal(1f / 6f + (5f / 6f) / 6f, _model.m_Coeficient, 5);
        for (int i = 0; i < 600; i++)
        {
            Frame();
            Assert.InRange(_model.m_Coeficient, -1f, 1f);
        }
        Assert.Equal(1f, _model.m_Coeficient, 4);
        _model.Move(-7f);
        Assert.Equal(-1f, _model.GetTargetAim);
    }

    [Fact]
    public void Nothing_is_computed_outside_play()
    {
        _model.Move(1f);
        Run(0.5f);
        Assert.Equal(GameState.Pause, Game.CurrentGameState);
        Assert.Equal(0f, _model.m_Coeficient);
        Assert.All(_model.GetTrajectoryPositions, p => Assert.Equal(System.Numerics.Vector3.Zero, p));
    }

    [Fact]
    public void The_authored_curves_drive_straight_without_aim_and_pull_back_against_a_full_aim()
    {
        StartPlay();
        AimAt(0f, 0.2f);
        var straight = _model.GetTrajectoryPositions;
        Assert.Equal(0f, _model.GetPhysicsData.Gravity.X);
        Assert.All(straight, p => Assert.Equal(0f, p.X));

        // The screen edge sends 1.5, which the model clamps to 1. Holding for 1.5 s lets the
        // smoothed aim settle, so the full values can be compared closely.
        AimAt(1.5f, 1.5f);
        var data = _model.GetPhysicsData;
        Assert.Equal(-70f, data.Gravity.X, 2);
        Assert.Equal(45f, data.Force, 2);
        Assert.Equal(1.5f, data.Drag, 3);
        // Out to the right first, then curling back left.
        var points = _model.GetTrajectoryPositions;
        Assert.True(points[5].X > points[0].X);
        // Unused entries at the end of the array are zero, so the last real point has to be
        // searched for.
        int last = Array.FindLastIndex(points, p => p != System.Numerics.Vector3.Zero);
        Assert.True(points[last].X < points[last - 5].X);

        // Half aim is gentle: well under half of the pull.
        AimAt(0.5f, 1.5f);
        // The range is 7 to 31.5, where a pull proportional to the aim would give 35.
        Assert.InRange(-_model.GetPhysicsData.Gravity.X, 0.1f * 70f, 0.45f * 70f);
    }
}
