using Motoville.Engine.Raylib.UI;
using Rl = Raylib_cs;

namespace Motoville.Desktop.Tests.UI;

/// <summary>
/// An outline tile must hold what the eight shifted copies of the glyph's quad blend to, and nothing of the glyphs
/// beside it in the face.
/// </summary>
public sealed class UiGlyphOutlineTests
{
    private const int FaceWidth = 24, FaceHeight = 16;

    // A face with one glyph (a ramp of alphas and a hole) at (6, 4) 8×7 with a texel of clear padding inside its
    // rectangle, and a solid neighbour right outside that rectangle that must not leak into the tiles.
    private static byte[] Face()
    {
        var face = new byte[FaceWidth * FaceHeight * 4];
        for (int y = 0; y < FaceHeight; y++)
            for (int x = 0; x < FaceWidth; x++)
            {
                int o = (y * FaceWidth + x) * 4;
                face[o] = face[o + 1] = face[o + 2] = 255;
                bool glyph = x >= 7 && x < 13 && y >= 5 && y < 10 && !(x == 9 && y == 7);
                bool neighbour = x == 14 || x == 5;
                face[o + 3] = glyph ? (byte)(60 + (x - 7) * 39) : neighbour ? (byte)255 : (byte)0;
            }
        return face;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_tile_is_the_eight_copies_blended(int width)
    {
        var face = Face();
        var source = new Rl.Rectangle(6, 4, 8, 7);
        var outline = UiGlyphOutline.Build(width, face, FaceWidth, FaceHeight, [('A', source)]);
        Assert.True(outline.TryTile('A', out var tile));
        Assert.Equal(8 + 2 * width, (int)tile.Width);
        Assert.Equal(7 + 2 * width, (int)tile.Height);

        float k = UiGlyphOutline.CopyAlpha / 255f;
        float worst = 0f;
        for (int ty = 0; ty < tile.Height; ty++)
            for (int tx = 0; tx < tile.Width; tx++)
            {
                // Blend the copies one after another, as the outline pass does, each one the source quad shifted.
                float alpha = 0f;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dy == 0) continue;
                        int qx = tx - width - dx * width, qy = ty - width - dy * width;
                        if (qx < 0 || qy < 0 || qx >= source.Width || qy >= source.Height) continue;
                        float a = k * face[(((int)source.Y + qy) * FaceWidth + (int)source.X + qx) * 4 + 3] / 255f;
                        alpha = a + alpha * (1f - a);
                    }
                int at = (((int)tile.Y + ty) * outline.SheetPixelsWide + (int)tile.X + tx) * 4;
                worst = MathF.Max(worst, MathF.Abs(outline.Pixels[at + 3] - alpha * 255f));
                Assert.Equal(255, outline.Pixels[at]);
            }
        Assert.True(worst <= 1f, $"tile alpha off by {worst} levels");
    }

    [Fact]
    public void Tiles_of_many_glyphs_do_not_overlap_and_wider_than_the_sheet_are_left_out()
    {
        var face = Face();
        var glyphs = Enumerable.Range(0, 60).Select(i => (Codepoint: 'a' + i, Source: new Rl.Rectangle(6, 4, 8, 7))).ToList();
        glyphs.Add(('W', new Rl.Rectangle(0, 0, 600, 4)));
        var outline = UiGlyphOutline.Build(2, face, FaceWidth, FaceHeight, glyphs);
        Assert.False(outline.TryTile('W', out _));
        var tiles = glyphs.Take(60).Select(g => { Assert.True(outline.TryTile(g.Codepoint, out var t)); return t; }).ToList();
        for (int i = 0; i < tiles.Count; i++)
        {
            Assert.True(tiles[i].X + tiles[i].Width <= outline.SheetPixelsWide && tiles[i].Y + tiles[i].Height <= outline.SheetPixelsHigh);
            for (int j = i + 1; j < tiles.Count; j++)
                Assert.False(Rl.Raylib.CheckCollisionRecs(tiles[i], tiles[j]), $"tiles {i} and {j} overlap");
        }
    }
}
