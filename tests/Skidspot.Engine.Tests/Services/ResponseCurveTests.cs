/*
 * Checks the values of ResponseCurve, which joins keyframes by cubic Hermite segments and holds
 * the end values outside them. Expected numbers are worked out by hand for flat, sloped and
 * infinite tangents, and compared to a few decimals where rounding can enter. Further tests cover
 * the Linear and Constant helpers, the JSON form, and keys supplied out of order, which the curve
 * must sort before it can find the right segment. The last test makes sure that evaluating costs
 * no heap memory.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Services;

namespace Skidspot.Engine.Tests.Services;

public sealed class ResponseCurveTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    [Theory]
    // time, expected value of: (0, 0, out 0) → (1, 1, in 0) → (3, -1, in 0), flat tangents (smoothstep segments)
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, -1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(2f, 0f)]
    [InlineData(-10f, 0f)]
    [InlineData(99f, -1f)]
    public void Hermite_segments_pass_through_keys_and_hold_outside(float time, float expected)
    {
        // With flat tangents a segment follows 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 =
        // 0.15625. Time 2 is the middle of the segment from 1 to 3, halfway between the values 1
        // and −1, hence 0.
        var curve = new ResponseCurve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(3, -1));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment_and_are_scaled_by_its_length()
    {
        // A rise and fall back to 0: h10·2 + h11·(−2) at the middle = 0.125·2 + 0.125·2.
        var bump = new ResponseCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 0, -2, 0));
        Assert.Equal(0.5f, bump.Evaluate(0.5f), 5);

        // Slope 1 over a segment 2 long is a straight line, so tangents must be multiplied by the length.
        var line = new ResponseCurve(new Keyframe(0, 0, 1, 1), new Keyframe(2, 2, 1, 1));
        Assert.Equal(0.5f, line.Evaluate(0.5f), 5);
        Assert.Equal(1f, line.Evaluate(1f), 5);
        Assert.Equal(1.5f, line.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Helpers_and_degenerate_curves()
    {
        // The arguments are start time, start value, end time and end value. Time 1.5 lies a
        // quarter of the way from 1 to 3, so the result is 10 + 0.25 · 10 = 12.5.
        var linear = ResponseCurve.Linear(1f, 10f, 3f, 20f);
        Assert.Equal(10f, linear.Evaluate(0f));
        Assert.Equal(12.5f, linear.Evaluate(1.5f), 4);
        Assert.Equal(20f, linear.Evaluate(5f));
        Assert.Equal(1f, linear.StartTime);
        Assert.Equal(3f, linear.EndTime);

        Assert.Equal(7f, ResponseCurve.Constant(7f).Evaluate(-3f));
        Assert.Equal(7f, ResponseCurve.Constant(7f).Evaluate(1e6f));
        // A curve without keys evaluates to 0 and does not throw.
        Assert.Equal(0f, new ResponseCurve().Evaluate(0.5f));

        // An infinite tangent is a step: the segment holds its first value.
        var step = new ResponseCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        // The step ends exactly at the second key: 0.99 still gives 1, while time 1 already gives
        // 5.
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Curves_load_from_their_json_form_in_any_key_order()
    {
        // The keys come in time order 2, 0, 1. Unsorted, they would give wrong segments and wrong
        // end values, so the checks on both sides of the range depend on the sorting as much as
        // those inside it.
        string json = """{"Keys":[{"Time":2,"Value":4,"InTangent":0,"OutTangent":0},{"Time":0,"Value":0,"InTangent":2,"OutTangent":2},{"Time":1,"Value":2,"InTangent":2,"OutTangent":2}]}""";
        var curve = PlainJson.Deserialize<ResponseCurve>(json);

        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(1f, curve.Evaluate(0.5f), 5);
        Assert.Equal(2f, curve.Evaluate(1f), 5);
        Assert.Equal(4f, curve.Evaluate(3f));
        // The sorted order is also what gets written out, so the text differs from the input
        // though the keys are the same.
        Assert.Equal(
            """{"Keys":[{"Time":0,"Value":0,"InTangent":2,"OutTangent":2},{"Time":1,"Value":2,"InTangent":2,"OutTangent":2},{"Time":2,"Value":4,"InTangent":0,"OutTangent":0}]}""",
            PlainJson.Serialize(curve));

        // An array replaced later is put in order again.
        curve.Keys = [new Keyframe(5, 1), new Keyframe(4, 0)];
        // Time 4 belongs to the second element assigned, so both checks fail if the setter or the
        // next read leaves the array as given.
        Assert.Equal(0f, curve.Evaluate(4f));
        Assert.Equal(4f, curve.StartTime);
    }

    [Fact]
    public void Evaluation_allocates_nothing()
    {
        var curve = new ResponseCurve(new Keyframe(0, 0), new Keyframe(0.5f, 2, 1, 1), new Keyframe(1, 0), new Keyframe(2, 3));
        curve.Evaluate(0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        // The times run from 0 to 2.9997, past the last key at 2, so both the segments and the
        // held end value are measured.
        for (int i = 0; i < 10000; i++)
            sum += curve.Evaluate(i * 0.0003f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
}
