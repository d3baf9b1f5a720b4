/*
 * Compares vectors, rotations and floats within a tolerance and fails the running test with both
 * values in the message.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests.Support;

public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (distance {Vector3.Distance(expected, actual)}).");
    }

    public static void Equal(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.2f)
    {
        // q and -q are the same rotation, hence the absolute value. Rounding can push the dot just
        // above 1, where Acos gives NaN, hence the cap.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))), 1f);
        // The dot is the cosine of half the angle: 0.5 gives 60° doubled, so 120°.
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        if (angle > toleranceDegrees) Assert.Fail($"Expected {expected}, got {actual} ({angle}° apart).");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-3f)
    {
        if (MathF.Abs(expected - actual) > tolerance) Assert.Fail($"Expected {expected}, got {actual}.");
    }
}
