using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// One texture holding every loaded face's glyphs plus a small white patch for shapes. With shapes and text on
/// the same texture a whole canvas goes out in a handful of draw calls instead of one per font switch, which is
/// what the UI's cost is made of on software GL. Rebuilt only when a new face is loaded.
/// </summary>
internal sealed class UiFontAtlas : IDisposable
{
    private const int MaxWidth = 4096;
    private const int MaxHeight = 8192;
    private const int Gap = 4;
    private const int WhiteSize = 4;

    public Rl.Texture2D Texture { get; private set; }
    public bool Ready { get; private set; }

    /// <summary>Source rectangle inside the white patch, inset so filtering never reaches a neighbour.</summary>
    public static Rl.Rectangle White => new(1f, 1f, WhiteSize - 2f, WhiteSize - 2f);

    /// <summary>Packs the faces (and the outline tiles asked for) into rows; leaves them on their own textures if they do not fit.</summary>
    public void Rebuild(IReadOnlyCollection<UiFont> fonts)
    {
        Release();
        foreach (var f in fonts)
        {
            f.ClearAtlas();
            if (!f.OutlinePending) continue;
            var image = Rl.Raylib.LoadImageFromTexture(f.Font.Texture);
            f.BuildOutline(Pixels(ref image), image.Width, image.Height);
            Rl.Raylib.UnloadImage(image);
        }

        // Each face, then its outline sheet when it has one; when the outlines do not fit, the faces go in alone
        // (outlined labels then draw their copies).
        var sheets = Sheets(fonts, withOutlines: true);
        var packed = Pack(sheets);
        if (packed is null)
        {
            sheets = Sheets(fonts, withOutlines: false);
            packed = Pack(sheets);
            if (packed is null) return;
        }
        var (spots, width, height) = packed.Value;

        // Clear texels are white with no alpha, as in the faces' own atlases, so filtered edges keep their colour.
        var blank = Rl.Raylib.GenImageColor(width, height, new Rl.Color((byte)255, (byte)255, (byte)255, (byte)0));
        Rl.Raylib.ImageDrawRectangle(ref blank, 0, 0, WhiteSize, WhiteSize, Rl.Color.White);
        Texture = Rl.Raylib.LoadTextureFromImage(blank);
        Rl.Raylib.UnloadImage(blank);
        Rl.Raylib.SetTextureFilter(Texture, Rl.TextureFilter.Bilinear);

        for (int i = 0; i < sheets.Count; i++)
        {
            var (f, isOutline, w, h) = sheets[i];
            var spot = spots[i];
            if (isOutline)
            {
                Rl.Raylib.UpdateTextureRec(Texture, new Rl.Rectangle(spot.X, spot.Y, w, h), f.Outline!.Pixels);
                f.Outline.PlaceInAtlas(spot.X, spot.Y);
                continue;
            }
            var face = Rl.Raylib.LoadImageFromTexture(f.Font.Texture);
            var pixels = Pixels(ref face);
            Rl.Raylib.UpdateTextureRec(Texture, new Rl.Rectangle(spot.X, spot.Y, face.Width, face.Height), pixels);
            Rl.Raylib.UnloadImage(face);
            f.PlaceInAtlas(spot.X, spot.Y);
        }
        Ready = true;
    }

    private static List<(UiFont Font, bool Outline, int W, int H)> Sheets(IReadOnlyCollection<UiFont> fonts, bool withOutlines)
    {
        var sheets = new List<(UiFont Font, bool Outline, int W, int H)>(fonts.Count * 2);
        foreach (var f in fonts)
        {
            sheets.Add((f, false, f.Font.Texture.Width, f.Font.Texture.Height));
            if (withOutlines && f.Outline is { } o) sheets.Add((f, true, o.SheetPixelsWide, o.SheetPixelsHigh));
        }
        return sheets;
    }

    // Rows left to right after the white patch; null when they do not fit the largest atlas.
    private static ((int X, int Y)[] Spots, int Width, int Height)? Pack(List<(UiFont Font, bool Outline, int W, int H)> sheets)
    {
        int x = WhiteSize + Gap, y = 0, rowH = WhiteSize, width = x;
        var spots = new (int X, int Y)[sheets.Count];
        for (int i = 0; i < sheets.Count; i++)
        {
            var (_, _, w, h) = sheets[i];
            if (w + Gap > MaxWidth) return null;
            if (x + w > MaxWidth) { y += rowH + Gap; x = 0; rowH = 0; }
            spots[i] = (x, y);
            x += w + Gap;
            rowH = Math.Max(rowH, h);
            width = Math.Max(width, x);
        }
        int height = y + rowH;
        return height > MaxHeight ? null : (spots, width, height);
    }

    // The image's pixels as RGBA bytes (the image is converted in place).
    private static byte[] Pixels(ref Rl.Image image)
    {
        Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[image.Width * image.Height * 4];
        // Image starts with its pixel pointer.
        Marshal.Copy(Unsafe.As<Rl.Image, IntPtr>(ref image), pixels, 0, pixels.Length);
        return pixels;
    }

    private void Release()
    {
        if (Texture.Id != 0) Rl.Raylib.UnloadTexture(Texture);
        Texture = default;
        Ready = false;
    }

    public void Dispose() => Release();
}
