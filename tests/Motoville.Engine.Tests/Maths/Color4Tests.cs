/*
 * Checks the Color4 value type: equality, blending, per-channel operators, and conversion to and
 * from bytes, HSV and hex text. Channels are floats with 1 as full strength, and values outside 0
 * to 1 are kept by arithmetic but clamped when turned into bytes. Conversions are tested with
 * fixed values and as round trips, with a tolerance where float rounding can creep in.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class Color4Tests
{
    [Fact]
    public void Colours_with_equal_channels_are_equal()
    {
        // Alpha defaults to 1 when left out, so the three-argument colour equals the four-argument
        // one below.
        Assert.Equal(Color4.Red, new Color4(1, 0, 0));
        Assert.True(new Color4(1, 0, 0, 1) == Color4.Red);
        Assert.NotEqual(Color4.Red, Color4.Red.WithAlpha(0.5f));
        Assert.Equal(Color4.Red.GetHashCode(), new Color4(1, 0, 0, 1).GetHashCode());
        Assert.Equal(new Color4(0, 0, 0, 0), Color4.Transparent);
    }

    /// <summary>
    /// A t of 2 acts as 1 and −1 as 0. Black and white are both opaque, so alpha stays 1 here; the
    /// next test blends it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1)]
    [InlineData(0, 0, 0, 0, 1)]
    [InlineData(2, 1, 1, 1, 1)]
    [InlineData(-1, 0, 0, 0, 1)]
    public void Lerp_blends_each_channel_with_t_clamped(float t, float r, float g, float b, float a) =>
        Assert.Equal(new Color4(r, g, b, a), Color4.Lerp(Color4.Black, Color4.White, t));

    [Fact]
    public void Lerp_blends_alpha_too_and_LerpUnclamped_extrapolates()
    {
        Assert.Equal(new Color4(0.5f, 0.5f, 0.5f, 0.5f), Color4.Lerp(Color4.Transparent, Color4.White, 0.5f));
        // Red goes 0 + 2·(1 − 0) = 2 with no clamping, while alpha stays 1 because both ends have
        // 1.
        Assert.Equal(new Color4(2, 0, 0, 1), Color4.LerpUnclamped(Color4.Black, Color4.Red, 2));
    }

    [Fact]
    public void Every_byte_value_survives_a_round_trip()
    {
        for (int i = 0; i <= 255; i++)
        {
            var b = (byte)i;
            // Neighbouring channels get different values, i and 255 − i, so mixing them up shows,
            // and a conversion that truncated instead of rounding could come back one too low.
            Assert.Equal(((byte)i, (byte)(255 - i), (byte)i, (byte)(255 - i)),
                Color4.FromBytes(b, (byte)(255 - i), b, (byte)(255 - i)).ToBytes());
        }
    }

    [Fact]
    public void Bytes_are_clamped_and_rounded()
    {
        // 1.5 clamps to 255, −0.2 to 0, and 0.5 · 255 = 127.5 rounds up to 128.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color4(1.5f, -0.2f, 0.5f, 1).ToBytes());
        Assert.Equal(new Color4(1, 128 / 255f, 0, 1), Color4.FromBytes(255, 128, 0));
    }

    /// <summary>
    /// Hue is a fraction of a full turn, with the pure and mixed primaries 1/6 apart. For (1, 0,
    /// 0.5) it is (0 − 0.5)/6 = −1/12, wrapped to 11/12. Greys have no hue and read 0, and black
    /// also reads saturation 0 instead of dividing by its zero value.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 1)]
    [InlineData(1, 1, 0, 1 / 6f, 1, 1)]
    [InlineData(0, 1, 0, 1 / 3f, 1, 1)]
    [InlineData(0, 1, 1, 0.5f, 1, 1)]
    [InlineData(0, 0, 1, 2 / 3f, 1, 1)]
    [InlineData(1, 0, 1, 5 / 6f, 1, 1)]
    [InlineData(1, 0, 0.5f, 11 / 12f, 1, 1)]
    [InlineData(1, 1, 1, 0, 0, 1)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0.5f, 0.5f, 0.5f, 0, 0, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0, 0.5f, 0.5f)]
    public void Hsv_converts_both_ways(float r, float g, float b, float h, float s, float v)
    {
        var (hue, saturation, value) = new Color4(r, g, b).ToHsv();
        Assert.Equal(h, hue, 5);
        Assert.Equal(s, saturation, 5);
        Assert.Equal(v, value, 5);
        Assert.True(new Color4(r, g, b).NearlyEquals(Color4.FromHsv(h, s, v)), $"FromHsv({h}, {s}, {v}) = {Color4.FromHsv(h, s, v)}");
    }

    [Fact]
    public void Hue_wraps_and_alpha_passes_through()
    {
        Assert.True(Color4.Red.NearlyEquals(Color4.FromHsv(1, 1, 1)));
        // −1/3 of a turn wraps to 2/3, which is blue.
        Assert.True(Color4.Blue.NearlyEquals(Color4.FromHsv(-1 / 3f, 1, 1)));
        Assert.Equal(0.25f, Color4.FromHsv(0.3f, 0.5f, 0.5f, 0.25f).A);
    }

    [Fact]
    public void Any_colour_survives_an_hsv_round_trip()
    {
        // 0.125 is exact in binary, so the loops land exactly on 1 and cover 9 · 9 · 9 colours.
        for (float r = 0; r <= 1; r += 0.125f)
            for (float g = 0; g <= 1; g += 0.125f)
                for (float b = 0; b <= 1; b += 0.125f)
                {
                    var c = new Color4(r, g, b, 0.5f);
                    var (h, s, v) = c.ToHsv();
                    // Hue must stay below 1: a full turn has to read as 0.
                    Assert.InRange(h, 0f, 0.99999f);
                    Assert.True(c.NearlyEquals(Color4.FromHsv(h, s, v, 0.5f)), $"{c} came back as {Color4.FromHsv(h, s, v, 0.5f)}");
                }
    }

    /// <summary>
    /// "+1234567" has the eight characters of a colour with alpha, so length alone would let it
    /// through; the plus sign must be refused as a non-hex digit.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", true, 255, 0, 0, 255)]
    [InlineData("00ff0080", true, 0, 255, 0, 128)]
    [InlineData("#0a0B0c", true, 10, 11, 12, 255)]
    [InlineData("#GG0000", false, 0, 0, 0, 0)]
    [InlineData("12345", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    [InlineData("#", false, 0, 0, 0, 0)]
    [InlineData("+1234567", false, 0, 0, 0, 0)]
    public void Hex_text_is_read_strictly(string text, bool ok, byte r, byte g, byte b, byte a)
    {
        Assert.Equal(ok, Color4.TryParseHex(text, out var color));
        // A failed parse also sets the out value, to all zero channels.
        Assert.Equal(Color4.FromBytes(r, g, b, a), color);
    }

    [Fact]
    public void Hex_text_round_trips()
    {
        Assert.Equal("FF0000FF", Color4.Red.ToHex());
        Assert.True(Color4.TryParseHex(new Color4(0.2f, 0.4f, 0.6f, 0.8f).ToHex(), out var back));
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, 0.8f).ToBytes(), back.ToBytes());
    }

    [Fact]
    public void Operators_work_per_channel()
    {
        // Scaling covers alpha as well, and the sum two lines down reaches alpha 2 because
        // operators do not clamp.
        Assert.Equal(new Color4(0.5f, 0, 0, 0.5f), Color4.Red * 0.5f);
        Assert.Equal(new Color4(1, 0, 0, 1), Color4.Red * Color4.White);
        Assert.Equal(new Color4(1, 1, 0, 2), Color4.Red + Color4.Green);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 1), Color4.Magenta.ToVector4());
    }
}
