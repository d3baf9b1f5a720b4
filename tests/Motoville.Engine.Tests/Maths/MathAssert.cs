/*
 * Assertion helpers for the maths tests that compare points, angles and rotations within a
 * tolerance, since float results rarely match exactly. Angles are in degrees and go through
 * MathX.AngleDifference, so these checks depend on that method being right; it has tests of its
 * own.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

/// <summary>Tolerant comparisons for vectors, angles and rotations.</summary>
internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            Assert.Fail($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Angles compared around the circle, so 359.9999 matches 0.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        float d = MathF.Abs(MathX.AngleDifference(expected, actual));
        // Written as a negated <= so that a NaN difference fails; d > tolerance would be false for
        // NaN and let it pass.
        if (!(d <= tolerance))
            Assert.Fail($"Expected angle {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>
    /// Compares axis by axis, so two different Euler triples for the same rotation fail here;
    /// SameRotation is the check for that case.
    /// </summary>
    public static void SameAngles(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        if (!(MathF.Abs(MathX.AngleDifference(expected.X, actual.X)) <= tolerance &&
              MathF.Abs(MathX.AngleDifference(expected.Y, actual.Y)) <= tolerance &&
              MathF.Abs(MathX.AngleDifference(expected.Z, actual.Z)) <= tolerance))
            Assert.Fail($"Expected angles {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation (q and −q alike), judged by where it sends the three axes.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // q and −q turn a vector alike, so comparing their components would fail equal rotations.
        // Where the three axes end up fixes a rotation completely.
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            if (Vector3.Distance(e, a) > tolerance)
                Assert.Fail($"Rotations differ: {axis} goes to {e} expected, {a} actual ({expected} vs {actual}).");
        }
    }

    public static void InRange360(Vector3 euler)
    {
        // 360 itself is refused, and so is NaN, which fails both comparisons.
        foreach (float a in new[] { euler.X, euler.Y, euler.Z })
            Assert.True(a >= 0f && a < 360f, $"Angle {a} of {euler} is outside 0 ≤ a < 360.");
    }
}
