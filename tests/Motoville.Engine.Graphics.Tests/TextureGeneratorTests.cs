/*
 * Checks the generated patterns by reading single pixels whose colour can be worked out by hand,
 * and checks Texture itself for its version counter and its refusal of bad sizes, coordinates and
 * pixel counts. Noise has no such known pixels, so it is compared with itself: between runs,
 * between seeds and across its own edge.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class TextureGeneratorTests
{
    [Fact]
    public void Stripes_and_checks_alternate_at_their_width()
    {
        var stripes = TextureGenerator.Stripes(8, 8, Color4.Red, Color4.Blue, 2, StripeDirection.Horizontal);
        Assert.Equal(Color4.Red, stripes.GetPixel(5, 0));
        Assert.Equal(Color4.Red, stripes.GetPixel(5, 1));
        // Stripes 2 pixels wide put rows 0 and 1 in the first colour and start the second at row
        // 2; x plays no part.
        Assert.Equal(Color4.Blue, stripes.GetPixel(5, 2));
        var vertical = TextureGenerator.Stripes(8, 8, Color4.Red, Color4.Blue, 4, StripeDirection.Vertical);
        // Vertical stripes depend on x alone: 4 / 4 = 1, an odd stripe, hence blue.
        Assert.Equal(Color4.Blue, vertical.GetPixel(4, 7));
        var checks = TextureGenerator.Checks(8, 8, Color4.White, Color4.Black, 4);
        Assert.Equal(Color4.White, checks.GetPixel(0, 0));
        Assert.Equal(Color4.Black, checks.GetPixel(4, 0));
        // One cell along and one cell down make an even sum, so the first colour returns.
        Assert.Equal(Color4.White, checks.GetPixel(4, 4));
    }

    [Fact]
    public void A_gradient_runs_from_its_first_colour_to_its_last()
    {
        var g = TextureGenerator.Gradient(2, 5, Color4.Black, Color4.White);
        Assert.Equal(Color4.Black, g.GetPixel(1, 0));
        Assert.Equal(Color4.White, g.GetPixel(1, 4));
        // Row 2 of rows 0 to 4 lies at 2 / 4 = 0.5. The last row, not the one after it, is pure
        // white, so the divisor is height minus one.
        Assert.True(g.GetPixel(0, 2).NearlyEquals(new Color4(0.5f, 0.5f, 0.5f), 0.01f));
    }

    [Fact]
    public void Noise_repeats_for_a_seed_differs_between_seeds_and_tiles()
    {
        var a = TextureGenerator.Noise(32, 32, Color4.Black, Color4.White, 4, 3, seed: 5);
        var b = TextureGenerator.Noise(32, 32, Color4.Black, Color4.White, 4, 3, seed: 5);
        var c = TextureGenerator.Noise(32, 32, Color4.Black, Color4.White, 4, 3, seed: 6);
        Assert.True(a.Pixels.SequenceEqual(b.Pixels));
        Assert.False(a.Pixels.SequenceEqual(c.Pixels));
        // Across the seam the image continues as smoothly as it does one pixel further in.
        float seam = 0f, inner = 0f;
        // Sums over all rows the step from the last column to the first, and the step between the
        // first two columns. Noise that did not wrap would jump at the seam; the factor 2.5 and
        // the 0.05 leave room for chance differences.
        for (int y = 0; y < 32; y++)
        {
            seam += MathF.Abs(a.GetPixel(31, y).R - a.GetPixel(0, y).R);
            inner += MathF.Abs(a.GetPixel(1, y).R - a.GetPixel(0, y).R);
        }
        Assert.True(seam < inner * 2.5f + 0.05f, $"seam {seam} vs inner {inner}");
    }

    [Fact]
    public void Every_change_bumps_the_version()
    {
        var t = new Texture(4, 4);
        int v = t.Version;
        t.SetPixel(1, 1, Color4.Red);
        Assert.NotEqual(v, t.Version);
        // Read again so that Fill is compared with the version SetPixel left, not with the first
        // one.
        v = t.Version;
        t.Fill(Color4.Blue);
        Assert.NotEqual(v, t.Version);
        Assert.Equal(Color4.Blue, t.GetPixel(3, 3));
    }

    [Fact]
    public void Bad_sizes_and_pixel_counts_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(4, Texture.MaxSize + 1));
        var t = new Texture(2, 2);
        // A 2 by 2 texture takes four colours, and its x runs from 0 to 1, so three colours and x
        // 2 both miss by one.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color4[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureGenerator.Stripes(4, 4, Color4.Red, Color4.Blue, 0));
    }

    [Fact]
    public void The_particle_dot_is_opaque_in_the_middle_and_clear_at_the_rim()
    {
        var dot = TextureGenerator.SoftDot(32);
        Assert.True(dot.GetPixel(16, 16).A > 0.9f);
        // The corner is about 22 pixels from the middle, well outside the dot's 16 pixel radius,
        // so its alpha must be exactly zero.
        Assert.Equal(0f, dot.GetPixel(0, 0).A);
    }
}
