using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>
/// A boom gate in the second stretch of a level, reached the way a player reaches it (a park, the wait and the
/// one-second slide) and the way the level checker does (<see cref="LevelsController.PlayFrom"/>, one jump):
/// the arm that stands up lets the car through to the bay, the arm that is down stops it, and the arm's
/// collider is where its meshes are drawn at every point of the cycle.
/// </summary>
public sealed class GateLaterStretchTests : MechanicFixture
{
    private const string Fixture = "TestFixtures/GateInSecondStretch";

    private BoomGateScript ReachSecondStretch(bool _slide)
    {
        LevelsController.TestLevelTemplate = Fixture;
        var levels = StartLevel(1);
        if (_slide)
        {
            Assert.True(Try(0.2f, 0f));
            for (int i = 0; i < 240 && levels.GetSubLevelIndex == 0; i++) Frame();
            Run(0.2f);
            Assert.Equal(GameState.Game, GameController.Instance.CurrentGameState);
        }
        else
        {
            levels.PlayFrom(1);
            Frame();
        }
        Assert.Equal(1, levels.GetSubLevelIndex);
        Events.Clear();
        return Find<BoomGateScript>("Part2/BoomGate/ArmLeft");
    }

    private void WaitFor(BoomGateScript _arm, BoomGateState _state)
    {
        // The start of the phase, so the car released a moment later meets the arm in it.
        for (int i = 0; i < 600 && _arm.GetState == _state; i++) Frame();
        for (int i = 0; i < 600 && _arm.GetState != _state; i++) Frame();
        Assert.Equal(_state, _arm.GetState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_raised_arms_let_the_car_through_and_the_lowered_ones_stop_it(bool _slide)
    {
        var arm = ReachSecondStretch(_slide);
        WaitFor(arm, BoomGateState.Open);
        Assert.True(Try(0f, 0f), string.Join(", ", Events));

        arm = ReachSecondStretch(_slide);
        WaitFor(arm, BoomGateState.Closed);
        Assert.False(Try(0f, 0f));
        Assert.True(arm.IsJammed || Find<BoomGateScript>("Part2/BoomGate/ArmRight").IsJammed);
        // Stopped on the gate line (13 units into the stretch), not anywhere else.
        float z = Car.Transform.Position.Z - arm.Transform.Position.Z;
        Assert.InRange(z, -3f, 1.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_arms_collider_is_where_the_arm_is_drawn_through_the_cycle(bool _slide)
    {
        var arm = ReachSecondStretch(_slide);
        var physics = GameRuntime.Current.Physics;
        int mask = 1 << GameLayers.Obstacle;
        float cycle = arm.GetCycleSeconds;
        int down = 0, up = 0;
        for (float t = 0f; t < cycle; t += 0.1f)
        {
            Run(0.1f);
            // A ray along the road's middle at the arms' height, from before the gate line to beyond it: it
            // meets an arm that is down across the road and passes over one that stands up.
            var hinge = arm.Transform.Position;
            var from = new Vector3(-2f, hinge.Y, hinge.Z - 3f);
            bool hit = physics.Raycast(from, Vector3.UnitZ, 6f, mask, out var what);
            float angle = arm.GetAngle;
            if (angle < 0.5f)
            {
                down++;
                Assert.True(hit, $"at {arm.GetCycleTime:0.00} s the arm is down ({angle:0}°) but nothing is there");
            }
            else if (angle > 60f)
            {
                up++;
                Assert.False(hit, $"at {arm.GetCycleTime:0.00} s the arm is up ({angle:0}°) but {what.Collider?.Entity.Name} is in the way");
            }
        }
        Assert.True(down > 5 && up > 5, $"down {down}, up {up} samples");
    }
}
