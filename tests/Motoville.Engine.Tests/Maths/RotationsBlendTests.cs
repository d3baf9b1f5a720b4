/*
 * Checks the ways Rotations moves from one rotation to another: Lerp, Slerp, their unclamped forms
 * and StepTowards. Poses are mostly pure yaws, so an expected result can be written as one angle
 * and compared as a rotation.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class RotationsBlendTests
{
    private static Quaternion Yaw(float degrees) => Rotations.FromEuler(0, degrees, 0);

    /// <summary>
    /// The cases between the ends use t = 0.5, where a normalized component blend and an even turn
    /// agree by symmetry. Other values of t would part them.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0.5f, 45)]
    [InlineData(0, 90, 0, 0)]
    [InlineData(0, 90, 1, 90)]
    [InlineData(0, 90, 2, 90)]    // t is clamped
    [InlineData(0, 90, -1, 0)]
    [InlineData(0, 270, 0.5f, -45)] // the shorter way round
    [InlineData(350, 10, 0.5f, 0)]
    public void Lerp_blends_the_short_way_with_t_clamped(float from, float to, float t, float expectedYaw)
    {
        MathAssert.SameRotation(Yaw(expectedYaw), Rotations.Lerp(Yaw(from), Yaw(to), t));
    }

    [Fact]
    public void Lerp_treats_a_negated_quaternion_as_the_same_rotation()
    {
        MathAssert.SameRotation(Yaw(45), Rotations.Lerp(Quaternion.Identity, -Yaw(90), 0.5f));
        var q = Rotations.Lerp(Yaw(10), Yaw(80), 0.3f);
        Assert.Equal(1f, q.Length(), 1e-6f);
    }

    [Fact]
    public void LerpUnclamped_goes_past_the_ends()
    {
        // Blending components does not turn evenly, so the bound is loose: -0.5 of identity plus
        // 1.5 of a 40 degree yaw points to about 58.9 degrees, not 60.
        var beyond = Rotations.LerpUnclamped(Quaternion.Identity, Yaw(40), 1.5f);
        Assert.True(Rotations.Angle(Quaternion.Identity, beyond) > 45f);
    }

    /// <summary>
    /// From 0 to 300 the short way is -60, so half of it is -30. The 179 case stays just under a
    /// half turn, where both ways round would be equally short.
    /// </summary>
    [Theory]
    [InlineData(0, 120, 0.25f, 30)]
    [InlineData(0, 120, 0.75f, 90)]
    [InlineData(0, 300, 0.5f, -30)]
    [InlineData(0, 120, 3, 120)]
    [InlineData(20, 20, 0.5f, 20)]
    [InlineData(0, 179, 0.5f, 89.5f)]
    public void Slerp_turns_at_an_even_rate_the_short_way(float from, float to, float t, float expectedYaw)
    {
        MathAssert.SameRotation(Yaw(expectedYaw), Rotations.Slerp(Yaw(from), Yaw(to), t));
    }

    [Fact]
    public void SlerpUnclamped_keeps_turning_past_the_target()
    {
        MathAssert.SameRotation(Yaw(90), Rotations.SlerpUnclamped(Yaw(0), Yaw(60), 1.5f));
    }

    [Theory]
    [InlineData(90, 30, 30)]
    [InlineData(90, 100, 90)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 45, -45)]
    [InlineData(0.1f, 0.01f, 0.1f)] // within the equal-rotation threshold: jumps to the target
    public void StepTowards_turns_by_at_most_the_step(float toYaw, float maxDegrees, float expectedYaw)
    {
        MathAssert.SameRotation(Yaw(expectedYaw), Rotations.StepTowards(Quaternion.Identity, Yaw(toYaw), maxDegrees));
    }
}
