using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// A colour and depth target smaller than the window that the 3D image is drawn into, then stretched over the
/// window with bilinear filtering. Remade only when the wanted size changes.
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private Rl.RenderTexture2D target;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size to draw at for a window of the given size and a render scale.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));

    /// <summary>Makes sure the target has this size; false when the driver could not make one.</summary>
    public bool Ensure(int width, int height)
    {
        if (width == Width && height == Height && target.Id != 0) return true;
        Release();
        target = Rl.Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return false;
        Rl.Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(target.Texture, Rl.TextureWrap.Clamp);
        Width = width;
        Height = height;
        return true;
    }

    public void Begin()
    {
        Rl.Raylib.BeginTextureMode(target);
        Rl.Rlgl.Viewport(0, 0, Width, Height);
    }

    /// <summary>Ends drawing into the target and stretches it over the window (no blending: it covers every pixel).</summary>
    public void PresentTo(int screenWidth, int screenHeight)
    {
        Rl.Raylib.EndTextureMode();
        Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rl.Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Rl.Raylib.DrawTexturePro(target.Texture, new Rl.Rectangle(0, 0, Width, -Height),
            new Rl.Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Rl.Color.White);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    private void Release()
    {
        if (target.Id != 0) Rl.Raylib.UnloadRenderTexture(target);
        target = default;
        Width = Height = 0;
    }

    public void Dispose() => Release();
}
