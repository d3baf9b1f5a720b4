using System.Numerics;

namespace Motoville.Net.Protocol;

/// <summary>
/// A pose as it travels: the position in steps of 1/1024 m on a grid fixed to the world origin (error below 0.5 mm)
/// and the rotation as its three smallest components in 10 bits each plus the dropped largest one's index, 32 bits in
/// all (error below 0.15°). Both ends work on the quantised values, so a delta against a held base is exact.
/// </summary>
internal readonly record struct QuantizedPose(int X, int Y, int Z, uint Rotation)
{
    public const float StepsPerMetre = 1024f;

    private const int ComponentBits = 10;
    private const int ComponentMax = (1 << ComponentBits) - 1;
    private const float Range = 0.70710678f; // the three smaller components of a unit quaternion lie within ±1/√2

    public static QuantizedPose From(Vector3 position, Quaternion rotation) =>
        new(Step(position.X), Step(position.Y), Step(position.Z), PackRotation(rotation));

    public Vector3 Position => new(X / StepsPerMetre, Y / StepsPerMetre, Z / StepsPerMetre);

    public Quaternion Orientation => UnpackRotation(Rotation);

    /// <summary>True when every coordinate lies within the world a pose may be in.</summary>
    public bool IsInWorld
    {
        get
        {
            const long max = (long)(PoseCodec.MaxCoordinate * StepsPerMetre);
            return Math.Abs((long)X) <= max && Math.Abs((long)Y) <= max && Math.Abs((long)Z) <= max;
        }
    }

    private static int Step(float metres) => (int)MathF.Round(Math.Clamp(metres, -PoseCodec.MaxCoordinate, PoseCodec.MaxCoordinate) * StepsPerMetre);

    public static uint PackRotation(Quaternion q)
    {
        float lengthSquared = q.LengthSquared();
        q = lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(q) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0 ? -1f : 1f;
        uint packed = (uint)largest;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float unit = (c[i] * sign / Range + 1f) * 0.5f; // −1/√2…1/√2 to 0…1
            uint step = (uint)Math.Clamp((int)MathF.Round(unit * ComponentMax), 0, ComponentMax);
            packed |= step << shift;
            shift += ComponentBits;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed & 3);
        Span<float> c = stackalloc float[4];
        float sum = 0;
        int shift = 2;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            uint step = (packed >> shift) & ComponentMax;
            shift += ComponentBits;
            c[i] = (step / (float)ComponentMax * 2f - 1f) * Range;
            sum += c[i] * c[i];
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
