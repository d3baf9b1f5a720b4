using System.Numerics;

namespace Motoville.Engine.Animation;

/// <summary>
/// The few rotation operations the animation pass needs, kept here so its hot loops depend on nothing that may move
/// elsewhere. Same conventions as the engine's rotation helpers: <c>a * b</c> rotates by b first; nothing allocates.
/// </summary>
internal static class QuaternionMath
{
    public const float RadToDeg = 180f / MathF.PI;

    public static Quaternion Normalize(Quaternion q)
    {
        float lenSq = q.LengthSquared();
        return lenSq > 1e-20f ? q * (1f / MathF.Sqrt(lenSq)) : Quaternion.Identity;
    }

    /// <summary>Normalised linear blend along the short way, t clamped to 0…1.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Normalize(a * (1f - t) + b * t);
    }

    /// <summary>Spherical blend along the short way, t clamped to 0…1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        double cos = Quaternion.Dot(a, b);
        if (cos < 0) { b = -b; cos = -cos; }
        if (cos > 0.9995) return Normalize(a * (1f - t) + b * t);
        double theta = Math.Acos(Math.Min(cos, 1.0));
        double sin = Math.Sin(theta);
        return Normalize(a * (float)(Math.Sin((1 - t) * theta) / sin) + b * (float)(Math.Sin(t * theta) / sin));
    }

    /// <summary>Shortest rotation turning direction <paramref name="from"/> onto <paramref name="to"/>; identity for a zero vector.</summary>
    public static Quaternion Between(Vector3 from, Vector3 to)
    {
        float fl = from.Length(), tl = to.Length();
        if (!(fl > 1e-10f) || !(tl > 1e-10f)) return Quaternion.Identity;
        var a = from / fl;
        var b = to / tl;
        float w = 1f + Vector3.Dot(a, b);
        if (w < 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitY, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitX, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.X, c.Y, c.Z, w));
    }

    /// <summary>Rotation turning +Z onto <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        if (!(forward.LengthSquared() > 1e-20f)) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (!(x.LengthSquared() > 1e-12f * MathF.Max(up.LengthSquared(), 1e-20f))) return Between(Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Unsigned angle between two directions in degrees; 0 for a zero vector.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * RadToDeg;
    }
}
