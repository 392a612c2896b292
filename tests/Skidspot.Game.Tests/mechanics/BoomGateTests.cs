using Skidspot.Game.Level;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>The boom gate's timer, its arm as an obstacle, its lamp, and the continue that restarts its cycle.</summary>
public sealed class BoomGateTests : MechanicFixture
{
    // open 2, move 1, closed 2: a cycle of 6 s.
    [Theory]
    [InlineData(0f, BoomGateState.Open, 1f)]
    [InlineData(1.99f, BoomGateState.Open, 1f)]
    [InlineData(2.5f, BoomGateState.Closing, 0.5f)]
    [InlineData(3f, BoomGateState.Closed, 0f)]
    [InlineData(4.9f, BoomGateState.Closed, 0f)]
    [InlineData(5.5f, BoomGateState.Opening, 0.5f)]
    [InlineData(6f, BoomGateState.Open, 1f)]     // the cycle wraps
    [InlineData(8.5f, BoomGateState.Closing, 0.5f)]
    [InlineData(-0.5f, BoomGateState.Opening, 0.5f)] // before the start is the end of the last cycle
    public void The_cycle_runs_open_closing_closed_opening(float time, BoomGateState state, float raised)
    {
        Assert.Equal(state, BoomGateScript.StateAt(time, 2f, 1f, 2f, out float r));
        Assert.Equal(raised, r, 3);
    }

    [Fact]
    public void A_gate_with_no_times_stays_open()
    {
        Assert.Equal(BoomGateState.Open, BoomGateScript.StateAt(3f, 0f, 0f, 0f, out float r));
        Assert.Equal(1f, r);
        // Moving instantly: a gate with no move time is up, then down, never part-way.
        Assert.Equal(BoomGateState.Closed, BoomGateScript.StateAt(1.5f, 1f, 0f, 1f, out r));
        Assert.Equal(0f, r);
    }

    [Fact]
    public void A_car_under_the_open_arm_parks_and_one_meeting_the_lowered_arm_crashes_until_a_continue()
    {
        StartMechanic("BoomGate");
        var left = Find<BoomGateScript>("Part1/ArmLeft");
        var right = Find<BoomGateScript>("Part1/ArmRight");
        var green = left.m_GreenLight!;
        var red = left.m_RedLight!;
        Assert.Equal(BoomGateState.Open, left.GetState);
        Assert.True(green.ActiveSelf);
        Assert.False(red.ActiveSelf);
        Assert.Equal(left.m_OpenAngle, left.GetAngle, 2);

        // A late release: the car reaches the gate as it comes down.
        Assert.False(Try(2.5f, 0f));
        Assert.Contains("Haptic:LightImpact", Events);
        // Every obstacle stops counting at the end of the attempt; the struck arm jams where it was hit.
        Assert.False(left.IsArmed || right.IsArmed);
        var hit = left.IsJammed ? left : right;
        var other = hit == left ? right : left;
        Assert.True(hit.IsJammed);
        Assert.False(other.IsJammed);
        Assert.NotEqual(BoomGateState.Open, hit.GetState);
        Assert.False(hit.m_GreenLight!.ActiveSelf);
        float jammed = hit.GetAngle, moving = other.GetCycleTime;
        // (Less than the fail screen's delay: it would cover the road.)
        Run(0.6f);
        Assert.Equal(jammed, hit.GetAngle, 3);
        Assert.NotEqual(moving, other.GetCycleTime);

        MainMenu.Instance.Restart();
        foreach (var arm in new[] { left, right })
        {
            Assert.True(arm.IsArmed);
            Assert.False(arm.IsJammed);
            Assert.Equal(BoomGateState.Open, arm.GetState);
            Assert.Equal(arm.m_StartTime, arm.GetCycleTime, 3);
            Assert.Equal(arm.m_OpenAngle, arm.GetAngle, 2);
        }
        Assert.True(green.ActiveSelf);
        Events.Clear();
        Assert.True(Try(0f, 0f));
    }

    [Fact]
    public void The_red_lamp_blinks_while_the_arm_moves_and_stays_lit_while_it_is_down()
    {
        StartMechanic("BoomGate");
        var arm = Find<BoomGateScript>("Part1/ArmLeft");
        var red = arm.m_RedLight!;
        int lit = 0, dark = 0;
        while (arm.GetState != BoomGateState.Closed)
        {
            Frame();
            if (arm.GetState != BoomGateState.Closing) continue;
            if (red.ActiveSelf) lit++; else dark++;
        }
        Assert.True(lit > 0 && dark > 0, $"lit {lit}, dark {dark} frames while closing");
        for (int i = 0; i < 60; i++)
        {
            Frame();
            if (arm.GetState == BoomGateState.Closed) Assert.True(red.ActiveSelf);
        }
        Assert.False(arm.m_GreenLight!.ActiveSelf);
    }
}
