/*
 * Checks Curve, which evaluates a value over time from keys joined by cubic Hermite segments. A
 * key holds a time, a value, and the slopes arriving at and leaving it. Outside the key range the
 * end values hold. The tests cover the segment formula, the ready-made curve shapes, and the
 * special cases: unsorted, missing, coinciding and invalid keys, infinite slopes and a NaN time.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class CurveTests
{
    // Uneven spacing so the slopes must be scaled by each segment's length.
    private static readonly Curve ThreeKeys = new(
        new CurveKey(0, 0, 0, 1),
        new CurveKey(2, 1, 0.5f, -1),
        new CurveKey(3, -0.5f, 0, 0));

    /// <summary>
    /// Halfway through a segment both values weigh 0.5, the leaving slope +0.125 and the arriving
    /// slope −0.125, with slopes multiplied by the segment's length. The first segment is 2 long:
    /// 0.25 + 0.5 − 0.125 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]        // constant before the first key
    [InlineData(0, 0)]
    [InlineData(1, 0.625f)]    // 0.125·2·1 + 0.5·1 − 0.125·2·0.5
    [InlineData(2, 1)]
    [InlineData(2.5f, 0.125f)] // 0.5·1 − 0.125·1 + 0.5·(−0.5)
    [InlineData(3, -0.5f)]
    [InlineData(10, -0.5f)]    // constant after the last key, whatever its slope
    public void Evaluate_blends_Hermite_segments_and_holds_the_ends(float time, float expected) =>
        Assert.Equal(expected, ThreeKeys.Evaluate(time), 5);

    [Fact]
    public void Evaluate_is_continuous_through_a_key()
    {
        // At 1e-4 from the key, slopes of 0.5 and −1 move the value by at most about 1e-4, which
        // three decimals hide.
        Assert.Equal(1f, ThreeKeys.Evaluate(2 - 1e-4f), 3);
        Assert.Equal(1f, ThreeKeys.Evaluate(2 + 1e-4f), 3);
    }

    /// <summary>
    /// Time 0.5 is a quarter of the way from 0 to 2, so the value is 10 + 10 · 0.15625 = 11.5625.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(0.5f, 11.5625f)] // smoothstep(0.25) = 0.15625
    [InlineData(1, 15)]
    [InlineData(1.5f, 18.4375f)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    public void EaseInOut_is_a_smoothstep(float time, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0, 10, 2, 20).Evaluate(time), 4);

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1.5f, 7.5f)]
    [InlineData(2, 10)]
    [InlineData(4, 10)]
    public void Linear_is_a_straight_line(float time, float expected) =>
        Assert.Equal(expected, Curve.Linear(0, 0, 2, 10).Evaluate(time), 4);

    [Fact]
    public void Constant_reads_the_same_everywhere()
    {
        var curve = Curve.Constant(0, 1, 3);
        foreach (float t in new[] { -1f, 0f, 0.3f, 1f, 5f }) Assert.Equal(3f, curve.Evaluate(t));
    }

    [Fact]
    public void Keys_are_put_in_time_order()
    {
        // The key at 1 is passed last and has a slope of its own, which must travel with it when
        // the keys are sorted.
        var curve = new Curve(new CurveKey(2, 20), new CurveKey(0, 0), new CurveKey(1, 10, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(0f, curve.StartTime);
        Assert.Equal(2f, curve.EndTime);
        Assert.Equal(10f, curve.Evaluate(1));
        Assert.Equal(20f, curve.Evaluate(3));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_flat()
    {
        Assert.Equal(0f, new Curve().Evaluate(1));
        // The slope of 3 has no segment to act on, so both sides stay at 7.
        var single = new Curve(new CurveKey(5, 7, 3));
        Assert.Equal(7f, single.Evaluate(-100));
        Assert.Equal(7f, single.Evaluate(100));
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump()
    {
        // Keys with equal times keep their given order: the first ends the segment before the
        // jump, the second supplies the value at time 1 and after.
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 0), new CurveKey(1, 5), new CurveKey(2, 5));
        Assert.Equal(0f, curve.Evaluate(0.999f), 4);
        Assert.Equal(5f, curve.Evaluate(1));
        Assert.Equal(5f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void An_infinite_slope_holds_the_value_until_the_next_key()
    {
        // Put into the Hermite formula, an infinite slope would give no finite value, so this
        // segment holds 1 until time 1. The next segment blends as usual, 4 to 0 with flat slopes,
        // and is 2 halfway.
        var curve = new Curve(new CurveKey(0, 1, 0, float.PositiveInfinity), new CurveKey(1, 4), new CurveKey(2, 0));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(4f, curve.Evaluate(1));
        Assert.Equal(2f, curve.Evaluate(1.5f), 4);
    }

    [Fact]
    public void A_time_that_is_not_a_number_reads_the_first_value() =>
        Assert.Equal(0f, ThreeKeys.Evaluate(float.NaN));

    [Theory]
    [InlineData(float.NaN, 0, 0)]
    [InlineData(float.PositiveInfinity, 0, 0)]
    [InlineData(0, float.NaN, 0)]
    [InlineData(0, 0, float.NaN)]
    public void Bad_keys_are_refused_with_a_clear_error(float time, float value, float tangent)
    {
        // Keys are counted from 0, so the valid key at −1 is key 0 and the bad one key 1. A NaN
        // slope is refused, although an infinite one is allowed.
        var error = Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(-1, 0), new CurveKey(time, value, tangent)));
        Assert.Contains("key 1", error.Message);
    }

    [Fact]
    public void The_curve_keeps_its_own_copy_of_the_keys()
    {
        var keys = new[] { new CurveKey(0, 0), new CurveKey(1, 1) };
        var curve = new Curve(keys);
        // Changing the caller's array after construction must not reach the curve, which still
        // reads 1 and not 100.
        keys[1] = new CurveKey(1, 100);
        Assert.Equal(1f, curve.Evaluate(1));
    }
}
