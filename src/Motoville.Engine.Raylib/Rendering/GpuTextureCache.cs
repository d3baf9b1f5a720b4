/*
 * Keeps one GPU texture per source texture, created by Get on first request and refreshed when the
 * version differs. Create and the refresh path both end in ApplySampling, which may add mipmaps,
 * and Measure must run after it because the byte total depends on the mipmap count. Get stamps
 * each entry with the frame, and Sweep unloads those left idle too long.
 */
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>GPU copies of <see cref="Texture"/>s, uploaded again when a texture's version changes, dropped when unused for a while.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Rl.Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
        public long Bytes;
    }

    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> sweep = new();

    public int Count => entries.Count;

    /// <summary>Bytes the cached textures hold on the GPU (RGBA, with their mipmaps).</summary>
    public long Bytes { get; private set; }

    public Rl.Texture2D Get(Texture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Create(texture), Version = texture.Version };
            entries.Add(texture, e);
            Measure(e);
        }
        else if (e.Version != texture.Version)
        {
            // Same size: pixels are overwritten in place and the GPU texture is kept. Sampling is
            // reapplied because the update writes the base level alone, leaving mipmaps stale, and
            // the filter or wrap may have changed.
            if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
            {
                Rl.Raylib.UpdateTexture(e.Gpu, texture.Pixels);
                ApplySampling(ref e.Gpu, texture);
            }
            else
            {
                Rl.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Create(texture);
            }
            Measure(e);
            e.Version = texture.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Releases textures no renderer has used for <paramref name="unusedFrames"/> frames.</summary>
    public void Sweep(long frame, long unusedFrames)
    {
        sweep.Clear();
        foreach (var kv in entries) if (frame - kv.Value.LastUsedFrame > unusedFrames) sweep.Add(kv.Key);
        foreach (var t in sweep)
        {
            Rl.Raylib.UnloadTexture(entries[t].Gpu);
            Bytes -= entries[t].Bytes;
            entries.Remove(t);
        }
    }

    /// <summary>
    /// Adds the difference from the entry's last measure, which starts at 0, so it serves new and
    /// changed entries alike. A full mipmap chain adds about a third: 256 x 256 is 262144 bytes, or
    /// 349525 with mipmaps.
    /// </summary>
    private void Measure(Entry e)
    {
        long bytes = (long)e.Gpu.Width * e.Gpu.Height * 4;
        if (e.Gpu.Mipmaps > 1) bytes = bytes * 4 / 3;
        Bytes += bytes - e.Bytes;
        e.Bytes = bytes;
    }

    private static Rl.Texture2D Create(Texture texture)
    {
        // The white image just allocates an RGBA texture of the right size; the real pixels follow
        // through UpdateTexture.
        var image = Rl.Raylib.GenImageColor(texture.Width, texture.Height, new Rl.Color(255, 255, 255, 255));
        var gpu = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        Rl.Raylib.UpdateTexture(gpu, texture.Pixels);
        ApplySampling(ref gpu, texture);
        return gpu;
    }

    /// <summary>
    /// Taken by reference because generating mipmaps updates the struct's mipmap count, which
    /// Measure reads.
    /// </summary>
    private static void ApplySampling(ref Rl.Texture2D gpu, Texture texture)
    {
        // A power of two shares no bits with itself minus one: 64 & 63 is 0, but 96 & 95 is 64, so
        // a 96-wide trilinear texture falls back to bilinear without mipmaps.
        bool pow2 = (texture.Width & (texture.Width - 1)) == 0 && (texture.Height & (texture.Height - 1)) == 0;
        if (texture.Filter == Graphics.TextureFilter.Trilinear && pow2 && texture.Width > 1)
        {
            Rl.Raylib.GenTextureMipmaps(ref gpu);
            Rl.Raylib.SetTextureFilter(gpu, Rl.TextureFilter.Trilinear);
        }
        else
        {
            Rl.Raylib.SetTextureFilter(gpu, texture.Filter == Graphics.TextureFilter.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear);
        }
        Rl.Raylib.SetTextureWrap(gpu, texture.Wrap == Graphics.TextureWrap.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Rl.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
        Bytes = 0;
    }
}
