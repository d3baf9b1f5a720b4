using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// One frame of UI as plain triangles in screen pixels, split into runs that share a texture and a clip. Filled in
/// managed arrays (no call into the window library per quad) and drawn a run at a time by <see cref="UiMeshPool"/>.
/// Shapes follow the window library's own tessellation, so the picture matches its immediate-mode calls.
/// </summary>
internal sealed class UiGeometry
{
    public struct Run
    {
        public Rl.Texture2D Texture;
        public bool Clipped;
        public int ClipX, ClipY, ClipWidth, ClipHeight;
        public int Start, Count;
        public int IndexStart, IndexCount;
    }

    /// <summary>Most vertices one run holds (its indices are 16 bits); no single shape comes near it.</summary>
    public const int MaxRunVertices = 65532;

    private Vector3[] positions = new Vector3[8192];
    private Vector2[] uvs = new Vector2[8192];
    private Rl.Color[] colors = new Rl.Color[8192];
    private ushort[] indices = new ushort[12288];
    private int indexCount;
    private Run[] runs = new Run[32];
    private int runCount;
    private int count;
    private Rl.Texture2D texture;
    private bool clipped;
    private int clipX, clipY, clipWidth, clipHeight;

    /// <summary>Where solid shapes sample their texture (a white texel) and the texture that holds it.</summary>
    public Rl.Texture2D ShapeTexture { get; private set; }
    private Vector2 shapeUv;

    public int RunCount => runCount;
    public ref readonly Run RunAt(int i) => ref runs[i];
    public int VertexCount => count;
    public ReadOnlySpan<Vector3> Positions(in Run r) => new(positions, r.Start, r.Count);
    public ReadOnlySpan<Vector2> Uvs(in Run r) => new(uvs, r.Start, r.Count);
    public ReadOnlySpan<Rl.Color> Colors(in Run r) => new(colors, r.Start, r.Count);
    public ReadOnlySpan<ushort> Indices(in Run r) => new(indices, r.IndexStart, r.IndexCount);

    /// <summary>Pixels the triangles from index <paramref name="fromIndex"/> on cover, overlaps counted each time: the fill a software renderer pays for.</summary>
    public double CoveredPixels(int fromIndex)
    {
        double area = 0;
        for (int r = 0; r < runCount; r++)
        {
            ref readonly var run = ref runs[r];
            int start = Math.Max(run.IndexStart, fromIndex);
            for (int k = start; k + 2 < run.IndexStart + run.IndexCount; k += 3)
            {
                var a = positions[run.Start + indices[k]];
                var b = positions[run.Start + indices[k + 1]];
                var c = positions[run.Start + indices[k + 2]];
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            }
        }
        return area;
    }

    /// <summary>Indices written so far this frame.</summary>
    public int IndexCount => indexCount;

    /// <summary>Empties the frame; shapes sample <paramref name="white"/> (pixels) of <paramref name="shapes"/>.</summary>
    public void Begin(Rl.Texture2D shapes, Rl.Rectangle white)
    {
        count = 0;
        indexCount = 0;
        runCount = 0;
        clipped = false;
        texture = default;
        ShapeTexture = shapes;
        shapeUv = shapes.Width > 0 && shapes.Height > 0
            ? new Vector2((white.X + white.Width * 0.5f) / shapes.Width, (white.Y + white.Height * 0.5f) / shapes.Height)
            : new Vector2(0.5f, 0.5f);
    }

    /// <summary>Clips what follows to a rectangle in window pixels (GL's bottom-up rows), or not at all.</summary>
    public void SetClip(bool on, int x, int y, int width, int height)
    {
        if (on == clipped && (!on || (x == clipX && y == clipY && width == clipWidth && height == clipHeight))) return;
        clipped = on;
        clipX = x; clipY = y; clipWidth = width; clipHeight = height;
        CloseRun();
    }

    private void Use(in Rl.Texture2D t)
    {
        if (runCount > 0 && t.Id == texture.Id) return;
        texture = t;
        CloseRun();
    }

    // Starts a new run at the current end; an empty run left open is reused.
    private void CloseRun()
    {
        if (runCount > 0 && runs[runCount - 1].Count == 0) runCount--;
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run
        {
            Texture = texture,
            Clipped = clipped,
            ClipX = clipX,
            ClipY = clipY,
            ClipWidth = clipWidth,
            ClipHeight = clipHeight,
            Start = count,
            Count = 0,
            IndexStart = indexCount,
            IndexCount = 0,
        };
    }

