using Skidspot.Game.Level;
using Skidspot.Game.Objects;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>The row of bays whose live one moves on: what it shows, when the car must get there, and the continue.</summary>
public sealed class BaySwitcherTests : MechanicFixture
{
    private BaySwitcherScript Switcher => Find<BaySwitcherScript>("Part1/Bays");

    /// <summary>Exactly one slot shows its real bay, the live one, on the road; the others show their decoys, the rest is under the road.</summary>
    private static void AssertShows(BaySwitcherScript _switcher, int _live)
    {
        Assert.Equal(_live, _switcher.GetLiveIndex);
        for (int k = 0; k < _switcher.m_Bays.Length; k++)
        {
            Assert.Equal(k == _live, _switcher.IsBayShown(k));
            float bay = _switcher.m_Bays[k].Transform.Position.Y, decoy = _switcher.m_Decoys[k].Transform.Position.Y;
            Assert.Equal(k == _live ? 0f : -BaySwitcherScript.HideDepth, bay, 3);
            Assert.Equal(k == _live ? -BaySwitcherScript.HideDepth : 0f, decoy, 3);
        }
    }

    [Fact]
    public void The_live_bay_moves_on_every_interval_and_wraps()
    {
        StartMechanic("SwitchingBays");
        var switcher = Switcher;
        Assert.Equal(3, switcher.m_Bays.Length);
        AssertShows(switcher, 0);
        Run(switcher.m_Interval);
        AssertShows(switcher, 1);
        Run(switcher.m_Interval);
        AssertShows(switcher, 2);
        Run(switcher.m_Interval);
        AssertShows(switcher, 0);
    }

    // Wait before the press, aim, outcome: the same aim parks or lands in a decoy by when it is released.
    [Theory]
    [InlineData(0f, -0.7f, true)]   // the left bay is live
    [InlineData(1f, -0.7f, false)]  // it has moved on by the time the car gets there
    [InlineData(1f, 0f, true)]      // the middle one is live then
    [InlineData(3f, 0.5f, true)]    // and then the right one
    [InlineData(3f, 0f, false)]
    public void The_car_must_get_to_the_bay_while_it_is_live(float wait, float aim, bool parks)
    {
        StartMechanic("SwitchingBays");
        Assert.Equal(parks, Try(wait, aim));
        if (!parks) Assert.Contains("WrongSpot", Events);
    }

    [Fact]
    public void The_row_stops_at_the_end_of_an_attempt_and_a_continue_starts_it_again()
    {
        StartMechanic("SwitchingBays");
        var switcher = Switcher;
        Assert.False(Try(1f, -0.7f));
        int shown = switcher.GetLiveIndex;
        // The car lands in the left decoy about 3.2 s in; the row would have moved on at 4 s. (Less than
        // the fail screen's delay: it would cover the road.)
        Run(0.95f);
        Assert.Equal(shown, switcher.GetLiveIndex);

        MainMenu.Instance.Restart();
        AssertShows(switcher, switcher.m_StartIndex);
        foreach (var bay in switcher.m_Bays) Assert.True(bay.IsArmed);
        foreach (var decoy in switcher.m_Decoys) Assert.True(decoy.IsArmed);
        Events.Clear();
        Assert.True(Try(0f, -0.7f));
        // A park stops the row too: the car is never swapped out of its bay.
        Run(2f * switcher.m_Interval);
        AssertShows(switcher, 0);
        Assert.True(switcher.m_Bays[0].HasCar);
    }
}
