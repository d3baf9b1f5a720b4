/*
 * Loads one font in the constructor and copies its glyph rectangles and metrics into tables
 * indexed by character code. Rect, Glyph and Advance all go through Slot, so a char outside 32–255
 * reads the '?' entry instead of running past the arrays. The constructor uploads textures, so the
 * window must be open before it runs.
 */
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// The glyph atlas for world-space text: a system sans-serif font rasterised for Latin-1, or the window
/// library's built-in font when none is installed. Glyph metrics are copied into tables once.
/// </summary>
internal sealed class WorldFont : IDisposable
{
    private static readonly string[] candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly Rl.Rectangle[] rects = new Rl.Rectangle[256];
    private readonly Rl.GlyphInfo[] glyphs = new Rl.GlyphInfo[256];
    private readonly bool owned;

    public WorldFont(int rasterSize = 64)
    {
        string? path = Array.Find(candidates, File.Exists);
        if (path is not null)
        {
            // 224 codes starting at 32 end at 255, the same range the tables are filled for below.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            Font = Rl.Raylib.LoadFontEx(path, rasterSize, codepoints, codepoints.Length);
            // Marks the font as this object's to unload; the built-in font belongs to the window
            // library and must outlive Dispose.
            owned = Font.Texture.Id != 0;
        }
        if (!owned) Font = Rl.Raylib.GetFontDefault();
        var tex = Font.Texture;
        Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        // The texture is a struct, so the mipmap count written to the local copy reaches Font only
        // by storing it back.
        Font = Font with { Texture = tex };
        for (int c = 32; c < 256; c++)
        {
            rects[c] = Rl.Raylib.GetGlyphAtlasRec(Font, c);
            glyphs[c] = Rl.Raylib.GetGlyphInfo(Font, c);
        }
    }

    public Rl.Font Font { get; private set; }
    public int BaseSize => Font.BaseSize;
    public Rl.Texture2D Texture => Font.Texture;

    /// <summary>Characters outside Latin-1 draw as '?'.</summary>
    public static int Slot(char c) => c >= 32 && c < 256 ? c : '?';

    public Rl.Rectangle Rect(char c) => rects[Slot(c)];
    public Rl.GlyphInfo Glyph(char c) => glyphs[Slot(c)];

    public float Advance(char c)
    {
        int s = Slot(c);
        // A zero advance means the font gives none, so the glyph's atlas width stands in.
        return glyphs[s].AdvanceX != 0 ? glyphs[s].AdvanceX : rects[s].Width;
    }

    public void Dispose()
    {
        if (owned) Rl.Raylib.UnloadFont(Font);
    }
}
