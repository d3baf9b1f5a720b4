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

    /// <summary>Packs the faces into rows; leaves them on their own textures if they do not fit.</summary>
    public void Rebuild(IReadOnlyCollection<UiFont> fonts)
    {
        Release();
        foreach (var f in fonts) f.ClearAtlas();
        int x = WhiteSize + Gap, y = 0, rowH = WhiteSize, width = x;
        Span<(int X, int Y)> spots = fonts.Count <= 64 ? stackalloc (int, int)[fonts.Count] : new (int, int)[fonts.Count];
        int i = 0;
        foreach (var f in fonts)
        {
            int w = f.Font.Texture.Width, h = f.Font.Texture.Height;
            if (w + Gap > MaxWidth) return;
            if (x + w > MaxWidth) { y += rowH + Gap; x = 0; rowH = 0; }
            spots[i++] = (x, y);
            x += w + Gap;
            rowH = Math.Max(rowH, h);
            width = Math.Max(width, x);
        }
        int height = y + rowH;
        if (height > MaxHeight) return;

        // Clear texels are white with no alpha, as in the faces' own atlases, so filtered edges keep their colour.
        var image = Rl.Raylib.GenImageColor(width, height, new Rl.Color((byte)255, (byte)255, (byte)255, (byte)0));
        Rl.Raylib.ImageDrawRectangle(ref image, 0, 0, WhiteSize, WhiteSize, Rl.Color.White);
        Texture = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        Rl.Raylib.SetTextureFilter(Texture, Rl.TextureFilter.Bilinear);

        i = 0;
        foreach (var f in fonts)
        {
            var spot = spots[i++];
            var face = Rl.Raylib.LoadImageFromTexture(f.Font.Texture);
            Rl.Raylib.ImageFormat(ref face, Rl.PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[face.Width * face.Height * 4];
            // Image starts with its pixel pointer.
            Marshal.Copy(Unsafe.As<Rl.Image, IntPtr>(ref face), pixels, 0, pixels.Length);
            Rl.Raylib.UpdateTextureRec(Texture, new Rl.Rectangle(spot.X, spot.Y, face.Width, face.Height), pixels);
            Rl.Raylib.UnloadImage(face);
            f.PlaceInAtlas(spot.X, spot.Y);
        }
        Ready = true;
    }

    private void Release()
    {
        if (Texture.Id != 0) Rl.Raylib.UnloadTexture(Texture);
        Texture = default;
        Ready = false;
    }

    public void Dispose() => Release();
}
