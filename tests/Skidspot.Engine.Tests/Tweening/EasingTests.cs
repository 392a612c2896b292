/*
 * Checks the easing curves through Easing.Evaluate alone, by comparing returned numbers. One
 * theory runs over each Ease value for the ends and for finite values between them, another pins
 * hand-worked points on chosen curves, and two facts cover the optional parameters and the elastic
 * overshoot. The tests share no state and can run in any order.
 */
using Skidspot.Engine.Tweening;

namespace Skidspot.Engine.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease gets the endpoint test without an edit here;
    /// its midpoints still need rows of their own.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Five decimals is strict enough to catch a bare exponential: 2^(10(t-1)) gives 0.03125 at
        // 0.5, as expected below, but about 0.00098 at 0, which would fail.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // And stays finite in between.
        for (int i = 1; i < 100; i++) Assert.True(float.IsFinite(Easing.Evaluate(ease, i / 100f)), $"{ease} at {i / 100f}");
    }

    /// <summary>
    /// Compared to four decimals, since some expected values are themselves rounded, such as
    /// 0.29289 for 1 - cos(45°).
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // 2.70158/8 − 1.70158/4
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.3535534f)] // half a period in: 1 + 2^-1.5, the first crest
    [InlineData(Ease.Flash, 1f / 3f, 1f)] // two flashes: up, down, up
    [InlineData(Ease.Flash, 0.5f, 0.5f)]
    [InlineData(Ease.Flash, 2f / 3f, 0f)]
    public void Known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoot_and_flash_count_are_parameters()
    {
        // No overshoot: InBack is a plain cubic.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f), 5);
        // One flash is a straight line; three flashes peak at 1/5 and 3/5.
        Assert.Equal(0.4f, Easing.Evaluate(Ease.Flash, 0.4f, 1f), 5);
        // Three flashes make five equal ramps, up and down in turn: 0.2 × 5 = 1 ends the first
        // rise, 0.4 × 5 = 2 the first fall.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.2f, 3f), 5);
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.6f, 3f), 5);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0.4f, 3f), 5);
        // A positive weight makes later dips shallower.
        Assert.True(Easing.Evaluate(Ease.Flash, 0.8f, 3f, 1f) > Easing.Evaluate(Ease.Flash, 0.4f, 3f, 1f));
        // A longer elastic period swings fewer times.
        Assert.NotEqual(Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.3f), Easing.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.6f));
    }

    [Fact]
    public void Elastic_overshoots_past_one()
    {
        float max = 0f;
        // Steps of 0.01 include t = 0.15, the first crest at about 1.354, so the 1.2 bound leaves
        // room.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutElastic, i / 100f));
        Assert.True(max > 1.2f);
    }
}
