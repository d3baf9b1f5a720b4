/*
 * Builds quads on the CPU for blob shadows, trails, particles and world-space text and draws them
 * with the sprite program. SetSpriteFrameUniforms must run first in a frame, as it stores the
 * camera axes and position the drawing methods read. Each drawing method then follows one cycle:
 * BeginSprites sets tint and blend, AddQuad fills the shared quad batch and FlushSprites draws it.
 * Quads are drawn with the state in force at the flush, so a batch has to be flushed before the
 * next BeginSprites. Render turns depth writes off beforehand, so the order of drawing decides
 * which blended quad covers another.
 */
using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

// Particles, trails and world-space text: camera-facing or flat quads batched on the CPU.
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Comparing b with a reverses the order: depth 20 comes before depth 5, so nearer emitters
    /// blend over farther ones.
    /// </summary>
    private static readonly Comparison<(float Depth, ParticleEmitter Emitter)> farEmitterFirst = (a, b) => b.Depth.CompareTo(a.Depth);

    private readonly SpriteLocations spriteLoc;
    /// <summary>
    /// Kept between frames so that sorting needs no new list; DrawParticles clears it before
    /// filling it.
    /// </summary>
    private readonly List<(float Depth, ParticleEmitter Emitter)> emitterOrder = new();
    /// <summary>
    /// Camera axes and position in world space, valid once SetSpriteFrameUniforms has run for the
    /// frame.
    /// </summary>
    private Vector3 cameraRight, cameraUp, cameraForward, cameraPosition;

    /// <summary>
    /// Turns the unit axes by the camera's rotation, with +Z as forward. Particles are spread along
    /// right and up, trails face against forward, and text compares its front with the position.
    /// </summary>
    private void SetSpriteFrameUniforms(Camera camera, in FrameLighting l)
    {
        var rot = camera.Transform.Rotation;
        cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        cameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        cameraPosition = camera.Transform.Position;
        sprite.Set(spriteLoc.CameraPos, l.CameraPosition);
        sprite.Set(spriteLoc.FogParams, l.Fog);
        sprite.Set(spriteLoc.FogColor, l.FogColor);
    }

    /// <summary>
    /// Looks the texture up in the cache with the current frame number, then sets the rest.
    /// DrawTexts binds the font's own texture itself and so uses the other overload for glyphs.
    /// </summary>
    private void BeginSprites(Texture texture, Color4 tint, MaterialBlend blend)
    {
        sprite.SetTexture(textures.Get(texture, frame));
        BeginSprites(tint, blend);
    }

    /// <summary>
    /// Everything except Additive is drawn with alpha blending. The shader is told as well, through
    /// its own uniform, so the two must change together.
    /// </summary>
    private void BeginSprites(Color4 tint, MaterialBlend blend)
    {
        sprite.Set(spriteLoc.Tint, tint.ToVector4());
        sprite.Set(spriteLoc.Additive, blend == MaterialBlend.Additive ? 1f : 0f);
        Rl.Rlgl.SetBlendMode(blend == MaterialBlend.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
    }

    private void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Rl.Color c0, Rl.Color c1, Rl.Color c2, Rl.Color c3)
    {
        // A full batch is drawn with the current texture, tint and blend, so callers can add any
        // number of quads without checking for room.
        if (quads.Full) drawCalls += quads.Flush(sprite.Material);
        quads.Add(p0, p1, p2, p3, uv0, uv1, uv2, uv3, c0, c1, c2, c3);
    }

    private void FlushSprites() => drawCalls += quads.Flush(sprite.Material);

    // Lifted off the ground so the depth test keeps them over the road without fighting it.
    private const float BlobLift = 0.03f;

    /// <summary>Soft dark patches under moving things, in one batch, where they stand in for shadow-map shadows.</summary>
    private int DrawBlobShadows(GraphicsWorld world, float strength, float distance)
    {
        var blobs = world.BlobShadows;
        if (blobs.Count == 0 || strength <= 0f) return 0;
        int drawn = 0;
        BeginSprites(softDot, Color4.White, MaterialBlend.Transparent);
        // Distances are compared squared, which spares a square root for each blob: a distance of
        // 50 gives a reach of 2500.
        float reach = distance * distance;
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            // The blob's own strength scales the shadow strength: 0.8 times 0.5 gives 0.4, which
            // becomes an alpha byte of 102 below.
            float alpha = b.Strength * strength;
            if (!b.Visible || alpha <= 0f || b.Radius <= 0f || b.Length <= 0f) continue;
            if (Vector3.DistanceSquared(b.GroundPoint, cameraPosition) > reach) continue;
            var n = b.GroundNormal;
            var centre = b.GroundPoint + n * BlobLift;
            var along = b.Along * b.Length;
            // The cross product points sideways on the ground when the normal and Along are
            // perpendicular unit vectors. Both offsets go to either side of the centre, so a
            // Radius of 1 and a Length of 2 give a patch 2 wide and 4 long.
            var across = Vector3.Cross(n, b.Along) * b.Radius;
            var c = new Rl.Color((byte)0, (byte)0, (byte)0, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
            AddQuad(centre - along - across, centre - along + across, centre + along + across, centre + along - across,
                new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), c, c, c, c);
            drawn++;
        }
        FlushSprites();
        return drawn;
    }

    private void DrawTrails(GraphicsWorld world)
    {
        var trails = world.Trails;
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            int n = trail.PositionCount;
            // A single point has no segment to draw, and at least two points also keep n - 1 below
            // from being zero.
            if (n < 2 || trail.Width <= 0f) continue;
            var m = trail.Material;
            // Without a material the trail is plain white; any blend but Additive becomes
            // Transparent.
            BeginSprites(m?.MainTexture ?? white, m?.MainColor ?? Color4.White, m?.Blend == MaterialBlend.Additive ? MaterialBlend.Additive : MaterialBlend.Transparent);
            float half = trail.Width * 0.5f;
            var lift = new Vector3(0f, trail.GroundOffset, 0f);
            // The end of each segment is carried over as the start of the next, so neighbouring
            // quads share an edge and leave no gap at bends.
            var prevPoint = trail.GetWorldPosition(0) + lift;
            var prevSide = TrailSide(trail, 0, n, half);
            var prevColor = ToColor(trail.StartColor);
            for (int i = 1; i < n; i++)
            {
                var point = trail.GetWorldPosition(i) + lift;
                var side = TrailSide(trail, i, n, half);
                // Colour runs from start to end by point index, not by distance: with five points,
                // i = 1 gives 0.25 and i = 4 gives 1. The texture's V coordinate follows the same
                // fractions.
                var color = ToColor(Color4.Lerp(trail.StartColor, trail.EndColor, i / (float)(n - 1)));
                float v0 = (i - 1) / (float)(n - 1), v1 = i / (float)(n - 1);
                AddQuad(prevPoint - prevSide, prevPoint + prevSide, point + side, point - side,
                    new Vector2(0f, v0), new Vector2(1f, v0), new Vector2(1f, v1), new Vector2(0f, v1),
                    prevColor, prevColor, color, color);
                prevPoint = point;
                prevSide = side;
                prevColor = color;
            }
            // The next trail may have another material, so this one's quads must be drawn before
            // BeginSprites changes the state.
            FlushSprites();
        }
    }

    // Half-width offset at point i: across the line, along the ground or facing the camera.
    private Vector3 TrailSide(TrailLine trail, int i, int n, float half)
    {
        // The direction at a point runs from its previous to its next neighbour, which smooths
        // corners: point 2 of 5 uses points 1 and 3. The clamps make the first and last points use
        // their only neighbour.
        var a = trail.GetWorldPosition(Math.Max(0, i - 1));
        var b = trail.GetWorldPosition(Math.Min(n - 1, i + 1));
        var along = b - a;
        // Coinciding points give no direction, so a fixed axis stands in.
        if (along.LengthSquared() < 1e-10f) along = Vector3.UnitZ;
        var normal = trail.Alignment == TrailAlignment.Ground ? Vector3.UnitY : -cameraForward;
        var side = Vector3.Cross(normal, along);
        // A line parallel to the normal has a zero cross product, and normalizing that would give
        // NaN corners.
        if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
        return Vector3.Normalize(side) * half;
    }

    /// <summary>
    /// Draws emitters from far to near and returns the number of quads added, for the frame's
    /// statistics. Particles within one emitter keep their stored order; only whole emitters are
    /// sorted.
    /// </summary>
    private int DrawParticles(GraphicsWorld world, Camera camera)
    {
        var camPos = camera.Transform.Position;
        emitterOrder.Clear();
        var emitters = world.ParticleEmitters;
        // Depth is the emitter's position measured along the view direction, not its distance from
        // the camera. Emitters without particles are left out.
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].ParticleCount > 0)
                emitterOrder.Add((Vector3.Dot(emitters[i].Transform.Position - camPos, cameraForward), emitters[i]));
        emitterOrder.Sort(farEmitterFirst);
        int total = 0;
        foreach (var (_, e) in emitterOrder)
        {
            var m = e.Material;
            var blend = m?.Blend == MaterialBlend.Additive ? MaterialBlend.Additive : MaterialBlend.Transparent;
            BeginSprites(m?.MainTexture ?? softDot, m?.MainColor ?? Color4.White, blend);
            var toWorld = e.WorldSpace ? Matrix4x4.Identity : e.Transform.LocalToWorldMatrix;
            var ps = e.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                float half = e.SizeOf(p) * 0.5f;
                if (half <= 0f) continue;
                // World-space particles already hold final positions; others are moved by their
                // emitter's matrix.
                var pos = e.WorldSpace ? p.Position : Vector3.Transform(p.Position, toWorld);
                var c = ToColor(e.ColorOf(p));
                // Tested after conversion to bytes, so an alpha too small for one byte step is
                // skipped too.
                if (c.A == 0) continue;
                // Rotates the quad within the camera plane, with the half size folded into sine
                // and cosine. At rotation 0 the axes are right and up; at a quarter turn they
                // become up and minus right.
                float cos = MathF.Cos(p.Rotation) * half, sin = MathF.Sin(p.Rotation) * half;
                var ax = cameraRight * cos + cameraUp * sin;
                var ay = cameraUp * cos - cameraRight * sin;
                AddQuad(pos - ax + ay, pos + ax + ay, pos + ax - ay, pos - ax - ay,
                    new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), c, c, c, c);
                total++;
            }
            FlushSprites();
        }
        return total;
    }

    private void DrawTexts(GraphicsWorld world)
    {
        var texts = world.Texts;
        if (texts.Count == 0) return;
        // The font is created with the first text drawn. The helpers below use it with a
        // null-forgiving mark, so they may only be called from here on.
        font ??= new WorldFont();
        // The first pass draws depth-tested texts, the second those marked AlwaysOnTop with the
        // depth test off, so that they cover the scene and the texts before them.
        for (int pass = 0; pass < 2; pass++)
        {
            bool onTop = pass == 1;
            bool any = false;
            // A pass without any non-empty text is skipped along with its state changes.
            for (int i = 0; i < texts.Count; i++) any |= texts[i].AlwaysOnTop == onTop && texts[i].Text.Length > 0;
            if (!any) continue;
            if (onTop) Rl.Rlgl.DisableDepthTest();
            // Panels first, then glyphs over them.
            BeginSprites(white, Color4.White, MaterialBlend.Transparent);
            for (int i = 0; i < texts.Count; i++)
                if (texts[i].AlwaysOnTop == onTop && texts[i].BackgroundColor.A > 0f && texts[i].Text.Length > 0) AddTextPanel(texts[i]);
            FlushSprites();
            sprite.SetTexture(font.Texture);
            BeginSprites(Color4.White, MaterialBlend.Transparent);
            for (int i = 0; i < texts.Count; i++)
                if (texts[i].AlwaysOnTop == onTop && texts[i].Text.Length > 0) AddTextGlyphs(texts[i]);
            FlushSprites();
            if (onTop) Rl.Rlgl.EnableDepthTest();
        }
    }

    /// <summary>
    /// Sums the advances of the characters from start up to but not including end, scaled to the
    /// text's local units.
    /// </summary>
    private float LineWidth(string text, int start, int end, float scale)
    {
        float w = 0f;
        for (int i = start; i < end; i++) w += font!.Advance(text[i]) * scale;
        return w;
    }

    /// <summary>
    /// An empty string counts as one line, and a trailing newline adds an empty last line.
    /// </summary>
    private static int LineCount(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }

    private void AddTextPanel(TextMesh t)
    {
        // Converts font pixels to local units: size 32 with a character size of 0.1 and a base
        // size of 64 gives 0.05. AddTextGlyphs must use the same scale or the panel will not fit.
        float scale = t.FontSize * t.CharacterSize / font!.BaseSize;
        string text = t.Text;
        float widest = 0f;
        int start = 0;
        // Runs one step past the last character so that the final line, which has no newline after
        // it, is measured too.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(text, start, i, scale));
            start = i + 1;
        }
        float pad = t.Padding * t.CharacterSize;
        float height = LineCount(text) * t.LineHeight;
        float x0 = AlignX(t.Alignment, widest) - pad, x1 = x0 + widest + 2f * pad;
        float y1 = height * 0.5f + pad, y0 = -height * 0.5f - pad;
        var m = t.Transform.LocalToWorldMatrix;
        // A hair behind the glyphs (further along the reading direction).
        float z = 0.002f;
        var c = ToColor(t.BackgroundColor);
        // All corners sample the middle of the white texture, leaving only the background colour.
        var uv = new Vector2(0.5f, 0.5f);
        AddQuad(Vector3.Transform(new Vector3(x0, y1, z), m), Vector3.Transform(new Vector3(x1, y1, z), m),
            Vector3.Transform(new Vector3(x1, y0, z), m), Vector3.Transform(new Vector3(x0, y0, z), m), uv, uv, uv, uv, c, c, c, c);
    }

    // Turned to read from behind, and a hair past the panel (which lies just behind the front glyphs).
    private static readonly Matrix4x4 BackFace = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0f, 0f, 0.004f);

    private void AddTextGlyphs(TextMesh t)
    {
        var f = font!;
        float scale = t.FontSize * t.CharacterSize / f.BaseSize;
        string text = t.Text;
        var m = t.Transform.LocalToWorldMatrix;
        if (!t.FrontSeenFrom(cameraPosition))
        {
            // From behind the glyphs would read mirrored: the back face reads the right way round, or is blank.
            if (!t.TwoSided) return;
            // With row vectors the left matrix applies first, so the text turns about its own
            // origin before it is placed in the world.
            m = BackFace * m;
        }
        var c = ToColor(t.Color);
        float texW = f.Texture.Width, texH = f.Texture.Height;
        float pad = f.Font.GlyphPadding;
        // The block is centred vertically: three lines with a height of 1 start at 1.5, 0.5 and
        // -0.5.
        float lineTop = LineCount(text) * t.LineHeight * 0.5f;
        int start = 0;
        for (int end = 0; end <= text.Length; end++)
        {
            if (end < text.Length && text[end] != '\n') continue;
            // Each line is aligned by its own width, so lines of different lengths are centred or
            // right-aligned one by one.
            float pen = AlignX(t.Alignment, LineWidth(text, start, end, scale));
            for (int i = start; i < end; i++)
            {
                char ch = text[i];
                var r = f.Rect(ch);
                var g = f.Glyph(ch);
                // Spaces and empty glyphs add no quad, but the pen still advances past them below.
                if (ch != ' ' && r.Width > 0f)
                {
                    // Padding widens the quad and its texture area by the same number of pixels,
                    // so the glyph keeps its size and place.
                    float x0 = pen + (g.OffsetX - pad) * scale, x1 = x0 + (r.Width + 2f * pad) * scale;
                    // Glyph offsets count downwards from the top of the line while local Y points
                    // up, hence the subtraction.
                    float y0 = lineTop - (g.OffsetY - pad) * scale, y1 = y0 - (r.Height + 2f * pad) * scale;
                    float u0 = (r.X - pad) / texW, u1 = (r.X + r.Width + pad) / texW;
                    float v0 = (r.Y - pad) / texH, v1 = (r.Y + r.Height + pad) / texH;
                    AddQuad(Vector3.Transform(new Vector3(x0, y0, 0f), m), Vector3.Transform(new Vector3(x1, y0, 0f), m),
                        Vector3.Transform(new Vector3(x1, y1, 0f), m), Vector3.Transform(new Vector3(x0, y1, 0f), m),
                        new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), c, c, c, c);
                }
                pen += f.Advance(ch) * scale;
            }
            lineTop -= t.LineHeight;
            start = end + 1;
        }
    }

    /// <summary>
    /// Gives the left edge of a line relative to the origin: a width of 4 gives 0, -4, or -2 for
    /// anything else, which is centred.
    /// </summary>
    private static float AlignX(TextAlignment alignment, float width) => alignment switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Right => -width,
        _ => -width * 0.5f,
    };
}
