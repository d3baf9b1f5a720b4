/*
 * Pins down the numbers behind the layout: canvas scale factors, anchored rectangles, vertical
 * stacking and the order in which graphics are drawn. The scale tests call static functions
 * directly. The others build a small hierarchy in a fixture, run a frame so that layout is
 * computed, and compare screen rectangles or the draw list with values worked out by hand.
 */
using System.Numerics;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class LayoutTests
{
    /// <summary>
    /// These sizes are all 16:9, so the width and height ratios agree (1280/1920 = 720/1080 = 2/3)
    /// and the 0.5 weight cannot change the result.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(3840, 2160, 2f)]
    public void Canvas_scale_follows_the_screen_from_the_reference(int w, int h, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(w, h, 0.5f), 4);
    }

    // Expand scaling: the whole 1920×1080 reference fits on any screen from 800×600 to 3840×2160 and any aspect
    // from 4:3 to 21:9, so controls anchored to opposite edges never overlap.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    [InlineData(3840, 2160)]
    public void The_reference_fits_on_every_supported_screen(int w, int h)
    {
        // Both assertions hold only for the smaller of the two ratios. For 800×600 that is
        // 800/1920, about 0.417: the width is filled and the height takes 450 of 600. For
        // 2560×1080 it is 1, and the height is filled instead.
        float s = Canvas.ComputeExpandScale(w, h);
        Assert.True(1920f * s <= w + 0.01f && 1080f * s <= h + 0.01f, $"{1920f * s}x{1080f * s} on {w}x{h}");
        Assert.True(MathF.Abs(1920f * s - w) < 0.01f || MathF.Abs(1080f * s - h) < 0.01f, "one side fills the screen");
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_size_and_offset_at_the_screen_scale()
    {
        using var f = new UiFixture(1280, 720);
        var corner = UiFactory.CreateImage(f.Root, "Corner", Maths.Color4.White);
        corner.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-30f, -60f), new Vector2(300f, 150f));
        var strip = UiFactory.CreateImage(f.Root, "Strip", Maths.Color4.White);
        strip.Rect().Stretch(60f, 0f, 60f, 0f);
        // Pulling the lower anchor up to y 0 leaves the strip stretched across the top edge only.
        // Size is added to the anchored span, so -120 gives 1920 - 120 = 1800 units, or 1200
        // pixels at 2/3 scale, starting 40 pixels in.
        strip.Rect().AnchorBottomRight = new Vector2(1f, 0f);
        strip.Rect().Pivot = new Vector2(0.5f, 0f);
        strip.Rect().Size = new Vector2(-120f, 90f);
        var child = UiFactory.CreateImage(corner.Transform, "Child", Maths.Color4.White);
        child.Rect().Stretch(15f, 15f, 15f, 15f);
        f.Step();

        float s = 2f / 3f;
        var c = corner.ScreenRect;
        Assert.Equal(1280f - 30f * s - 300f * s, c.X, 3);
        Assert.Equal(720f - 60f * s - 150f * s, c.Y, 3);
        Assert.Equal(300f * s, c.Width, 3);
        var st = strip.ScreenRect;
        Assert.Equal((40f, 0f, 1200f, 60f), (st.X, st.Y, st.Width, st.Height));
        var ch = child.ScreenRect;
        // An inset of 15 units is 10 pixels at this scale, taken from both sides of the parent's
        // width.
        Assert.Equal(c.X + 10f, ch.X, 3);
        Assert.Equal(c.Width - 20f, ch.Width, 3);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_and_canvases_sort_by_order()
    {
        using var f = new UiFixture();
        var top = UiFactory.CreateCanvas(f.Context, "Top", 5);
        var a = UiFactory.CreateImage(f.Root, "A", Maths.Color4.White);
        var a1 = UiFactory.CreateImage(a.Transform, "A1", Maths.Color4.White);
        var b = UiFactory.CreateImage(f.Root, "B", Maths.Color4.White);
        var overlay = UiFactory.CreateImage(top.Transform, "Overlay", Maths.Color4.White);
        var hidden = UiFactory.CreateImage(f.Root, "Hidden", Maths.Color4.White);
        hidden.GameObject.SetActive(false);
        f.Step();
        // A parent comes before its children, siblings keep creation order, and an inactive object
        // is left out. The canvas with order 5 comes last until its order drops to -1, which the
        // list shows after the next frame.
        Assert.Equal(new UiGraphic[] { a, a1, b, overlay }, f.System.DrawList);

        top.SortOrder = -1;
        f.Step();
        Assert.Equal(new UiGraphic[] { overlay, a, a1, b }, f.System.DrawList);
    }

    [Fact]
    public void Vertical_layout_stacks_rows_and_fits_its_height()
    {
        using var f = new UiFixture();
        var list = UiFactory.CreateObject(f.Root, "List", new Vector2(400f, 0f));
        list.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 50f), new Vector2(400f, 0f));
        var stack = list.AddComponent<VerticalLayout>();
        stack.Spacing = 10f;
        stack.Pad(5f);
        var rows = new List<RectLayout>();
        for (int i = 0; i < 3; i++) rows.Add(UiFactory.CreateObject(list.Transform, "Row " + i, new Vector2(0f, 40f + i * 10f)).Rect());
        UiFactory.CreateObject(list.Transform, "Gone", new Vector2(0f, 500f)).SetActive(false);
        f.Step();

        // The first row starts at 50 + 5 padding = 55. The next ones add the row above and the
        // spacing: 55 + 40 + 10 = 105, then 105 + 50 + 10 = 165. The inactive 500-high row adds
        // neither height nor spacing, and the width is 400 less padding on both sides.
        Assert.Equal(new[] { 55f, 105f, 165f }, rows.Select(r => r.ScreenRect.Y));
        Assert.All(rows, r => Assert.Equal((105f, 390f), (r.ScreenRect.X, r.ScreenRect.Width)));
        Assert.Equal(5f + 40f + 10f + 50f + 10f + 60f + 5f, list.Rect().ScreenRect.Height);
    }
}
