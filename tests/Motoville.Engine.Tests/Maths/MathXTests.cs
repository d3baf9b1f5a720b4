/*
 * Checks the scalar, angle and vector helpers of MathX against tables of hand-worked cases. Angles
 * are in degrees, and the angle helpers share one rule: turn the short way across the 0/360 seam.
 * Much of the tables pins down edge cases that callers may lean on, such as reversed bounds, NaN,
 * zero lengths and exact half turns.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class MathXTests
{
    /// <summary>
    /// Math.Clamp throws when min exceeds max. Here 3 with bounds 4 and 2 gives 4, the lower bound.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-1, 0, 10, 0)]
    [InlineData(11, 0, 10, 10)]
    [InlineData(3, 4, 2, 4)] // reversed bounds do not throw
    public void Clamp_limits_without_throwing(float value, float min, float max, float expected)
    {
        Assert.Equal(expected, MathX.Clamp(value, min, max));
        Assert.Equal((int)expected, MathX.Clamp((int)value, (int)min, (int)max));
    }

    /// <summary>
    /// NaN becomes 0, so it cannot spread into a blend through its factor.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 1)]
    public void Clamp01_limits_to_the_unit_range(float value, float expected) =>
        Assert.Equal(expected, MathX.Clamp01(value));

    /// <summary>
    /// The last case runs downwards: 4 + 0.25 · (−4 − 4) = 2.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.5f, 5, 5)]
    [InlineData(0, 10, 2, 10, 20)]
    [InlineData(0, 10, -1, 0, -10)]
    [InlineData(4, -4, 0.25f, 2, 2)]
    public void Lerp_clamps_t_and_LerpUnclamped_does_not(float a, float b, float t, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathX.Lerp(a, b, t), 5);
        Assert.Equal(unclamped, MathX.LerpUnclamped(a, b, t), 5);
    }

    /// <summary>
    /// Reversed ends work, (2.5 − 10) / (0 − 10) = 0.75, and equal ends give 0 where the division
    /// would be 0/0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 5, 0.5f)]
    [InlineData(10, 0, 2.5f, 0.75f)]
    [InlineData(0, 10, 20, 1)]
    [InlineData(0, 10, -3, 0)]
    [InlineData(3, 3, 3, 0)]
    public void InverseLerp_finds_the_fraction(float a, float b, float value, float expected) =>
        Assert.Equal(expected, MathX.InverseLerp(a, b, value), 5);

    /// <summary>
    /// The step is given as a positive size whichever way the target lies, so 10 towards 0 by 3 is
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 3, 3)]
    [InlineData(0, 10, 20, 10)]
    [InlineData(10, 0, 3, 7)]
    [InlineData(5, 5, 1, 5)]
    [InlineData(0, 10, 10, 10)]
    public void StepTowards_moves_by_at_most_the_step(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathX.StepTowards(current, target, maxDelta));

    [Fact]
    public void StepTowards_a_point_moves_along_the_line_and_lands_exactly()
    {
        var target = new Vector3(3, 4, 0);
        // The target is 5 away, so a step of 1 covers a fifth of (3, 4, 0). A step of 5 must
        // return the target itself, and zero distance must not be divided by.
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0), MathX.StepTowards(Vector3.Zero, target, 1));
        Assert.Equal(target, MathX.StepTowards(Vector3.Zero, target, 5));
        Assert.Equal(target, MathX.StepTowards(target, target, 0));
    }

    /// <summary>
    /// Results lie above −180 and up to 180. An exact half turn therefore reads +180 in both
    /// directions, and 0 to 190 becomes −170. Whole turns drop out: 720 to 10 is 10.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, -180, 180)]
    [InlineData(180, 0, 180)]
    [InlineData(0, 190, -170)]
    [InlineData(720, 10, 10)]
    [InlineData(-370, -10, 0)]
    [InlineData(90, 45, -45)]
    [InlineData(359.5f, 0.5f, 1)]
    [InlineData(0, 540, 180)]
    public void AngleDifference_takes_the_short_way_across_the_seam(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.AngleDifference(from, to), 3);

    /// <summary>
    /// Steps are not wrapped, so 0 towards 270 by 10 gives −10. When the step covers the remaining
    /// angle the target is returned as given: 350 towards 10 by 30 is 10, not 370.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 5, 355)]
    [InlineData(350, 10, 30, 10)]
    [InlineData(10, 350, 5, 5)]
    [InlineData(0, 180, 10, 10)]
    [InlineData(0, 270, 10, -10)]
    public void StepTowardsAngle_turns_the_short_way(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, MathX.StepTowardsAngle(current, target, maxDelta), 3);

    /// <summary>
    /// The short difference is added to the start without wrapping: 350 + 0.5 · 20 = 360. With t
    /// clamped to 1 the end is 370, the target's unwrapped copy.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(350, 10, 2, 370)]
    [InlineData(0, 90, 0.25f, 22.5f)]
    public void BlendAngle_blends_the_short_way_with_t_clamped(float from, float to, float t, float expected) =>
        Assert.Equal(expected, MathX.BlendAngle(from, to, t), 3);

    /// <summary>
    /// −1e-7 + 360 rounds to exactly 360 as a float, which is outside the range, so it has to come
    /// back as 0. A zero or negative length gives 0.
    /// </summary>
    [Theory]
    [InlineData(370, 360, 10)]
    [InlineData(-10, 360, 350)]
    [InlineData(360, 360, 0)]
    [InlineData(2.5f, 1, 0.5f)]
    [InlineData(-1e-7f, 360, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(5, -2, 0)]
    public void Wrap_maps_into_0_to_length(float value, float length, float expected)
    {
        float wrapped = MathX.Wrap(value, length);
        Assert.Equal(expected, wrapped, 4);
        Assert.True(wrapped >= 0 && (wrapped < length || length <= 0));
    }

    /// <summary>
    /// The wave repeats after twice the length: with length 2, value 3 is on the way down at 4 − 3
    /// = 1, and 5.5 is 1.5 into the second period.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 2, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(5.5f, 2, 1.5f)]
    [InlineData(3, 0, 0)]
    public void TriangleWave_rises_and_falls(float value, float length, float expected) =>
        Assert.Equal(expected, MathX.TriangleWave(value, length), 5);

    /// <summary>
    /// The allowed gap grows with the numbers: 0.5 is nothing beside a million, yet 1e-30 is not
    /// nearly 0, since relative to itself the gap is total. Comparing with zero needs the overload
    /// that takes a tolerance.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0000001f, true)]
    [InlineData(1, 1.00001f, false)]
    [InlineData(0, 0, true)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(0, 1e-30f, false)]
    [InlineData(-2, 2, false)]
    public void NearlyEqual_is_relative(float a, float b, bool expected) =>
        Assert.Equal(expected, MathX.NearlyEqual(a, b));

    [Fact]
    public void NearlyEqual_with_a_tolerance_is_absolute()
    {
        Assert.True(MathX.NearlyEqual(0, 1e-30f, 1e-6f));
        Assert.False(MathX.NearlyEqual(10, 10.1f, 0.05f));
    }

    /// <summary>
    /// Differs from MathF.Sign, which gives 0 for zero. Negative zero also counts as 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-0f, 1)]
    [InlineData(2, 1)]
    [InlineData(-3, -1)]
    [InlineData(-1e-30f, -1)]
    public void Sign_of_zero_is_one(float value, float expected) =>
        Assert.Equal(expected, MathX.Sign(value));

    /// <summary>
    /// The factor is rate · dt, clamped to 1: 2 · 0.1 moves 0.2 of the way from 0 to 10, giving 2.
    /// The exact exponential, 1 − e^−0.2, would give about 1.81, so the result depends on frame
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 2, 0.1f, 2)]
    [InlineData(0, 10, 20, 0.1f, 10)]   // the factor is clamped, so it never overshoots
    [InlineData(5, 10, 2, 0, 5)]
    [InlineData(10, 0, 1, 0.5f, 5)]
    public void Blend_follows_exponentially(float current, float target, float rate, float dt, float expected)
    {
        Assert.Equal(expected, MathX.Blend(current, target, rate, dt), 5);
        // Equal components let the vector overload be checked against the same expected number.
        MathAssert.Near(new Vector3(expected), MathX.Blend(new Vector3(current), new Vector3(target), rate, dt));
    }
}
