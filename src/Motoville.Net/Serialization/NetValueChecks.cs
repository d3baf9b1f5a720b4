using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Net.Serialization;

/// <summary>
/// The check every value of a type passes before it is stored or handed on: floating-point values (and the vectors,
/// rotations and colours made of them) must be finite. Other types pass; their ranges are the component's to declare.
/// </summary>
public static class NetValueChecks<T>
{
    private static readonly Func<T, bool>? Check = Build();

    public static bool IsFinite(T value) => Check is null || Check(value);

    /// <summary>True for the floating-point types, whose values can fail <see cref="IsFinite"/>.</summary>
    public static bool HasFiniteCheck => Check is not null;

    private static Func<T, bool>? Build()
    {
        object? c = null;
        var t = typeof(T);
        if (t == typeof(float)) c = (Func<float, bool>)float.IsFinite;
        else if (t == typeof(double)) c = (Func<double, bool>)double.IsFinite;
        else if (t == typeof(Vector3)) c = (Func<Vector3, bool>)(v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z));
        else if (t == typeof(Quaternion)) c = (Func<Quaternion, bool>)(q => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W));
        else if (t == typeof(Color4)) c = (Func<Color4, bool>)(v => float.IsFinite(v.R) && float.IsFinite(v.G) && float.IsFinite(v.B) && float.IsFinite(v.A));
        return (Func<T, bool>?)c;
    }
}
