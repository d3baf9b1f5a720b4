using System.Numerics;
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>
/// Rotation as its three smallest components in 16 bits each plus the index of the dropped largest one (7 bytes
/// instead of 16, error below 0.01 degrees).
/// </summary>
internal static class PoseCodec
{
    private const float Range = 0.70710678f; // the three smaller components of a unit quaternion lie within ±1/√2
    private const float Scale = 32767f / Range;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>How far from the origin a pose may be, per axis, in metres: far beyond any map, well inside float precision.</summary>
    public const float MaxCoordinate = 100_000f;

    public static bool IsInWorld(Vector3 v) =>
        IsFinite(v) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate && MathF.Abs(v.Z) <= MaxCoordinate;

    public static Vector3 ReadFinite(ref NetReader r)
    {
        var v = r.ReadVector3();
        if (!IsFinite(v)) throw new NetFormatException("position is not finite");
        if (!IsInWorld(v)) throw new NetFormatException($"position {v} is outside the world");
        return v;
    }

    public static void WriteRotation(NetWriter w, Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        q = lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
        Span<float> c = stackalloc float[] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        w.WriteByte((byte)largest);
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            w.WriteShort((short)Math.Clamp(MathF.Round(c[i] * sign * Scale), -32767f, 32767f));
        }
    }

    public static Quaternion ReadRotation(ref NetReader r)
    {
        int largest = r.ReadByte();
        if (largest > 3) throw new NetFormatException($"rotation index {largest}");
        Span<float> c = stackalloc float[4];
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            c[i] = r.ReadShort() / Scale;
            sum += c[i] * c[i];
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
