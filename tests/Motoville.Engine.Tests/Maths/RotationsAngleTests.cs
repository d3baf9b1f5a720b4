/*
 * Checks how Rotations.Angle measures the angle between two directions and between two rotations,
 * in degrees. Directions give an unsigned angle with a cut-off for tiny vectors, and rotations
 * give the short way round with a cut-off on the quaternion dot. The cases sit on both sides of
 * each cut-off, so a changed threshold shows up here.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class RotationsAngleTests
{
    /// <summary>
    /// The limit applies to the two lengths together: 1e-20 with 1e4 gives a root of 1e-16 and
    /// reads 0, while 1e-18 with 1e4 gives 1e-14 and still reads 90.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 0, 0, 1, 1, 0, 45)]
    [InlineData(2, 0, 0, 0, 0, -5, 90)]
    [InlineData(1, 0, 0, 1, 0.001f, 0, 0.0572958f)]
    [InlineData(0.1f, 0.2f, 0.3f, 0.1f, 0.2f, 0.3f, 0)]
    [InlineData(0.1f, 0.2f, 0.3f, -0.1f, -0.2f, -0.3f, 180)]
    // Zero rule: the root of the product of squared lengths below 1e-15 gives 0.
    [InlineData(0, 0, 0, 1, 0, 0, 0)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0)]
    [InlineData(1e-7f, 0, 0, 0, 1e-7f, 0, 90)]
    [InlineData(1e-20f, 0, 0, 0, 1e4f, 0, 0)]
    [InlineData(1e-18f, 0, 0, 0, 1e4f, 0, 90)]
    public void Angle_between_directions_is_unsigned_with_the_zero_rule(
        float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        float angle = Rotations.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz));
        Assert.False(float.IsNaN(angle));
        Assert.Equal(expected, angle, 0.0005f);
    }

    /// <summary>
    /// The dot of two unit quaternions is the cosine of half the angle: 0.15 degrees gives about
    /// 0.99999914, above 0.999999, and 0.17 gives about 0.9999989, below it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0.1f, 0)]   // within the 0.999999 dot: reads as the same rotation
    [InlineData(0.15f, 0)]
    [InlineData(0.17f, 0.17f)]
    [InlineData(1, 1)]
    [InlineData(45, 45)]
    [InlineData(90, 90)]
    [InlineData(180, 180)]
    [InlineData(270, 90)]   // the short way round
    [InlineData(-30, 30)]
    public void Angle_between_rotations_follows_the_dot_rule(float degrees, float expected)
    {
        var baseRotation = Rotations.FromEuler(10, 20, 30);
        var turned = baseRotation * Rotations.FromAxisAngle(new Vector3(1, 2, -1), degrees);

        Assert.Equal(expected, Rotations.Angle(baseRotation, turned), 0.01f);
        Assert.Equal(expected, Rotations.Angle(turned, baseRotation), 0.01f);
    }

    [Fact]
    public void Angle_between_rotations_ignores_the_quaternion_sign()
    {
        var q = Rotations.FromEuler(40, 100, 0);
        Assert.Equal(0f, Rotations.Angle(q, -q));
        Assert.Equal(60f, Rotations.Angle(-q, q * Rotations.FromAxisAngle(Vector3.UnitY, 60)), 0.01f);
    }
}
