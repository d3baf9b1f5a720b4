using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// A colour and depth target smaller than the window that the 3D image is drawn into, then stretched over the
/// window with bilinear filtering. The dynamic render scale moves between a few sizes, so the last few targets are
/// kept: going back to a size drawn at lately takes no new target (making one stalls the frame it happens in).
/// </summary>
internal sealed class ScaledTarget : IDisposable
{
    private const int Kept = 3;
    // Most recently used first.
    private readonly List<Rl.RenderTexture2D> targets = new(Kept);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size to draw at for a window of the given size and a render scale.</summary>
    public static (int Width, int Height) SizeFor(int screenWidth, int screenHeight, float scale) =>
        (Math.Max(1, (int)MathF.Round(screenWidth * scale)), Math.Max(1, (int)MathF.Round(screenHeight * scale)));

    /// <summary>Makes sure the target has this size; false when the driver could not make one.</summary>
    public bool Ensure(int width, int height)
    {
        if (targets.Count > 0 && width == Width && height == Height) return true;
        int found = targets.FindIndex(t => t.Texture.Width == width && t.Texture.Height == height);
        Rl.RenderTexture2D target;
        if (found >= 0)
        {
            target = targets[found];
            targets.RemoveAt(found);
        }
        else
        {
            target = Rl.Raylib.LoadRenderTexture(width, height);
            if (target.Id == 0) return false;
            Rl.Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
            Rl.Raylib.SetTextureWrap(target.Texture, Rl.TextureWrap.Clamp);
            if (targets.Count == Kept)
            {
                Rl.Raylib.UnloadRenderTexture(targets[^1]);
                targets.RemoveAt(targets.Count - 1);
            }
        }
        targets.Insert(0, target);
        Width = width;
        Height = height;
        return true;
    }

    public void Begin()
    {
        Rl.Raylib.BeginTextureMode(targets[0]);
        Rl.Rlgl.Viewport(0, 0, Width, Height);
    }

    /// <summary>Ends drawing into the target and stretches it over the window (no blending: it covers every pixel).</summary>
    public void PresentTo(int screenWidth, int screenHeight)
    {
        Rl.Raylib.EndTextureMode();
        Rl.Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rl.Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first.
        Rl.Raylib.DrawTexturePro(targets[0].Texture, new Rl.Rectangle(0, 0, Width, -Height),
            new Rl.Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, Rl.Color.White);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var t in targets) Rl.Raylib.UnloadRenderTexture(t);
        targets.Clear();
        Width = Height = 0;
    }
}
