/*
 * Turns the UI's draw list into one batch of triangles each frame and hands it to the mesh pool.
 * Draw runs the phases in a fixed order: layout, opening the geometry with its white texture, one
 * pass over the graphics, then the pool's draw calls. The shape and label helpers only append to
 * the shared geometry under the clip set last, so list order is paint order and the clip must be
 * set before a graphic is appended. The font set is made on the first frame that has a UI, and the
 * frame counter is handed to the texture cache with each lookup and sweep.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Raylib.Host;
using Motoville.Engine.Raylib.Rendering;
using Motoville.Engine.UI;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.UI;

/// <summary>
/// Draws every active canvas over the 3D picture with raylib's 2D calls: rounded translucent panels with soft
/// shadows, gradients, pictures and text. Lays the UI out for the window's size first so the frame shows this
/// frame's changes. Needs the window's GL context (create and dispose it on the window thread).
/// </summary>
public sealed class UiRenderer : IFrameDrawer
{
    private readonly UiTextDrawer text = new();
    private readonly GpuTextureCache textures = new();
    private readonly PassTimer timer = new();
    private UiFontSet? fonts;
    /// <summary>
    /// The atlas texture as read at the start of this frame; DrawLabel passes it on, so labels use
    /// the same texture that Begin was given once the atlas is ready.
    /// </summary>
    private Rl.Texture2D atlasTexture;
    /// <summary>
    /// Counts only the frames in which a UI was found, as Draw returns before the increment
    /// otherwise.
    /// </summary>
    private long frame;
    private readonly UiGeometry geometry = new();
    private readonly UiMeshPool pool = new();

    public void Draw(EngineContext context, int screenWidth, int screenHeight)
    {
        var ui = UiSystem.Find(context);
        if (ui is null) return;
        fonts ??= new UiFontSet(context.Log);
        timer.BeginFrame();
        // Layout comes before the draw list is read, since the screen and clip rectangles used
        // below depend on it.
        ui.UpdateLayout(screenWidth, screenHeight);
        timer.Mark("ui layout");
        frame++;

        // Shapes sample the white patch of the glyph atlas, so text and shapes share one texture and the whole
        // canvas goes out in a few runs; the runs are built here and drawn afterwards, unchanged ones from before.
        var atlas = fonts.Atlas;
        atlasTexture = atlas.Texture;
        // Until the atlas is ready, shapes sample raylib's own 1×1 white texture, with its single
        // texel as the white patch.
        if (atlas.Ready) geometry.Begin(atlasTexture, UiFontAtlas.White);
        else geometry.Begin(new Rl.Texture2D { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 }, new Rl.Rectangle(0, 0, 1, 1));
        // The height is used from here on only to flip clip rectangles to the bottom-left origin
        // the scissor test expects.
        screenHeight = screenHeight > 0 ? screenHeight : 1;

        var list = ui.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            var g = list[i];
            if (g.IsDestroyed) continue;
            var color = g.EffectiveColor;
            // An alpha of 0.002 is about half a step of 255, so nothing would show. An outlined
            // image still goes on, because its outline has a colour of its own.
            if (color.A <= 0.002f && g is not Image { OutlineWidth: > 0f }) continue;
            if (!ApplyClip(g, out bool visible) || !visible) continue;
            // Remembers where this graphic's indices begin, so that CoveredPixels below measures
            // this graphic alone.
            int before = geometry.IndexCount;
            switch (g)
            {
                case Image image: DrawImage(image, color); break;
                case TextLabel label: DrawLabel(label, color); break;
                case GradientFill fill: DrawGradient(fill, color); break;
            }
            // Pixels drawn per object (its name: pixels), for the timing log: fill is what a software renderer pays for.
            if (timer.Enabled)
            {
                double covered = geometry.CoveredPixels(before);
                timer.Count(g.GameObject.Name, covered);
                timer.Count("ui fill", covered);
                if (g is TextLabel { Outline: true }) timer.Count("ui outlined text", covered);
                else if (g is TextLabel) timer.Count("ui text", covered);
                else if (g is Image { Shadow: true }) timer.Count("ui shadowed panels", covered);
            }
        }
        geometry.SetClip(false, 0, 0, 0, 0);
        timer.Mark("ui batching");
        // What was queued before the UI goes first; the UI is drawn now so a screenshot taken before the frame
        // ends sees all of it.
        Rl.Rlgl.DrawRenderBatchActive();
        // The pool flips clips with this height and reuses vertex arrays whose run is unchanged;
        // UploadedRuns is valid only after this call.
        int draws = pool.Draw(geometry, screenHeight);
        if (timer.Enabled)
        {
            timer.Count("ui draws", draws);
            timer.Count("ui runs uploaded", pool.UploadedRuns);
            timer.Count("ui vertices", geometry.VertexCount);
        }
        timer.Mark("ui drawing");
        timer.EndFrame(context.Log);
        if (frame % 600 == 0) textures.Sweep(frame, 1800);
    }

    // ---- clipping --------------------------------------------------------------------------------------------

    private bool ApplyClip(UiGraphic g, out bool visible)
    {
        // Sets the clip for the graphic about to be appended. A label that clips to its own
        // rectangle gets the overlap of that and any inherited clip. When nothing would be visible
        // the old clip is left in place, which does no harm because the caller then appends
        // nothing.
        bool want = g.HasClip;
        var clip = g.ClipRect;
        if (g is TextLabel { ClipToRect: true } l)
        {
            clip = want ? clip.Intersect(l.ScreenRect) : l.ScreenRect;
            want = true;
        }
        visible = !want || (clip.Width >= 1f && clip.Height >= 1f && clip.Intersect(g.ScreenRect).Width > 0f);
        if (!visible) return true;
        SetScissor(want, clip);
        return true;
    }

    private void SetScissor(bool on, UiRect r)
    {
        if (!on)
        {
            geometry.SetClip(false, 0, 0, 0, 0);
            return;
        }
        // Rounds outward so that partly covered pixels stay inside: a clip from 10.4 to 20.2
        // starts at 10 and is 21 − 10 = 11 pixels wide.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        geometry.SetClip(true, x, y, (int)MathF.Ceiling(r.Right) - x, (int)MathF.Ceiling(r.Bottom) - y);
    }

    // ---- shapes ----------------------------------------------------------------------------------------------

    private void DrawImage(Image image, Color4 color)
    {
        var r = image.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float s = image.Scale;
        // Capped at half the shorter side, where the corners meet: a 100 by 20 panel gets at most
        // 10.
        float radius = MathF.Min(image.CornerRadius * s, MathF.Min(r.Width, r.Height) * 0.5f);
        bool shadow = image.Shadow && color.A > 0.05f;
        // DrawShadowedFill returns false with nothing appended when the two shapes do not line up,
        // for instance with square corners. The branches below then draw shadow and fill as two
        // layers, so neither is lost or doubled.
        if (shadow && image.Texture is null && DrawShadowedFill(r, radius, s, color))
        {
            // Drawn with its shadow.
        }
        else if (image.Texture is { } tex)
        {
            if (shadow) DrawShadow(r, radius, s, color.A);
            var gpu = textures.Get(tex, frame);
            var dest = Fit(r, tex.Width, tex.Height, image.PreserveAspect);
            geometry.Texture(gpu, new Rl.Rectangle(0, 0, tex.Width, tex.Height), ToRl(dest), ToRl(color));
        }
        else if (color.A > 0.002f)
        {
            if (shadow) DrawShadow(r, radius, s, color.A);
            FillRounded(r, radius, ToRl(color));
        }

        if (image.OutlineWidth > 0f && image.OutlineColor.A > 0f)
        {
            // Tinted by the state only and not by the effective colour, so the outline shows even
            // over a fully transparent fill.
            var oc = image.OutlineColor * image.StateTint;
            float w = MathF.Max(1f, image.OutlineWidth * s);
            // The rounded frame is given a rectangle inset by half the line width, with its radius
            // reduced by the same amount: a 4 pixel line on a 100 pixel panel of radius 10 gives a
            // 96 pixel rectangle of radius 8. The square frame takes the outer rectangle instead.
            var inner = new UiRect(r.X + w * 0.5f, r.Y + w * 0.5f, r.Width - w, r.Height - w);
            float ir = MathF.Max(0f, radius - w * 0.5f);
            if (inner.Width > 0f && inner.Height > 0f)
            {
                if (ir <= 0.5f) geometry.Frame(ToRl(r), w, ToRl(oc));
                else geometry.RoundedFrame(ToRl(inner), Roundness(inner, ir), Segments(ir), w, ToRl(oc));
            }
        }
    }

    private void DrawShadow(UiRect r, float radius, float s, float alpha) =>
        UiPanelShadow.DrawUnder(geometry, r, radius, s, alpha);

    private bool DrawShadowedFill(UiRect r, float radius, float s, Color4 color) =>
        UiPanelShadow.DrawWithPanel(geometry, r, radius, s, ToRl(color), color.A);

    private void FillRounded(UiRect r, float radius, Rl.Color color) => UiPanelShadow.FillRounded(geometry, r, radius, color);

    private static float Roundness(UiRect r, float radius) => UiPanelShadow.Roundness(r, radius);

    private static int Segments(float radius) => UiPanelShadow.Segments(radius);

    private static UiRect Fit(UiRect r, int w, int h, bool preserve)
    {
        // Scales by the tighter side and centres the rest: a 50 by 50 picture in a 200 by 100
        // rectangle gets scale 2, so it is 100 by 100 and starts 50 pixels in. A picture without a
        // size fills the rectangle.
        if (!preserve || w <= 0 || h <= 0) return r;
        float scale = MathF.Min(r.Width / w, r.Height / h);
        float fw = w * scale, fh = h * scale;
        return new UiRect(r.X + (r.Width - fw) * 0.5f, r.Y + (r.Height - fh) * 0.5f, fw, fh);
    }

    /// <summary>
    /// Seven stops bound six bands; red stands at both ends so that the hue circle closes.
    /// </summary>
    private static readonly Color4[] HueStops =
    [
        new(1, 0, 0), new(1, 1, 0), new(0, 1, 0), new(0, 1, 1), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0),
    ];

    private void DrawGradient(GradientFill fill, Color4 tint)
    {
        var r = fill.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        // Rounds both edges and takes the size from their difference, so fills that share an edge
        // meet on the same pixel: 10.4 to 20.6 becomes x 10 and width 11.
        int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
        int w = (int)MathF.Round(r.Right) - x, h = (int)MathF.Round(r.Bottom) - y;
        switch (fill.Kind)
        {
            case GradientKind.Horizontal:
                GradientH(x, y, w, h, ToRl(fill.From * tint), ToRl(fill.To * tint));
                break;
            case GradientKind.Vertical:
                GradientV(x, y, w, h, ToRl(fill.From * tint), ToRl(fill.To * tint));
                break;
            case GradientKind.HueHorizontal:
                for (int i = 0; i < 6; i++)
                {
                    // Each band ends where the next begins, as both use the same integer division:
                    // a width of 100 is cut at 0, 16, 33, 50, 66, 83 and 100.
                    int x0 = x + w * i / 6, x1 = x + w * (i + 1) / 6;
                    GradientH(x0, y, x1 - x0, h, ToRl(HueStops[i] * tint), ToRl(HueStops[i + 1] * tint));
                }
                break;
            case GradientKind.HueVertical:
                for (int i = 0; i < 6; i++)
                {
                    int y0 = y + h * i / 6, y1 = y + h * (i + 1) / 6;
                    GradientV(x, y0, w, y1 - y0, ToRl(HueStops[i] * tint), ToRl(HueStops[i + 1] * tint));
                }
                break;
        }
    }

    /// <summary>
    /// Corner colours go top left, bottom left, bottom right, top right; GradientV relies on the
    /// same order.
    /// </summary>
    private void GradientH(int x, int y, int w, int h, Rl.Color left, Rl.Color right) =>
        geometry.Gradient(new Rl.Rectangle(x, y, w, h), left, left, right, right);

    private void GradientV(int x, int y, int w, int h, Rl.Color top, Rl.Color bottom) =>
        geometry.Gradient(new Rl.Rectangle(x, y, w, h), top, bottom, bottom, top);

    private void DrawLabel(TextLabel label, Color4 color)
    {
        // An empty text field still has to show its caret.
        if (label.Text.Length == 0 && !label.CaretVisible) return;
        var font = fonts!.Get(label.FontSize * label.Scale, label.Bold);
        // An outline has to be nearly opaque to hold the glyph edge against a white background.
        var shadow = new Rl.Color((byte)0, (byte)0, (byte)0, (byte)Math.Clamp(color.A * (label.Outline ? UiGlyphOutline.CopyAlpha : 150f), 0f, 255f));
        // The same dark colour serves outline and shadow. With an outline, only full opacity
        // yields exactly CopyAlpha, which is what lets the text drawer use the prebuilt tiles; an
        // alpha of 0.999 truncates to 219 and takes the eight-copy path.
        text.Draw(geometry, label, font, atlasTexture, ToRl(color), shadow, label.Shadow, label.Outline);
    }

    private static Rl.Rectangle ToRl(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private static Rl.Color ToRl(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    public void Dispose()
    {
        pool.Dispose();
        fonts?.Dispose();
        // Cleared so that a second Dispose does not release the fonts again.
        fonts = null;
        textures.Dispose();
    }
}
