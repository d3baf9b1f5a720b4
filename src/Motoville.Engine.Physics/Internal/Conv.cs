/*
 * Copies vectors and rotations component by component between System.Numerics and the solver, and
 * guards that border against values that are not finite. Calls to the CheckFinite overloads are
 * compiled in only where DEBUG is defined, while RequireFinite throws in every build, so input
 * that must be refused in release builds needs the latter. Matrix and AxisFromY build the
 * orientations used to place shapes.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.LinearMath;

namespace Motoville.Engine.Physics.Internal;

/// <summary>Conversions between our maths types and the solver's, with debug checks for values the solver cannot take.</summary>
internal static class Conv
{
    public static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    [Conditional("DEBUG")]
    public static void CheckFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} is not finite: {v}.");
    }

    [Conditional("DEBUG")]
    public static void CheckFinite(Quaternion q, string what)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            throw new ArgumentException($"{what} is not finite: {q}.");
    }

    [Conditional("DEBUG")]
    public static void CheckFinite(float f, string what)
    {
        if (!float.IsFinite(f)) throw new ArgumentException($"{what} is not finite: {f}.");
    }

    /// <summary>Public entry points refuse non-finite input outright.</summary>
    public static void RequireFinite(Vector3 v, string what)
    {
        if (!IsFinite(v)) throw new ArgumentOutOfRangeException(what, v, $"{what} must be finite.");
    }

    /// <summary>
    /// The length test also refuses default(Quaternion), which is finite but describes no rotation:
    /// 1e-12 on the squared length means a length below 1e-6. The value is only checked, not
    /// normalised.
    /// </summary>
    public static void RequireFinite(Quaternion q, string what)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(what, q, $"{what} must be a finite, non-zero rotation.");
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Rotation times scale, so on the solver's column vectors the scale acts first, along the
    /// shape's own axes. With scale (2, 1, 1) and a quarter turn about Z, (1, 0, 0) becomes (2, 0,
    /// 0) and then (0, 2, 0).
    /// </summary>
    public static JMatrix Matrix(Quaternion rotation, Vector3 scale)
    {
        var m = JMatrix.CreateFromQuaternion(J(rotation));
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(m, s);
    }

    /// <summary>Rotation taking +Y to the given axis index (0 X, 1 Y, 2 Z): the solver's capsule lies along Y.</summary>
    public static Quaternion AxisFromY(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
