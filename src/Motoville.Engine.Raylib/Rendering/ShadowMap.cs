using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>A depth-only render target seen from the sun.</summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        uint fbo = Rl.Rlgl.LoadFramebuffer();
        uint depth = Rl.Rlgl.LoadTextureDepth(size, size, false);
        Rl.Rlgl.FramebufferAttach(fbo, depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rl.Rlgl.FramebufferComplete(fbo);
        Target = new Rl.RenderTexture2D
        {
            Id = fbo,
            Texture = new Rl.Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Rl.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (Rl.PixelFormat)19 },
        };
        // Outside the map counts as lit.
        Rl.Rlgl.TextureParameters(depth, 0x2802, 0x812F); // wrap s: clamp to edge
        Rl.Rlgl.TextureParameters(depth, 0x2803, 0x812F); // wrap t
    }

    public int Size { get; }
    public bool Valid { get; }
    public Rl.RenderTexture2D Target { get; }
    public uint DepthTextureId => Target.Depth.Id;

    public void Dispose()
    {
        // Also deletes the attached depth texture.
        Rl.Rlgl.UnloadFramebuffer(Target.Id);
    }
}
