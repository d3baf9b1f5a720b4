using Motoville.Engine.Logging;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// The UI's fonts, rasterised on demand at each pixel size the screen needs (crisper than scaling one atlas).
/// Loads the bundled DejaVu Sans from the output folder, then the system's copy, and otherwise falls back to the
/// built-in bitmap font (ASCII only) with a log line.
/// </summary>
internal sealed class UiFontSet : IDisposable
{
    private const int MaxCached = 40;
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<int, UiFont> cache = new();
    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Dictionary<int, UiFont> builtIns = new();
    private readonly UiFontAtlas atlas = new();
    private bool atlasStale;

    public UiFontSet(GameLog log)
    {
        regularPath = Locate("DejaVuSans.ttf");
        boldPath = Locate("DejaVuSans-Bold.ttf") ?? regularPath;
        if (regularPath is null)
            log.Warning("UI font DejaVuSans.ttf not found next to the program or in the system fonts; using the built-in font (no accented letters).");
    }

    public bool HasTrueType => regularPath is not null;

    /// <summary>The shared glyph texture, brought up to date with the faces loaded so far (rebuilt only after a load).</summary>
    public UiFontAtlas Atlas
    {
        get
        {
            if (!atlasStale)
                foreach (var f in cache.Values)
                    if (f.OutlinePending) { atlasStale = true; break; }
            if (atlasStale) { atlasStale = false; atlas.Rebuild(cache.Values); }
            return atlas;
        }
    }

    public UiFont Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, 200);
        int key = size * 2 + (bold ? 1 : 0);
        if (cache.TryGetValue(key, out var font)) return font;
        string? path = bold ? boldPath : regularPath;
        if (path is null || cache.Count >= MaxCached) return Nearest(size, bold) ?? BuiltIn(size);
        var loaded = Rl.Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (loaded.GlyphCount == 0) return Nearest(size, bold) ?? BuiltIn(size);
        Rl.Raylib.SetTextureFilter(loaded.Texture, Rl.TextureFilter.Bilinear);
        font = new UiFont(loaded, size, true, Codepoints);
        cache[key] = font;
        atlasStale = true;
        return font;
    }

    private UiFont? Nearest(int size, bool bold)
    {
        UiFont? best = null;
        foreach (var (key, f) in cache)
        {
            if ((key & 1) != (bold ? 1 : 0)) continue;
            if (best is null || Math.Abs(f.PixelSize - size) < Math.Abs(best.PixelSize - size)) best = f;
        }
        return best;
    }

    private UiFont BuiltIn(int size)
    {
        // The fallback bitmap is drawn scaled; only its advances differ per size.
        if (!builtIns.TryGetValue(size, out var f))
            builtIns[size] = f = new UiFont(Rl.Raylib.GetFontDefault(), size, false, Codepoints.AsSpan(0, 95));
        return f;
    }

    private static string? Locate(string file)
    {
        string[] candidates =
        [
            Path.Combine(AppContext.BaseDirectory, "UI", "Fonts", file),
            Path.Combine(AppContext.BaseDirectory, "Fonts", file),
            Path.Combine("/usr/share/fonts/truetype/dejavu", file),
            Path.Combine("/usr/share/fonts/TTF", file),
            Path.Combine("/usr/share/fonts/dejavu", file),
        ];
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        int[] extra =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x21BB, 0x25B2, 0x25B6, 0x25BC, 0x25BE, 0x25C0, 0x25B8,
            0x2713, 0x2715, 0x2605, 0x2699, 0x25CF,
        ];
        list.AddRange(extra);
        return list.ToArray();
    }

    public void Dispose()
    {
        atlas.Dispose();
        foreach (var f in cache.Values) if (f.Owned) Rl.Raylib.UnloadFont(f.Font);
        cache.Clear();
    }
}
