using System.Numerics;
using Motoville.Net.Serialization;

namespace Motoville.Net.Protocol;

/// <summary>The checks every received pose passes: finite, and within the world.</summary>
internal static class PoseCodec
{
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
}
