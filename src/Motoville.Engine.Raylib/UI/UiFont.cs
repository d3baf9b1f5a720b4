using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>One rasterised face at one pixel size, with the advance of every loaded glyph at hand.</summary>
internal sealed class UiFont
{
    private const int DirectRange = 0x180;
    private readonly float[] direct = new float[DirectRange];
    private readonly Dictionary<int, float> others = new();
    private readonly Glyph[] directGlyphs = new Glyph[DirectRange];
    private readonly Dictionary<int, Glyph> otherGlyphs = new();
    private int atlasX, atlasY;

    /// <summary>Where a glyph sits in this face's own texture (padding included) and how far it is drawn from the pen.</summary>
    private struct Glyph
    {
        public bool Known;
        public Rl.Rectangle Source;
        public Vector2 Offset;
    }
    private readonly float fallbackAdvance;
    private readonly List<(int Codepoint, Rl.Rectangle Source)> listed = new();

    public UiFont(Rl.Font font, int pixelSize, bool owned, ReadOnlySpan<int> codepoints)
    {
        Font = font;
        PixelSize = pixelSize;
        Owned = owned;
        // The built-in font is one small bitmap drawn scaled; advances scale with it.
        float scale = font.BaseSize > 0 ? (float)pixelSize / font.BaseSize : 1f;
        DrawScale = scale;
        fallbackAdvance = Measure(font, '?', scale);
        for (int i = 0; i < DirectRange; i++) direct[i] = -1f;
        foreach (int cp in codepoints)
        {
            float a = Measure(font, cp, scale);
            if (cp < DirectRange) direct[cp] = a; else others[cp] = a;
            var g = Locate(font, cp);
            if (cp < DirectRange) directGlyphs[cp] = g; else otherGlyphs[cp] = g;
            listed.Add((cp, g.Source));
        }
    }

    public Rl.Font Font { get; }
    public int PixelSize { get; }
    public bool Owned { get; }

    /// <summary>Size passed to the draw calls (the loaded base size, or a scaled one for the built-in font).</summary>
    public float DrawSize => Font.BaseSize * DrawScale;

    private float DrawScale { get; }

    /// <summary>True once the face has been copied into the shared atlas.</summary>
    public bool InAtlas { get; private set; }

    public void PlaceInAtlas(int x, int y) { atlasX = x; atlasY = y; InAtlas = true; }

    public void ClearAtlas()
    {
        InAtlas = false;
        Outline?.ClearAtlas();
    }

    /// <summary>This face's outlines in one tile per glyph, once an outlined label asked for them.</summary>
    public UiGlyphOutline? Outline { get; private set; }

    /// <summary>An outlined label asked for the tiles; the atlas makes them when it is next rebuilt.</summary>
    public bool OutlinePending { get; private set; }

    /// <summary>Largest face given outline tiles: a sheet grows with the square of the size.</summary>
    public const int MaxOutlinedSize = 64;

    /// <summary>Asks for the outline tiles (faces drawn at their own size only: a scaled face's texels are not pixels).</summary>
    public void RequestOutline()
    {
        if (Outline is null && Owned && DrawScale == 1f && PixelSize <= MaxOutlinedSize) OutlinePending = true;
    }

    /// <summary>Makes the outline tiles from this face's RGBA pixels.</summary>
    public void BuildOutline(ReadOnlySpan<byte> face, int width, int height)
    {
        Outline = UiGlyphOutline.Build(UiGlyphOutline.WidthFor(PixelSize), face, width, height, listed);
        OutlinePending = false;
    }

    /// <summary>
    /// Draws a glyph's whole outline (its eight shifted copies) as one quad from the atlas; false when the tiles are
    /// not there or the glyph has none, and the caller draws the copies.
    /// </summary>
    public bool DrawOutlineGlyph(UiGeometry geometry, in Rl.Texture2D atlas, int codepoint, Vector2 pos, Rl.Color color)
    {
        if (!InAtlas || Outline is not { InAtlas: true } outline || !outline.TryTile(codepoint, out var tile)) return false;
        Glyph g;
        if ((uint)codepoint < DirectRange) g = directGlyphs[codepoint];
        else if (!otherGlyphs.TryGetValue(codepoint, out g)) return false;
        if (!g.Known) return false;
        int w = outline.Width;
        var src = new Rl.Rectangle(tile.X + outline.AtlasX, tile.Y + outline.AtlasY, tile.Width, tile.Height);
        var dst = new Rl.Rectangle(pos.X + g.Offset.X - w, pos.Y + g.Offset.Y - w, tile.Width, tile.Height);
        geometry.Texture(atlas, src, dst, color);
        return true;
    }

    /// <summary>Draws one glyph exactly where the stock codepoint call would, from the shared atlas when it holds this face.</summary>
    public void DrawGlyph(UiGeometry geometry, in Rl.Texture2D atlas, int codepoint, Vector2 pos, Rl.Color color)
    {
        // A face left out of the atlas is drawn from its own texture.
        var texture = InAtlas ? atlas : Font.Texture;
        int ox = InAtlas ? atlasX : 0, oy = InAtlas ? atlasY : 0;
        Glyph g;
        if ((uint)codepoint < DirectRange) g = directGlyphs[codepoint];
        else if (!otherGlyphs.TryGetValue(codepoint, out g)) g = default;
        if (!g.Known) g = Locate(Font, codepoint);
        float scale = DrawSize / Font.BaseSize;
        var src = new Rl.Rectangle(g.Source.X + ox, g.Source.Y + oy, g.Source.Width, g.Source.Height);
        var dst = new Rl.Rectangle(pos.X + g.Offset.X * scale, pos.Y + g.Offset.Y * scale, g.Source.Width * scale, g.Source.Height * scale);
        geometry.Texture(texture, src, dst, color);
    }

    private static Glyph Locate(Rl.Font font, int codepoint)
    {
        var rec = Rl.Raylib.GetGlyphAtlasRec(font, codepoint);
        var info = Rl.Raylib.GetGlyphInfo(font, codepoint);
        // The atlas keeps a few empty texels round each glyph; one is all bilinear sampling reaches, and the rest
        // would only be shaded and blended as empty pixels (an outlined label draws each glyph nine times).
        float pad = MathF.Min(font.GlyphPadding, 1f);
        return new Glyph
        {
            Known = true,
            Source = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad),
            Offset = new Vector2(info.OffsetX - pad, info.OffsetY - pad),
        };
    }

    public float Advance(int codepoint)
    {
        if (codepoint == 0x200B) return 0f;
        if ((uint)codepoint < DirectRange)
        {
            float a = direct[codepoint];
            return a >= 0f ? a : fallbackAdvance;
        }
        return others.TryGetValue(codepoint, out var v) ? v : fallbackAdvance;
    }

    private static float Measure(Rl.Font font, int codepoint, float scale)
    {
        var info = Rl.Raylib.GetGlyphInfo(font, codepoint);
        float advance = info.AdvanceX;
        if (advance <= 0f) advance = Rl.Raylib.GetGlyphAtlasRec(font, Rl.Raylib.GetGlyphIndex(font, codepoint)).Width;
        return advance * scale;
    }
}