    // Room for n vertices and k indices in the open run; returns the first vertex, its number inside the run in base.
    private int Reserve(int n, int k, out int runBase)
    {
        if (runs[runCount - 1].Count + n > MaxRunVertices) CloseRun();
        if (indexCount + k > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + k));
        if (count + n > positions.Length)
        {
            int size = Math.Max(positions.Length * 2, count + n);
            Array.Resize(ref positions, size);
            Array.Resize(ref uvs, size);
            Array.Resize(ref colors, size);
        }
        int at = count;
        ref var run = ref runs[runCount - 1];
        runBase = run.Count;
        count += n;
        run.Count += n;
        indexCount += k;
        run.IndexCount += k;
        return at;
    }

    /// <summary>A quad with corners top-left, bottom-left, bottom-right, top-right, each with its uv and colour.</summary>
    public void Quad(in Rl.Texture2D t, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Rl.Color cTl, Rl.Color cBl, Rl.Color cBr, Rl.Color cTr)
    {
        Use(t);
        int i = Reserve(4, 6, out int b);
        Put(i, tl, uvTl, cTl); Put(i + 1, bl, uvBl, cBl); Put(i + 2, br, uvBr, cBr); Put(i + 3, tr, uvTr, cTr);
        int k = indexCount - 6;
        indices[k] = (ushort)b; indices[k + 1] = (ushort)(b + 1); indices[k + 2] = (ushort)(b + 2);
        indices[k + 3] = (ushort)b; indices[k + 4] = (ushort)(b + 2); indices[k + 5] = (ushort)(b + 3);
    }

    private void Put(int i, Vector2 p, Vector2 uv, Rl.Color c)
    {
        positions[i] = new Vector3(p, 0f);
        uvs[i] = uv;
        colors[i] = c;
    }

    /// <summary>A textured rectangle: <paramref name="source"/> in texels of <paramref name="t"/>.</summary>
    public void Texture(in Rl.Texture2D t, Rl.Rectangle source, Rl.Rectangle dest, Rl.Color color)
    {
        float w = t.Width > 0 ? t.Width : 1f, h = t.Height > 0 ? t.Height : 1f;
        float u0 = source.X / w, v0 = source.Y / h, u1 = (source.X + source.Width) / w, v1 = (source.Y + source.Height) / h;
        var tl = new Vector2(dest.X, dest.Y);
        var br = new Vector2(dest.X + dest.Width, dest.Y + dest.Height);
        Quad(t, tl, new Vector2(tl.X, br.Y), br, new Vector2(br.X, tl.Y),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color, color, color, color);
    }

    public void Rectangle(Rl.Rectangle r, Rl.Color color) => Gradient(r, color, color, color, color);

    /// <summary>A rectangle with a colour per corner.</summary>
    public void Gradient(Rl.Rectangle r, Rl.Color topLeft, Rl.Color bottomLeft, Rl.Color bottomRight, Rl.Color topRight)
    {
        var uv = shapeUv;
        Quad(ShapeTexture, new Vector2(r.X, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height),
            new Vector2(r.X + r.Width, r.Y), uv, uv, uv, uv, topLeft, bottomLeft, bottomRight, topRight);
    }

    // A quarter-circle fan of `segments` triangles from `degrees` on: the centre and the rim's points shared.
    private void Fan(Vector2 center, float degrees, float step, int segments, float radius, Rl.Color color)
    {
        Use(ShapeTexture);
        int i = Reserve(segments + 2, segments * 3, out int b);
        Put(i, center, shapeUv, color);
        for (int s = 0; s <= segments; s++) Put(i + 1 + s, center + Polar(degrees + step * s, radius), shapeUv, color);
        int k = indexCount - segments * 3;
        for (int s = 0; s < segments; s++)
        {
            indices[k++] = (ushort)b;
            indices[k++] = (ushort)(b + 2 + s);
            indices[k++] = (ushort)(b + 1 + s);
        }
    }

    // A quarter ring between two radii, two triangles a segment, its points shared.
    private void Arc(Vector2 center, float degrees, float step, int segments, float inner, float outer, Rl.Color color)
    {
        Use(ShapeTexture);
        int n = segments + 1;
        int i = Reserve(n * 2, segments * 6, out int b);
        for (int s = 0; s < n; s++)
        {
            Put(i + s, center + Polar(degrees + step * s, outer), shapeUv, color);
            Put(i + n + s, center + Polar(degrees + step * s, inner), shapeUv, color);
        }
        int k = indexCount - segments * 6;
        for (int s = 0; s < segments; s++)
        {
            int o0 = b + s, o1 = b + s + 1, i0 = b + n + s, i1 = b + n + s + 1;
            indices[k++] = (ushort)o0; indices[k++] = (ushort)o1; indices[k++] = (ushort)i0;
            indices[k++] = (ushort)o1; indices[k++] = (ushort)i1; indices[k++] = (ushort)i0;
        }
    }

    private static readonly float[] CornerAngles = [180f, 270f, 0f, 90f];

    /// <summary>A filled rectangle with round corners; <paramref name="roundness"/> 0..1 of the shorter side.</summary>
    public void Rounded(Rl.Rectangle r, float roundness, int segments, Rl.Color color)
    {
        if (roundness <= 0f || r.Width < 1f || r.Height < 1f) { Rectangle(r, color); return; }
        float radius = MathF.Min(r.Width, r.Height) * MathF.Min(roundness, 1f) * 0.5f;
        if (radius <= 0f) return;
        float step = 90f / segments;
        Span<Vector2> centers =
        [
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        ];
        for (int k = 0; k < 4; k++) Fan(centers[k], CornerAngles[k], step, segments, radius, color);
        // Top, right, bottom and left bands, then the middle.
        Rectangle(new Rl.Rectangle(r.X + radius, r.Y, r.Width - 2f * radius, radius), color);
        Rectangle(new Rl.Rectangle(r.X + r.Width - radius, r.Y + radius, radius, r.Height - 2f * radius), color);
        Rectangle(new Rl.Rectangle(r.X + radius, r.Y + r.Height - radius, r.Width - 2f * radius, radius), color);
        Rectangle(new Rl.Rectangle(r.X, r.Y + radius, radius, r.Height - 2f * radius), color);
        Rectangle(new Rl.Rectangle(r.X + radius, r.Y + radius, r.Width - 2f * radius, r.Height - 2f * radius), color);
    }

    /// <summary>
    /// What <see cref="Rounded"/> draws outside its middle column (the four corners and the left and right bands),
    /// so a caller can draw the column itself in pieces; returns the corner radius (0 when no corners are drawn and
    /// the column is the whole rectangle).
    /// </summary>
    public float RoundedSides(Rl.Rectangle r, float roundness, int segments, Rl.Color color)
    {
        if (roundness <= 0f || r.Width < 1f || r.Height < 1f) return 0f;
        float radius = MathF.Min(r.Width, r.Height) * MathF.Min(roundness, 1f) * 0.5f;
        if (radius <= 0f) return 0f;
        float step = 90f / segments;
        Span<Vector2> centers =
        [
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        ];
        for (int k = 0; k < 4; k++) Fan(centers[k], CornerAngles[k], step, segments, radius, color);
        Rectangle(new Rl.Rectangle(r.X + r.Width - radius, r.Y + radius, radius, r.Height - 2f * radius), color);
        Rectangle(new Rl.Rectangle(r.X, r.Y + radius, radius, r.Height - 2f * radius), color);
        return radius;
    }

    /// <summary>A frame of <paramref name="thickness"/> inside <paramref name="r"/> (square corners).</summary>
    public void Frame(Rl.Rectangle r, float thickness, Rl.Color color)
    {
        if (thickness > r.Width || thickness > r.Height) thickness = MathF.Min(r.Width, r.Height) * 0.5f;
        Rectangle(new Rl.Rectangle(r.X, r.Y, r.Width, thickness), color);
        Rectangle(new Rl.Rectangle(r.X, r.Y + r.Height - thickness, r.Width, thickness), color);
        Rectangle(new Rl.Rectangle(r.X, r.Y + thickness, thickness, r.Height - thickness * 2f), color);
        Rectangle(new Rl.Rectangle(r.X + r.Width - thickness, r.Y + thickness, thickness, r.Height - thickness * 2f), color);
    }

    /// <summary>A ring of <paramref name="thickness"/> around the outside of a round-cornered <paramref name="r"/>.</summary>
    public void RoundedFrame(Rl.Rectangle r, float roundness, int segments, float thickness, Rl.Color color)
    {
        thickness = MathF.Max(0f, thickness);
        if (roundness <= 0f)
        {
            Frame(new Rl.Rectangle(r.X - thickness, r.Y - thickness, r.Width + 2f * thickness, r.Height + 2f * thickness), thickness, color);
            return;
        }
        float radius = MathF.Min(r.Width, r.Height) * MathF.Min(roundness, 1f) * 0.5f;
        if (radius <= 0f) return;
        float step = 90f / segments;
        float outer = radius + thickness;
        Span<Vector2> centers =
        [
            new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius),
        ];
        for (int k = 0; k < 4; k++) Arc(centers[k], CornerAngles[k], step, segments, radius, outer, color);
        Rectangle(new Rl.Rectangle(r.X + radius, r.Y - thickness, r.Width - 2f * radius, thickness), color);
        Rectangle(new Rl.Rectangle(r.X + r.Width, r.Y + radius, thickness, r.Height - 2f * radius), color);
        Rectangle(new Rl.Rectangle(r.X + radius, r.Y + r.Height, r.Width - 2f * radius, thickness), color);
        Rectangle(new Rl.Rectangle(r.X - thickness, r.Y + radius, thickness, r.Height - 2f * radius), color);
    }

    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
    }
}
