using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>One rasterised face at one pixel size, with the advance of every loaded glyph at hand.</summary>
internal sealed class UiFont
{
    private const int DirectRange = 0x180;
    private readonly float[] direct = new float[DirectRange];
    private readonly Dictionary<int, float> others = new();
    private readonly float fallbackAdvance;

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
        }
    }

    public Rl.Font Font { get; }
    public int PixelSize { get; }
    public bool Owned { get; }

    /// <summary>Size passed to the draw calls (the loaded base size, or a scaled one for the built-in font).</summary>
    public float DrawSize => Font.BaseSize * DrawScale;

    private float DrawScale { get; }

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
