using Motoville.Net.Serialization;

namespace Motoville.Game.customization;

/// <summary>
/// A colour with a palette index. Two values are equal when their indexes are; the channels are not compared. On the
/// wire it is the three channels only, so a received value carries index 0.
/// </summary>
public sealed class ColorIndex : IEquatable<ColorIndex>
{
    public float r;
    public float g;
    public float b;
    public int index;

    public ColorIndex(float r, float g, float b, int index)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.index = index;
    }

    public bool Equals(ColorIndex? other) => other is not null && other.index == index;

    public override bool Equals(object? obj) => obj is ColorIndex other && Equals(other);

    public override int GetHashCode() => index;

    public override string ToString() => $"ColorIndex({r}, {g}, {b}; {index})";

    /// <summary>Gives the type its wire form; safe to call more than once.</summary>
    public static void RegisterNetworkForm() => NetCodec<ColorIndex>.Register(Write, Read);

    public static void Write(NetWriter writer, ColorIndex value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteFloat(value?.r ?? 0f);
        writer.WriteFloat(value?.g ?? 0f);
        writer.WriteFloat(value?.b ?? 0f);
    }

    public static ColorIndex Read(ref NetReader reader)
    {
        float r = reader.ReadFloat();
        float g = reader.ReadFloat();
        float b = reader.ReadFloat();
        return new ColorIndex(r, g, b, 0);
    }
}
