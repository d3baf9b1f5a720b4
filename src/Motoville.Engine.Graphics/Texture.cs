using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// An RGBA image on the CPU, 8 bits per channel, row 0 at the top. Every change bumps <see cref="Version"/>,
/// so the window backend uploads it again.
/// </summary>
public sealed class Texture
{
    public const int MaxSize = 8192;

    private readonly byte[] pixels;
    private TextureFilter filter = TextureFilter.Trilinear;
    private TextureWrap wrap = TextureWrap.Repeat;

    /// <exception cref="ArgumentOutOfRangeException">A side is not 1…<see cref="MaxSize"/>.</exception>
    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 1 || width > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), width, $"A texture is 1…{MaxSize} pixels wide.");
        if (height < 1 || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(height), height, $"A texture is 1…{MaxSize} pixels high.");
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }

    public TextureFilter Filter { get => filter; set { filter = value; Version++; } }
    public TextureWrap Wrap { get => wrap; set { wrap = value; Version++; } }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public Color4 GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color4.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color4 color)
    {
        Write(Offset(x, y), color);
        Version++;
    }

    /// <summary>Every pixel, row by row from the top.</summary>
    /// <exception cref="ArgumentException">The count is not width × height.</exception>
    public void SetPixels(ReadOnlySpan<Color4> colors)
    {
        if (colors.Length != Width * Height)
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height} colours, got {colors.Length}.", nameof(colors));
        for (int i = 0; i < colors.Length; i++) Write(i * 4, colors[i]);
        Version++;
    }

    /// <summary>Raw RGBA bytes, row by row from the top.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
            throw new ArgumentException($"Texture '{Name}' needs {pixels.Length} bytes, got {rgba.Length}.", nameof(rgba));
        rgba.CopyTo(pixels);
        Version++;
    }

    public void Fill(Color4 color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
        }
        Version++;
    }

    private void Write(int i, Color4 color)
    {
        var (r, g, b, a) = color.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' of {Width}×{Height}.");
        return (y * Width + x) * 4;
    }
}
