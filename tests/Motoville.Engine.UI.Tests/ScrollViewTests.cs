/*
 * Checks a scrolling list of buttons: drag, wheel and programmatic scrolling, clipping, and the
 * choice between scrolling and clicking when a touch begins on a row. The shared helper builds the
 * list, and tests then feed input and read the offset, the position and the events.
 * VerticalPosition runs from 1 at the top to 0 at the end, while ScrollOffset grows from 0 in
 * pixels.
 */
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class ScrollViewTests
{
    private static ScrollView List(UiFixture f, int rows, out List<Button> buttons)
    {
        var view = UiFixture.At(UiFactory.CreateScrollView(f.Root, "Rooms", 0f), 100f, 100f, 600f, 400f);
        // With fling off, the content moves only with the input fed, so offsets can be predicted
        // exactly.
        view.Fling = false;
        buttons = new List<Button>();
        for (int i = 0; i < rows; i++)
            buttons.Add(UiFactory.CreateButton(view.Content!.Transform, "Row " + i, "Sala " + i, 100f));
        // Rows need one frame of layout before their rectangles can be touched or the scroll range
        // read.
        f.Step();
        return view;
    }

    [Fact]
    public void Dragging_to_the_end_reports_positions_down_to_zero()
    {
        using var f = new UiFixture();
        var view = List(f, 20, out _);
        var seen = new List<float>();
        view.OnValueChanged.AddListener(seen.Add);
        Assert.Equal(1f, view.VerticalPosition);
        // 20 rows of 100 make 2000, less the 400 of the view.
        Assert.Equal(1600f, view.MaxScrollOffset);

        f.Down(0, 400f, 450f);
        // The drag passes the 1600 pixel range at y = -1170 and goes on well beyond it. The strict
        // decrease checked below therefore also shows that moves past the end report nothing more.
        for (int y = 430; y >= -3000; y -= 200) f.Move(0, 400f, y);
        f.Up(0);
        f.Step();

        Assert.Equal(0f, seen[^1]);
        Assert.True(seen.Count >= 3);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second < p.First));
        Assert.Contains(seen, v => v > 0f && v <= 0.1f || v == 0f);
        Assert.Equal(0f, view.VerticalPosition);
    }

    [Fact]
    public void Rows_move_with_the_content_and_clip_to_the_view()
    {
        using var f = new UiFixture();
        var view = List(f, 20, out var rows);
        view.VerticalPosition = 0f;
        f.Step();
        // Scrolled to the end, the last row fills the bottom 100 pixels of a view that ends at y =
        // 500.
        Assert.Equal(500f - 100f, rows[19].ScreenRect.Y, 2);
        // Row 0 is far above the view: touches there reach nothing.
        f.Tap(300f, 50f);
        Assert.False(rows[0].IsHeld);
    }

    [Fact]
    public void Wheel_scrolls_the_view_under_the_pointer()
    {
        using var f = new UiFixture();
        var view = List(f, 20, out _);
        f.Context.Input.FeedPointerMove(0, new(300f, 300f));
        f.Context.Input.FeedScroll(-2f);
        f.Step();
        // A negative wheel value moves towards the end of the list. The larger positive one
        // afterwards is clamped at the top.
        Assert.Equal(2f * view.WheelStep, view.ScrollOffset, 3);
        f.Context.Input.FeedScroll(10f);
        f.Step();
        Assert.Equal(0f, view.ScrollOffset);
    }

    [Fact]
    public void A_drag_starting_on_a_row_button_scrolls_and_does_not_click()
    {
        using var f = new UiFixture();
        var view = List(f, 20, out var rows);
        int clicks = 0, releases = 0;
        rows[1].OnClick.AddListener(() => clicks++);
        rows[1].OnRelease.AddListener(() => releases++);
        f.Down(0, 300f, 250f);
        Assert.True(rows[1].IsHeld);
        f.Move(0, 300f, 200f);
        f.Move(0, 300f, 150f);
        // Once the touch becomes a scroll, the button is let go with a release but no click, and
        // lifting the finger raises no second release. The offset equals the full 100 pixels of
        // travel, including the part moved before the scroll took over.
        Assert.False(rows[1].IsHeld);
        f.Up(0);
        Assert.Equal((0, 1), (clicks, releases));
        Assert.Equal(100f, view.ScrollOffset, 3);
    }

    [Fact]
    public void A_tap_on_a_row_button_still_clicks()
    {
        using var f = new UiFixture();
        List(f, 20, out var rows);
        int clicks = 0;
        rows[2].OnClick.AddListener(() => clicks++);
        f.Tap(300f, 350f);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Short_list_stays_at_the_top_and_new_rows_do_not_jump_the_view()
    {
        using var f = new UiFixture();
        var view = List(f, 3, out _);
        var seen = new List<float>();
        view.OnValueChanged.AddListener(seen.Add);
        f.Down(0, 300f, 300f);
        f.Move(0, 300f, 100f);
        f.Up(0);
        // Three rows take 300 of the 400 pixels, so there is nothing to scroll and the drag
        // reports nothing.
        Assert.Equal(1f, view.VerticalPosition);
        Assert.Empty(seen);

        for (int i = 0; i < 10; i++) UiFactory.CreateButton(view.Content!.Transform, "More " + i, "x", 100f);
        f.Step();
        // The list is now 1300 high, but an offset of 0 still means position 1, so growth raises
        // no event.
        Assert.Equal(0f, view.ScrollOffset);
        Assert.Empty(seen);
    }
}
