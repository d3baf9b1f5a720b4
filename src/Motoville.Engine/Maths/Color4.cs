using System.Globalization;
using System.Numerics;

namespace Motoville.Engine.Maths;

/// <summary>
/// A colour as four float channels (red, green, blue, alpha), normally 0…1; values above 1 are allowed for
/// bright (emissive) colours. Equality compares the channels exactly.
/// </summary>
public readonly record struct Color4(float R, float G, float B, float A)
{
    /// <summary>An opaque colour.</summary>
    public Color4(float r, float g, float b) : this(r, g, b, 1f) { }

    public static Color4 White => new(1f, 1f, 1f, 1f);
    public static Color4 Black => new(0f, 0f, 0f, 1f);
    public static Color4 Red => new(1f, 0f, 0f, 1f);
    public static Color4 Green => new(0f, 1f, 0f, 1f);
    public static Color4 Blue => new(0f, 0f, 1f, 1f);
    public static Color4 Yellow => new(1f, 1f, 0f, 1f);
    public static Color4 Cyan => new(0f, 1f, 1f, 1f);
    public static Color4 Magenta => new(1f, 0f, 1f, 1f);
    public static Color4 Gray => new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>Fully transparent black.</summary>
    public static Color4 Transparent => new(0f, 0f, 0f, 0f);

    /// <summary>Channel-wise blend from a to b, t clamped to 0…1.</summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    /// <summary>Channel-wise blend from a to b; t outside 0…1 extrapolates.</summary>
    public static Color4 LerpUnclamped(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The same colour with another alpha.</summary>
    public Color4 WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>Every channel clamped to 0…1.</summary>
    public Color4 Clamped() => new(MathX.Clamp01(R), MathX.Clamp01(G), MathX.Clamp01(B), MathX.Clamp01(A));

    /// <summary>True when every channel differs by at most tolerance.</summary>
    public bool NearlyEquals(Color4 other, float tolerance = 1e-5f) =>
        MathF.Abs(R - other.R) <= tolerance && MathF.Abs(G - other.G) <= tolerance &&
        MathF.Abs(B - other.B) <= tolerance && MathF.Abs(A - other.A) <= tolerance;

    public static Color4 operator +(Color4 a, Color4 b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color4 operator -(Color4 a, Color4 b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    /// <summary>Channel-wise product (tinting).</summary>
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color4 operator *(Color4 c, float s) => new(c.R * s, c.G * s, c.B * s, c.A * s);
    public static Color4 operator *(float s, Color4 c) => c * s;

    /// <summary>(R, G, B, A) as a vector, for renderers.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color4 FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 8-bit channels (0…255 maps to 0…1).</summary>
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>To 8-bit channels, each clamped to 0…1 and rounded to the nearest step.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    private static byte ToByte(float channel) => (byte)(MathX.Clamp01(channel) * 255f + 0.5f);

    /// <summary>
    /// From hue, saturation and value, all 0…1 (hue wraps around, so 1 is red again; saturation is clamped to 0…1;
    /// value is not clamped, so a value above 1 gives a bright colour).
    /// </summary>
    public static Color4 FromHsv(float hue, float saturation, float value, float alpha = 1f)
    {
        float s = MathX.Clamp01(saturation);
        float h = MathX.Wrap(hue, 1f) * 6f;
        int sector = (int)MathF.Floor(h);
        float f = h - sector;
        float p = value * (1f - s);
        float q = value * (1f - s * f);
        float t = value * (1f - s * (1f - f));
        return (sector % 6) switch
        {
            0 => new Color4(value, t, p, alpha),
            1 => new Color4(q, value, p, alpha),
            2 => new Color4(p, value, t, alpha),
            3 => new Color4(p, q, value, alpha),
            4 => new Color4(t, p, value, alpha),
            _ => new Color4(value, p, q, alpha),
        };
    }

    /// <summary>Hue (0 ≤ h &lt; 1), saturation and value of the colour's RGB channels; greys have hue 0, black has saturation 0.</summary>
    public (float H, float S, float V) ToHsv()
    {
        float max = MathF.Max(R, MathF.Max(G, B));
        float min = MathF.Min(R, MathF.Min(G, B));
        float delta = max - min;
        float s = max > 0f ? delta / max : 0f;
        if (!(delta > 0f)) return (0f, s, max);
        float h;
        if (max == R) h = (G - B) / delta;
        else if (max == G) h = (B - R) / delta + 2f;
        else h = (R - G) / delta + 4f;
        return (MathX.Wrap(h / 6f, 1f), s, max);
    }

    /// <summary>"RRGGBBAA" in upper-case hexadecimal, from <see cref="ToBytes"/>.</summary>
    public string ToHex()
    {
        var (r, g, b, a) = ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");
    }

    /// <summary>Reads "RRGGBB" or "RRGGBBAA" hexadecimal, with or without a leading '#'; false (and transparent) otherwise.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color4 color)
    {
        color = Transparent;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length != 6 && text.Length != 8) return false;
        Span<byte> c = stackalloc byte[4];
        c[3] = 255;
        for (int i = 0; i < text.Length / 2; i++)
        {
            if (!byte.TryParse(text.Slice(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out c[i]))
                return false;
        }
        color = FromBytes(c[0], c[1], c[2], c[3]);
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
