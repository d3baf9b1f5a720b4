/*
 * Exercises the controls that hold a value: slider, toggle, dropdown and colour picker. Tests
 * listen for change events, operate a control by touch or from code, and compare the reports with
 * the resulting state. Which assignments are silent differs by control: Value on the slider and
 * Text-like user changes report, the methods named Quietly do not, and neither does setting the
 * picker's Color.
 */
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class ValueControlTests
{
    [Fact]
    public void Slider_follows_the_touch_clamps_and_reports_each_change_once()
    {
        using var f = new UiFixture();
        var slider = UiFixture.At(UiFactory.CreateSlider(f.Root, "Distance", 100f, 1000f, 1000f), 100f, 100f, 900f, 60f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Step();

        // A quarter of the way along 100 to 1000 is 100 + 0.25 × 900 = 325. The repeated move
        // reports nothing, and the move to x = 50 leaves the slider but is still followed, clamped
        // to the minimum.
        f.Down(0, 100f + 900f * 0.25f, 130f);
        f.Move(0, 100f + 900f * 0.25f, 130f);
        f.Move(0, 50f, 130f);
        f.Up(0);
        Assert.Equal(new[] { 325f, 100f }, seen);

        slider.Value = 5000f;
        Assert.Equal(1000f, slider.Value);
        slider.SetValueQuietly(500f);
        // The third report comes from the clamped assignment of 5000; the quiet one adds none.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Whole_number_slider_rounds()
    {
        using var f = new UiFixture();
        var slider = UiFixture.At(UiFactory.CreateSlider(f.Root, "Players", 2f, 10f, 2f, integerValues: true), 0f, 0f, 800f, 60f);
        float last = -1f;
        slider.OnValueChanged.AddListener(v => last = v);
        f.Step();
        // 2 + 0.52 × 8 = 6.16, which rounds to 6. Values set from code are rounded too.
        f.Tap(800f * 0.52f, 30f);
        Assert.Equal(6f, last);
        slider.Value = 7.4f;
        Assert.Equal(7f, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_code_can_set_it_quietly()
    {
        using var f = new UiFixture();
        var toggle = UiFixture.At(UiFactory.CreateToggle(f.Root, "Shadows", "Sombras", false), 100f, 100f, 400f, 60f);
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        f.Step();
        f.Tap(300f, 130f);
        f.Tap(300f, 130f);
        toggle.SetIsOnQuietly(true);
        // The toggle is already on after the quiet call, so this assignment changes nothing and is
        // not reported.
        toggle.IsOn = true;
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void Dropdown_opens_selects_an_option_and_closes()
    {
        using var f = new UiFixture();
        var dd = UiFixture.At(UiFactory.CreateDropdown(f.Root, "Material", ["Primary", "Secondary", "Chrome"]), 100f, 100f, 400f, 60f);
        var seen = new List<int>();
        dd.OnValueChanged.AddListener(seen.Add);
        f.Step();
        Assert.Equal("Primary", dd.Caption!.Text);

        f.Tap(300f, 130f);
        Assert.True(dd.IsExpanded);
        // The list is created on opening, and this frame lays it out before an item's rectangle is
        // read.
        f.Step();
        // Item names count from 0, so Item 2 is "Chrome".
        var item = dd.ListObject!.Transform.Find("Scroll/Content/Item 2")!.GetComponent<Button>()!;
        var at = item.ScreenRect.Center;
        f.Tap(at.X, at.Y);
        Assert.Equal(new[] { 2 }, seen);
        Assert.False(dd.IsExpanded);
        Assert.Equal("Chrome", dd.Caption.Text);
        Assert.Equal("Chrome", dd.SelectedText);
    }

    [Fact]
    public void Dropdown_click_outside_closes_without_a_change_and_blocks_what_is_below()
    {
        using var f = new UiFixture();
        var under = UiFixture.At(UiFactory.CreateButton(f.Root, "Under", "x"), 1400f, 800f, 200f, 100f);
        var dd = UiFixture.At(UiFactory.CreateDropdown(f.Root, "Quality", ["Alta", "Média", "Baixa"]), 100f, 100f, 400f, 60f);
        int changes = 0, clicks = 0;
        dd.OnValueChanged.AddListener(_ => changes++);
        under.OnClick.AddListener(() => clicks++);
        f.Step();
        f.Tap(300f, 130f);
        f.Step();
        // The point lies inside the button below, yet the open dropdown takes the tap to close
        // itself and the button gets no click.
        f.Tap(1500f, 850f);
        Assert.False(dd.IsExpanded);
        Assert.Equal((0, 0), (changes, clicks));
    }

    [Fact]
    public void Dropdown_options_can_be_replaced_and_an_empty_list_selects_nothing()
    {
        using var f = new UiFixture();
        var dd = UiFactory.CreateDropdown(f.Root, "D", ["A", "B", "C"]);
        dd.SetValueQuietly(2);
        // Index 2 does not exist in a one-item list, so the selection falls back to 0 and the
        // caption follows without a frame.
        dd.SetOptions(["Secondary"]);
        Assert.Equal(0, dd.SelectedIndex);
        Assert.Equal("Secondary", dd.Caption!.Text);
        dd.RemoveAllOptions();
        Assert.Null(dd.SelectedText);
        Assert.Equal(string.Empty, dd.Caption.Text);
    }

    [Fact]
    public void Color_picker_square_and_hue_bar_report_colours()
    {
        using var f = new UiFixture();
        var picker = UiFixture.At(UiFactory.CreateColorPicker(f.Root, "Picker", Color4.White), 100f, 100f, 560f, 460f);
        var seen = new List<Color4>();
        picker.OnColorChanged.AddListener(seen.Add);
        f.Step();
        var sv = picker.SaturationValueArea!.ScreenRect;
        var hue = picker.HueArea!.ScreenRect;

        // Saturation grows to the right and brightness towards the top, so this corner is the pure
        // hue, and white starts at hue 0, red. The small inset keeps the point inside the area.
        f.Tap(sv.Right - 0.01f, sv.Y);
        Assert.True(seen[^1].NearlyEquals(Color4.Red, 0.01f), seen[^1].ToString());

        // A third of the way down the bar is hue 1/3, green. Full saturation and brightness carry
        // over from the previous tap, so these steps depend on their order.
        f.Tap(hue.Center.X, hue.Y + hue.Height / 3f);
        Assert.True(seen[^1].NearlyEquals(Color4.Green, 0.01f), seen[^1].ToString());

        // At half saturation and brightness the largest channel is 0.5 and the others 0.5 × (1 -
        // 0.5) = 0.25.
        f.Tap(sv.X + sv.Width * 0.5f, sv.Y + sv.Height * 0.5f);
        Assert.True(seen[^1].NearlyEquals(new Color4(0.25f, 0.5f, 0.25f), 0.01f), seen[^1].ToString());
        Assert.Equal(picker.Color, seen[^1]);
    }

    [Fact]
    public void Color_picker_set_from_code_is_quiet_and_the_starting_swatch_reverts()
    {
        using var f = new UiFixture();
        var picker = UiFixture.At(UiFactory.CreateColorPicker(f.Root, "Picker", Color4.White), 100f, 100f, 560f, 460f);
        var seen = new List<Color4>();
        picker.OnColorChanged.AddListener(seen.Add);
        picker.StartingColor = new Color4(0.2f, 0.4f, 0.8f);
        picker.Color = Color4.Yellow;
        f.Step();
        // Both assignments from code update the picker without an event; tapping the starting
        // swatch counts as a user change and reports once.
        Assert.Empty(seen);
        Assert.Equal(Color4.Yellow, picker.CurrentSwatch!.Color);

        var start = picker.StartingSwatch!.ScreenRect.Center;
        f.Tap(start.X, start.Y);
        Assert.Single(seen);
        Assert.True(seen[0].NearlyEquals(new Color4(0.2f, 0.4f, 0.8f), 1e-4f));
    }

    [Fact]
    public void Color_picker_keeps_the_hue_of_grey()
    {
        using var f = new UiFixture();
        var picker = UiFactory.CreateColorPicker(f.Root, "Picker", Color4.White);
        picker.Color = Color4.Blue;
        // Grey has no hue in RGB, so the picker must keep hue apart from the colour. Otherwise
        // dragging saturation to 0 and back would lose the blue, 240/360 = 2/3.
        picker.SetHsv(picker.Hsv.H, 0f, 0.5f);
        Assert.Equal(2f / 3f, picker.Hsv.H, 3);
        Assert.True(picker.Color.NearlyEquals(new Color4(0.5f, 0.5f, 0.5f), 1e-4f));
    }
}
