/*
 * Paints small textures on the CPU from nothing but its arguments, so equal arguments give equal
 * pixels. Apart from the single-colour fill, each public method works out one colour per pixel
 * into a row-by-row array (index y * width + x) and hands it to the texture in one call. Noise and
 * Clouds take their values from Fractal, which adds up layers of ValueNoise, which in turn blends
 * the Hash values of the four surrounding lattice corners. Hash wraps lattice coordinates at the
 * period, and that is what makes the noise join up at opposite edges.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>Procedural textures for clothes, props, the ground, clouds and particles. All tile seamlessly.</summary>
public static class TextureGenerator
{
    public static Texture Solid(int width, int height, Color4 color)
    {
        var t = new Texture(width, height, "Solid");
        t.Fill(color);
        return t;
    }

    /// <summary>Alternating bands of <paramref name="a"/> and <paramref name="b"/>, each <paramref name="stripeWidth"/> pixels.</summary>
    public static Texture Stripes(int width, int height, Color4 a, Color4 b, int stripeWidth, StripeDirection direction = StripeDirection.Horizontal)
    {
        if (stripeWidth < 1) throw new ArgumentOutOfRangeException(nameof(stripeWidth), stripeWidth, "Stripes are at least 1 pixel wide.");
        var t = new Texture(width, height, "Stripes");
        var px = new Color4[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Any direction other than the two named ones runs diagonally; there the width is
                // counted along a row or column, so the band itself is thinner by a factor of √2.
                int along = direction switch
                {
                    StripeDirection.Horizontal => y,
                    StripeDirection.Vertical => x,
                    _ => x + y,
                };
                // With stripeWidth 4, positions 0 to 3 get a, 4 to 7 get b and 8 starts over. The
                // pattern repeats without a seam when the image size is a multiple of 2 *
                // stripeWidth.
                px[y * width + x] = (along / stripeWidth) % 2 == 0 ? a : b;
            }
        t.SetPixels(px);
        return t;
    }

    /// <summary>A checkerboard of square cells <paramref name="cellSize"/> pixels wide.</summary>
    public static Texture Checks(int width, int height, Color4 a, Color4 b, int cellSize)
    {
        if (cellSize < 1) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells are at least 1 pixel wide.");
        var t = new Texture(width, height, "Checks");
        var px = new Color4[width * height];
        // The parity of column plus row picks the colour: with cellSize 8, pixel (9, 3) is in cell
        // (1, 0), sum 1, so it gets b.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = ((x / cellSize) + (y / cellSize)) % 2 == 0 ? a : b;
        t.SetPixels(px);
        return t;
    }

    /// <summary>A blend from <paramref name="from"/> (top, or left) to <paramref name="to"/> (bottom, or right).</summary>
    public static Texture Gradient(int width, int height, Color4 from, Color4 to, bool vertical = true)
    {
        var t = new Texture(width, height, "Gradient");
        var px = new Color4[width * height];
        // Dividing by size - 1 lets the last row or column reach the end colour exactly; the
        // minimum of 1 avoids 0 / 0 on a one-pixel image, which then shows the start colour.
        int span = Math.Max(1, (vertical ? height : width) - 1);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = Color4.Lerp(from, to, (vertical ? y : x) / (float)span);
        t.SetPixels(px);
        return t;
    }

    /// <summary>
    /// Smooth tiling value noise between <paramref name="a"/> and <paramref name="b"/>: <paramref name="cells"/> noise
    /// cells across the image at the coarsest of <paramref name="octaves"/> layers. The same seed gives the same image.
    /// </summary>
    public static Texture Noise(int width, int height, Color4 a, Color4 b, int cells = 8, int octaves = 3, int seed = 1)
    {
        var t = new Texture(width, height, "Noise");
        var px = new Color4[width * height];
        // x / width stops short of 1, because position 1 is the same noise as position 0 and would
        // double the edge column when tiled.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                px[y * width + x] = Color4.Lerp(a, b, Fractal(x / (float)width, y / (float)height, cells, octaves, seed));
        t.SetPixels(px);
        return t;
    }

    /// <summary>White clouds on transparent: tiling noise cut off below <paramref name="coverage"/>'s threshold.</summary>
    public static Texture Clouds(int size, float coverage = 0.5f, int seed = 7)
    {
        var t = new Texture(size, size, "Clouds");
        var px = new Color4[size * size];
        // Coverage 0 puts the threshold at 1, which the noise cannot exceed, so the sky stays
        // empty.
        float threshold = 1f - MathX.Clamp01(coverage);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Fractal(x / (float)size, y / (float)size, 6, 5, seed);
                // The 0.18 ramp softens the cloud edge: at threshold 0.5, noise 0.5 gives alpha 0,
                // 0.59 gives half and 0.68 or more is opaque.
                float alpha = MathX.Clamp01((n - threshold) / 0.18f);
                // Denser cores turn a little grey underneath.
                float shade = 1f - 0.18f * MathX.Clamp01((n - threshold - 0.1f) / 0.3f);
                px[y * size + x] = new Color4(shade, shade, shade * 1.02f, alpha);
            }
        t.SetPixels(px);
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    /// <summary>A round soft dot (white, alpha falling to 0 at the rim) for particles.</summary>
    public static Texture SoftDot(int size = 64)
    {
        var t = new Texture(size, size, "SoftDot");
        var px = new Color4[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Measuring from pixel centres keeps the dot symmetric: at size 64 the first and
                // last columns lie at -0.984 and +0.984.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = MathX.Clamp01(1f - d);
                // Smoothstep flattens the falloff at both the centre and the rim, so neither shows
                // a visible edge; the corners, beyond distance 1, stay at 0.
                px[y * size + x] = new Color4(1f, 1f, 1f, alpha * alpha * (3f - 2f * alpha));
            }
        t.SetPixels(px);
        t.Wrap = TextureWrap.Clamp;
        t.Filter = TextureFilter.Bilinear;
        return t;
    }

    // Sum of octaves of periodic value noise, normalised to 0…1.
    private static float Fractal(float u, float v, int cells, int octaves, int seed)
    {
        // A period of 0 would make Hash divide by zero.
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "At least one noise cell.");
        if (octaves < 1 || octaves > 10) throw new ArgumentOutOfRangeException(nameof(octaves), octaves, "1…10 octaves.");
        float sum = 0f, amplitude = 1f, total = 0f;
        int period = cells;
        for (int o = 0; o < octaves; o++)
        {
            // Scaling by the period makes every layer span a whole number of cells, so each one
            // tiles by itself; the seed offset keeps the layers from sharing one lattice.
            sum += amplitude * ValueNoise(u * period, v * period, period, seed + o * 101);
            total += amplitude;
            amplitude *= 0.5f;
            period *= 2;
        }
        // Three octaves weigh 1 + 0.5 + 0.25 = 1.75; dividing by that keeps the result in 0…1 for
        // any octave count.
        return sum / total;
    }

    /// <summary>
    /// Blends the corner values with smoothstep weights, whose slope is 0 at cell borders, so no
    /// creases show along the lattice.
    /// </summary>
    private static float ValueNoise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        float sx = fx * fx * (3f - 2f * fx), sy = fy * fy * (3f - 2f * fy);
        float c00 = Hash(x0, y0, period, seed), c10 = Hash(x0 + 1, y0, period, seed);
        float c01 = Hash(x0, y0 + 1, period, seed), c11 = Hash(x0 + 1, y0 + 1, period, seed);
        float top = c00 + (c10 - c00) * sx;
        float bottom = c01 + (c11 - c01) * sx;
        return top + (bottom - top) * sy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        // Wraps into 0…period - 1, negatives included: with period 8, corner 8 becomes 0 and -1
        // becomes 7.
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        // The products overflow int from small coordinates on and must wrap silently; checked
        // arithmetic would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // 24 bits fit a float exactly, so the result covers 0 to 1 with both ends included.
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
