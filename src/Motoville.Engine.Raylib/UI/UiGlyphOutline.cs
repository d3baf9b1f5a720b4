using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// A face's glyph outlines made once on the CPU: each glyph's eight copies shifted by the outline width, blended as
/// the outline pass draws them, in one tile. An outlined label then draws each glyph's outline as one quad instead
/// of eight. Copies of one colour blended over each other are one layer of alpha 1 − Π(1 − aᵢ), so a tile drawn at
/// the label's full opacity is the same picture as the eight copies.
/// </summary>
internal sealed class UiGlyphOutline
{
    /// <summary>Alpha of each outline copy at a label's full opacity (of 255).</summary>
    public const int CopyAlpha = 220;
    private const int SheetWidth = 512;
    private const int Gap = 1;

    private readonly Dictionary<int, Rl.Rectangle> tiles = new();

    private UiGlyphOutline(int width) => Width = width;

    /// <summary>How far the copies are shifted, in pixels.</summary>
    public int Width { get; }

    /// <summary>The tiles' sheet (white, the outline in alpha), its size, and where it was put in the atlas.</summary>
    public byte[] Pixels { get; private set; } = [];
    public int SheetPixelsWide { get; private set; }
    public int SheetPixelsHigh { get; private set; }
    public int AtlasX { get; private set; }
    public int AtlasY { get; private set; }
    public bool InAtlas { get; private set; }

    public void PlaceInAtlas(int x, int y) { AtlasX = x; AtlasY = y; InAtlas = true; }

    public void ClearAtlas() => InAtlas = false;

    /// <summary>Outline width for a face of this pixel size, as the text drawer shifts its copies.</summary>
    public static int WidthFor(float pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize * 0.07f));

    /// <summary>The tile of a glyph (texels of the sheet), false for a glyph left out.</summary>
    public bool TryTile(int codepoint, out Rl.Rectangle tile) => tiles.TryGetValue(codepoint, out tile);

    /// <summary>
    /// Outlines of the given glyphs (codepoint and source rectangle in the face's RGBA pixels, padding included).
    /// </summary>
    public static UiGlyphOutline Build(int width, ReadOnlySpan<byte> face, int faceWidth, int faceHeight,
        IReadOnlyList<(int Codepoint, Rl.Rectangle Source)> glyphs)
    {
        var outline = new UiGlyphOutline(width);
        // Shelf packing: tiles left to right, a new row when one is full.
        var spots = new (int X, int Y, int W, int H, int Sx, int Sy)[glyphs.Count];
        int x = 0, y = 0, rowH = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var s = glyphs[i].Source;
            int sw = (int)s.Width, sh = (int)s.Height;
            int tw = sw + 2 * width, th = sh + 2 * width;
            if (sw <= 0 || sh <= 0 || tw > SheetWidth) { spots[i] = default; continue; }
            if (x + tw > SheetWidth) { y += rowH + Gap; x = 0; rowH = 0; }
            spots[i] = (x, y, tw, th, (int)s.X, (int)s.Y);
            x += tw + Gap;
            rowH = Math.Max(rowH, th);
        }
        int height = Math.Max(1, y + rowH);
        var pixels = new byte[SheetWidth * height * 4];
        for (int p = 0; p < pixels.Length; p += 4) { pixels[p] = 255; pixels[p + 1] = 255; pixels[p + 2] = 255; }

        const float k = CopyAlpha / 255f;
        Span<(int Dx, int Dy)> shifts = stackalloc (int, int)[8];
        int n = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) shifts[n++] = (dx * width, dy * width);

        for (int i = 0; i < glyphs.Count; i++)
        {
            var (tx0, ty0, tw, th, sx, sy) = spots[i];
            if (tw == 0) continue;
            int sw = tw - 2 * width, sh = th - 2 * width;
            for (int ty = 0; ty < th; ty++)
                for (int tx = 0; tx < tw; tx++)
                {
                    float keep = 1f;
                    foreach (var (dx, dy) in shifts)
                    {
                        // The copy drawn shifted by (dx, dy) shows this glyph texel here; outside its quad, nothing.
                        int qx = tx - width - dx, qy = ty - width - dy;
                        if ((uint)qx >= (uint)sw || (uint)qy >= (uint)sh) continue;
                        int fx = sx + qx, fy = sy + qy;
                        if ((uint)fx >= (uint)faceWidth || (uint)fy >= (uint)faceHeight) continue;
                        keep *= 1f - k * (face[(fy * faceWidth + fx) * 4 + 3] / 255f);
                    }
                    pixels[((ty0 + ty) * SheetWidth + tx0 + tx) * 4 + 3] = (byte)Math.Clamp(MathF.Round((1f - keep) * 255f), 0f, 255f);
                }
            outline.tiles[glyphs[i].Codepoint] = new Rl.Rectangle(tx0, ty0, tw, th);
        }
        outline.Pixels = pixels;
        outline.SheetPixelsWide = SheetWidth;
        outline.SheetPixelsHigh = height;
        return outline;
    }
}
