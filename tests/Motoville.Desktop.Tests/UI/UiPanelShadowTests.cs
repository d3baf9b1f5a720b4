using System.Numerics;
using Motoville.Engine.Raylib.UI;
using Motoville.Engine.UI;
using Rl = Raylib_cs;

namespace Motoville.Desktop.Tests.UI;

/// <summary>
/// A filled panel drawn with its shadow in one pass must give the picture of the shadow layer with the panel blended
/// over it, while filling fewer pixels. Checked by blending the triangles of both ways over a background, pixel by pixel.
/// </summary>
public sealed class UiPanelShadowTests
{
    private static readonly Vector3 Background = new(200f, 180f, 90f);

    public static TheoryData<float, float, float, float, float, float, byte> Panels => new()
    {
        // x, y, width, height, corner radius, canvas scale, panel alpha
        { 20.3f, 15.6f, 300.2f, 60.9f, 10.67f, 0.667f, 235 },
        { 40f, 30f, 467f, 133f, 10.67f, 0.667f, 115 },
        { 12.5f, 8.25f, 180f, 40f, 16f, 1f, 158 },
        { 5f, 5f, 90f, 24f, 3f, 1.5f, 255 },
        // Corners nearly as big as the panel: the middle column is narrow.
        { 30f, 20f, 40f, 36f, 17.5f, 1f, 200 },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void One_pass_gives_the_two_layers_picture_with_less_fill(float x, float y, float w, float h, float radius, float scale, byte alpha)
    {
        var r = new UiRect(x, y, w, h);
        var panel = new Rl.Color((byte)62, (byte)72, (byte)94, alpha);
        float a = alpha / 255f;

        var layers = NewGeometry();
        UiPanelShadow.DrawUnder(layers, r, radius, scale, a);
        UiPanelShadow.FillRounded(layers, r, radius, panel);

        var merged = NewGeometry();
        Assert.True(UiPanelShadow.DrawWithPanel(merged, r, radius, scale, panel, a));

        int left = (int)MathF.Floor(x) - 12, top = (int)MathF.Floor(y) - 12;
        int right = (int)MathF.Ceiling(x + w) + 12, bottom = (int)MathF.Ceiling(y + h) + 16;
        float worst = 0f;
        for (int py = top; py < bottom; py++)
            for (int px = left; px < right; px++)
            {
                // Just off the pixel centre, so no sample lies exactly on an edge two triangles share.
                var p = new Vector2(px + 0.5137f, py + 0.5071f);
                worst = MathF.Max(worst, MaxDifference(Blend(layers, p), Blend(merged, p)));
            }
        Assert.True(worst <= 2f, $"pixels differ by up to {worst} levels");
        Assert.True(merged.CoveredPixels(0) < layers.CoveredPixels(0) - 0.5 * (w - 2f * radius) * (h - 2f * radius),
            $"fill {merged.CoveredPixels(0):0} of {layers.CoveredPixels(0):0}");
    }

    [Theory]
    [InlineData(0.2f, 1f, 60f, 60f)] // square corners: left to the two layers
    [InlineData(10f, 1f, 20f, 20f)] // a disc: no middle column
    public void Shapes_that_do_not_share_a_column_are_left_to_the_two_layers(float radius, float scale, float w, float h)
    {
        var g = NewGeometry();
        Assert.False(UiPanelShadow.DrawWithPanel(g, new UiRect(10f, 10f, w, h), radius, scale, new Rl.Color((byte)10, (byte)20, (byte)30, (byte)200), 0.8f));
        Assert.Equal(0, g.VertexCount);
    }

    [Theory]
    [InlineData(62, 72, 94, 235, 47)]
    [InlineData(16, 20, 29, 115, 23)]
    [InlineData(255, 255, 255, 255, 51)]
    [InlineData(255, 128, 48, 10, 2)]
    public void The_one_colour_blends_as_the_panel_over_the_shadow(int red, int green, int blue, int alpha, int shadowAlpha)
    {
        var top = new Rl.Color((byte)red, (byte)green, (byte)blue, (byte)alpha);
        var under = new Rl.Color((byte)0, (byte)0, (byte)0, (byte)shadowAlpha);
        var one = UiPanelShadow.Over(top, under);
        foreach (var d in new[] { Vector3.Zero, new Vector3(255f), Background })
        {
            var twice = Over(top, Over(under, d));
            Assert.True(MaxDifference(twice, Over(one, d)) <= 1.5f, $"over {d}");
        }
    }

    private static UiGeometry NewGeometry()
    {
        var g = new UiGeometry();
        g.Begin(new Rl.Texture2D { Id = 1, Width = 4, Height = 4, Mipmaps = 1 }, new Rl.Rectangle(1, 1, 2, 2));
        return g;
    }

    // Every triangle holding the pixel's centre blended over the background in order, as the window's alpha blending does.
    private static Vector3 Blend(UiGeometry g, Vector2 p)
    {
        var colour = Background;
        for (int r = 0; r < g.RunCount; r++)
        {
            ref readonly var run = ref g.RunAt(r);
            var pos = g.Positions(run);
            var col = g.Colors(run);
            var idx = g.Indices(run);
            for (int k = 0; k + 2 < idx.Length; k += 3)
            {
                var a = pos[idx[k]]; var b = pos[idx[k + 1]]; var c = pos[idx[k + 2]];
                if (!Inside(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), new Vector2(c.X, c.Y), p)) continue;
                colour = Over(col[idx[k]], colour);
            }
        }
        return colour;
    }

    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        // A zero-area triangle holds nothing.
        return !(negative && positive) && Math.Abs(Cross(a, b, c)) > 1e-6f;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector3 Over(Rl.Color c, Vector3 under)
    {
        float a = c.A / 255f;
        return new Vector3(c.R, c.G, c.B) * a + under * (1f - a);
    }

    private static float MaxDifference(Vector3 a, Vector3 b)
    {
        var d = Vector3.Abs(a - b);
        return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
    }
}
