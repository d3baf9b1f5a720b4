using System.Numerics;

namespace Motoville.Engine.Maths;

/// <summary>
/// Rotation helpers in the game's convention: +X right, +Y up, +Z forward (left-handed), degrees,
/// Euler angles as pitch about X, yaw about Y, roll about Z, applied roll first, then pitch, then yaw.
/// A positive pitch turns the nose (+Z) down, a positive yaw turns it right, a positive roll tips +Y to the left.
/// Composition follows <see cref="Quaternion"/>: <c>a * b</c> rotates by b first, then by a
/// (<c>Vector3.Transform(v, a * b) == Vector3.Transform(Vector3.Transform(v, b), a)</c>).
/// Nothing here allocates.
/// </summary>
public static class Rotations
{
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;

    // Below this |dot| two rotations differ by a measurable angle; above it they read as equal.
    private const float SameRotationDot = 0.999999f;
    private const float TinyLengthSquared = 1e-20f;

    /// <summary>Builds a rotation from Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Builds a rotation from Euler angles in degrees: roll about Z first, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(float pitch, float yaw, float roll)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * DegreesToRadians);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * DegreesToRadians);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * DegreesToRadians);
        return qy * qx * qz;
    }

    /// <summary>
    /// Reads Euler angles back (x pitch, y yaw, z roll), each in 0 ≤ angle &lt; 360; a pitch of −90…90 reads as
    /// 270…360 and 0…90. At a pitch of ±90° yaw and roll turn about the same axis; there the roll reads 0 and the
    /// whole turn is given as yaw. The quaternion need not be unit length.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        if (x * x + y * y + z * z + w * w < TinyLengthSquared) return Vector3.Zero;

        // For pitch p, heading h and roll r the components pair up as
        //   (w + x, y − z) = (cos + sin)(p/2) · (cos, sin)((h − r)/2)
        //   (w − x, y + z) = (cos − sin)(p/2) · (cos, sin)((h + r)/2)
        // so atan2 of each pair gives h − r and h + r, and the ratio of their lengths gives p. This stays well
        // conditioned right up to the locked pitch, unlike asin of a single matrix entry.
        double u = Math.Sqrt((w + x) * (w + x) + (y - z) * (y - z));
        double v = Math.Sqrt((w - x) * (w - x) + (y + z) * (y + z));
        double pitch = Math.PI / 2 - 2 * Math.Atan2(v, u);
        double yawMinusRoll = 2 * Math.Atan2(y - z, w + x);
        double yawPlusRoll = 2 * Math.Atan2(y + z, w - x);

        const double locked = 1e-6;
        if (v <= locked * u) yawPlusRoll = yawMinusRoll;       // nose straight down: only yaw − roll is defined
        else if (u <= locked * v) yawMinusRoll = yawPlusRoll;  // nose straight up: only yaw + roll is defined

        double yaw = (yawPlusRoll + yawMinusRoll) / 2;
        double roll = (yawPlusRoll - yawMinusRoll) / 2;
        return new Vector3(
            Wrap360((float)(pitch * (180 / Math.PI))),
            Wrap360((float)(yaw * (180 / Math.PI))),
            Wrap360((float)(roll * (180 / Math.PI))));
    }

    /// <summary>Maps any angle in degrees into 0 ≤ angle &lt; 360.</summary>
    public static float Wrap360(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle rounds up to exactly 360 when shifted.
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>
    /// Unsigned angle between two directions in degrees, 0…180; 0 when either is (nearly) the zero vector.
    /// </summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // Doubles keep nearly parallel directions and tiny vectors honest.
        double fx = from.X, fy = from.Y, fz = from.Z, tx = to.X, ty = to.Y, tz = to.Z;
        double lengths = Math.Sqrt((fx * fx + fy * fy + fz * fz) * (tx * tx + ty * ty + tz * tz));
        if (lengths < 1e-15) return 0f;
        double cos = Math.Clamp((fx * tx + fy * ty + fz * tz) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180 / Math.PI));
    }

    /// <summary>
    /// Angle between two unit rotations in degrees, 0…180. Rotations closer than about 0.16° read as 0.
    /// </summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > SameRotationDot ? 0f : 2f * MathF.Acos(dot) * RadiansToDegrees;
    }

    /// <summary>Normalised linear blend from a to b along the shorter way, t clamped to 0…1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Normalised linear blend from a to b along the shorter way; t outside 0…1 extrapolates.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Normalize(a * (1f - t) + b * t);
    }

    /// <summary>Spherical blend from a to b along the shorter way at constant angular speed, t clamped to 0…1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Spherical blend from a to b along the shorter way; t outside 0…1 keeps turning at the same rate.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        double cos = Quaternion.Dot(a, b);
        if (cos < 0) { b = -b; cos = -cos; }
        if (cos > 0.9995)
            return LerpUnclamped(a, b, t); // nearly equal: the chord is the arc
        double theta = Math.Acos(Math.Min(cos, 1.0));
        double sin = Math.Sin(theta);
        float wa = (float)(Math.Sin((1 - t) * theta) / sin);
        float wb = (float)(Math.Sin(t * theta) / sin);
        return Normalize(a * wa + b * wb);
    }

    /// <summary>
    /// The rotation that turns +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as possible.
    /// A zero forward gives the identity; an up parallel to forward falls back to the shortest turn from +Z.
    /// </summary>
    public static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        float fLenSq = forward.LengthSquared();
        if (!(fLenSq > TinyLengthSquared)) return Quaternion.Identity;
        var z = forward / MathF.Sqrt(fLenSq);
        float upLenSq = up.LengthSquared();
        var x = Vector3.Cross(up, z);
        float xLenSq = x.LengthSquared();
        if (!(upLenSq > TinyLengthSquared) || !(xLenSq > 1e-12f * upLenSq))
            return Between(Vector3.UnitZ, z);
        x /= MathF.Sqrt(xLenSq);
        var y = Vector3.Cross(z, x);
        // Rows are the images of the local axes (row-vector matrices).
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/> with world up (+Y) as up.</summary>
    public static Quaternion LookAlong(Vector3 forward) => LookAlong(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation by <paramref name="degrees"/> about <paramref name="axis"/> (any length; the zero axis gives the identity).
    /// Looking along the axis, a positive angle turns clockwise.
    /// </summary>
    public static Quaternion FromAxisAngle(Vector3 axis, float degrees)
    {
        float lenSq = axis.LengthSquared();
        if (!(lenSq > TinyLengthSquared)) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(lenSq), degrees * DegreesToRadians);
    }

    /// <summary>The opposite rotation; the zero quaternion gives the identity.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        if (!(lenSq > TinyLengthSquared)) return Quaternion.Identity;
        return Quaternion.Conjugate(q) * (1f / lenSq);
    }

    /// <summary>
    /// Turns <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>,
    /// reaching <paramref name="to"/> exactly when it is within reach. A negative step turns away.
    /// </summary>
    public static Quaternion StepTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>
    /// The shortest rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.
    /// Opposite directions turn 180° about an axis perpendicular to <paramref name="from"/>; a zero vector gives the identity.
    /// </summary>
    public static Quaternion Between(Vector3 from, Vector3 to)
    {
        double fLen = Math.Sqrt((double)from.X * from.X + (double)from.Y * from.Y + (double)from.Z * from.Z);
        double tLen = Math.Sqrt((double)to.X * to.X + (double)to.Y * to.Y + (double)to.Z * to.Z);
        if (!(fLen > 1e-10) || !(tLen > 1e-10)) return Quaternion.Identity;
        double ax = from.X / fLen, ay = from.Y / fLen, az = from.Z / fLen;
        double bx = to.X / tLen, by = to.Y / tLen, bz = to.Z / tLen;
        // Half-turn quaternion (a × b, 1 + a·b); doubles keep 1 + a·b meaningful until the two are truly opposite.
        double w = 1 + ax * bx + ay * by + az * bz;
        if (w < 1e-12)
        {
            // Any perpendicular axis will do; prefer one in the horizontal plane so yaw flips stay upright.
            var a = new Vector3((float)ax, (float)ay, (float)az);
            var axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
        double len = Math.Sqrt(cx * cx + cy * cy + cz * cz + w * w);
        return new Quaternion((float)(cx / len), (float)(cy / len), (float)(cz / len), (float)(w / len));
    }

    /// <summary>Unit quaternion in the same direction; the zero quaternion (and NaN) gives the identity.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        return lenSq > TinyLengthSquared ? q * (1f / MathF.Sqrt(lenSq)) : Quaternion.Identity;
    }

    /// <summary>Applies the rotation to a vector.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The rotation's +Z axis.</summary>
    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);

    /// <summary>The rotation's +X axis.</summary>
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);

    /// <summary>The rotation's +Y axis.</summary>
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
}
