using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>Colours at times 0…1 with straight blends between them; immutable, evaluation does not allocate.</summary>
public sealed class ColorGradient
{
    private readonly (float Time, Color4 Color)[] keys;

    /// <exception cref="ArgumentException">No keys, or a time outside 0…1.</exception>
    public ColorGradient(params (float Time, Color4 Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(keys));
        foreach (var k in keys)
            if (!(k.Time >= 0f && k.Time <= 1f)) throw new ArgumentException($"Gradient time {k.Time} is outside 0…1.", nameof(keys));
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static ColorGradient Between(Color4 start, Color4 end) => new((0f, start), (1f, end));

    public Color4 Evaluate(float time)
    {
        if (time <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (time <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Color : Color4.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
