/*
 * Assembles ready-to-use controls from plain objects, layouts, graphics and one control component.
 * The Create methods build on each other: CreateObject makes a child with a RectLayout,
 * CreateImage and CreateText put a graphic on it, and the control builders combine these. A
 * control builder first creates its visual children in back-to-front order, then adds the control
 * component and hands it references to those parts, and only then sets state and tints that depend
 * on them. The class keeps no state beyond its two shared colours, so the caller owns what is
 * returned.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// Builds controls as object hierarchies in the toolkit's look. Every object gets a <see cref="RectLayout"/> with a
/// sensible default size; place it afterwards (<see cref="RectLayout.Place"/>, <see cref="RectLayout.Stretch"/>).
/// Child names and order are fixed so screens can find the parts: a button's label is its child 0 "Text", a scroll
/// view's content its child 0 "Content", a text input's label its child 1 "Text".
/// </summary>
public static class UiFactory
{
    /// <summary>
    /// Must stay declared above TouchHeldTint: static fields initialise in textual order, and that
    /// tint divides by these components. None of them may be zero for the same reason.
    /// </summary>
    public static readonly Color4 TouchGlass = new(0.08f, 0.1f, 0.14f, 0.42f);

    /// <summary>Turns the touch glass into the accent colour, nearly opaque, while held (tints multiply).</summary>
    public static readonly Color4 TouchHeldTint = new(
        UiTheme.Accent.R / TouchGlass.R, UiTheme.Accent.G / TouchGlass.G, UiTheme.Accent.B / TouchGlass.B, 0.9f / TouchGlass.A);

    /// <summary>
    /// Base of the builders that need a parent. Siblings are drawn and hit-tested in hierarchy
    /// order, later ones on top, so the order of calls to this method decides what covers what.
    /// </summary>
    public static GameObject CreateObject(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(parent.Context, name);
        go.Transform.SetParent(parent, false);
        // Added here so that later Rect() calls find this layout instead of adding a new one.
        go.AddComponent<RectLayout>().Size = size;
        return go;
    }

    /// <summary>A screen-space canvas at the root of the scene.</summary>
    public static Canvas CreateCanvas(EngineContext ctx, string name, int sortOrder = 0)
    {
        // Takes no parent because UiSystem lays out only canvases without an enabled canvas above
        // them as roots. A root canvas gets the whole screen as its rectangle whatever its layout
        // says; the stretch counts if the object is later moved under another canvas. Lower sort
        // orders are drawn first, and equal ones keep their registration order.
        var go = new GameObject(ctx, name);
        go.AddComponent<RectLayout>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// The image keeps the default BlocksTouches of true. Inside a control, a touch on it therefore
    /// reaches that control; outside any control it stops the touch. Decorative images that should
    /// let touches through must switch this off afterwards.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Color4 color, float cornerRadius = 0f, Vector2? size = null)
    {
        var go = CreateObject(parent, name, size ?? new Vector2(100f, 100f));
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A full-screen veil that dims what lies behind a modal panel and keeps touches from reaching it.</summary>
    public static Image CreateDim(Transform parent, string name = "Dim", float alpha = 0.55f)
    {
        // Blocks by being an image with BlocksTouches on: outside any control, its hit node
        // carries no control, so HitTest returns null instead of looking further down. Create it
        // after the things it should cover and before the modal panel, or the panel ends up under
        // the veil.
        var dim = CreateImage(parent, name, new Color4(0f, 0f, 0f, alpha));
        dim.Rect().Stretch();
        return dim;
    }

    /// <summary>A rounded translucent panel with a faint outline and a soft shadow.</summary>
    public static Image CreatePanel(Transform parent, string name, Color4? color = null, Vector2? size = null)
    {
        var panel = CreateImage(parent, name, color ?? UiTheme.Panel, UiTheme.Radius * 1.5f, size ?? new Vector2(600f, 400f));
        panel.OutlineColor = UiTheme.Outline;
        panel.OutlineWidth = 2f;
        panel.Shadow = true;
        return panel;
    }

    /// <summary>
    /// Without a size, the box is 400 wide and 1.6 times the font size high, so a font size of 30
    /// gives 48 units.
    /// </summary>
    public static TextLabel CreateText(Transform parent, string name, string text, float fontSize = UiTheme.FontBody,
        TextAlignment alignment = TextAlignment.Left, Color4? color = null, Vector2? size = null)
    {
        var go = CreateObject(parent, name, size ?? new Vector2(400f, fontSize * 1.6f));
        var label = go.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? UiTheme.Text;
        return label;
    }

    /// <summary>A one-line label placed by its top-left corner in its parent, at (x, y) with the given size.</summary>
    public static TextLabel CreateLineAt(Transform parent, string name, string text, float fontSize, TextAlignment alignment,
        float x, float y, float width, float height)
    {
        var label = CreateText(parent, name, text, fontSize, alignment);
        label.WordWrap = false;
        // The zero anchor and zero pivot both mean top left, so x grows to the right and y
        // downwards from the parent's corner.
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return label;
    }

    /// <summary>
    /// The Touch style swaps the tints as well as the look. Tints multiply the glass colour, so its
    /// alpha of 0.42 becomes about 0.55 when hovered (times 1.3), 0.9 when held and about 0.17 when
    /// disabled (times 0.4).
    /// </summary>
    public static Button CreateButton(Transform parent, string name, string text, float height = UiTheme.RowHeight,
        ButtonStyle style = ButtonStyle.Primary, float width = 320f)
    {
        var go = CreateObject(parent, name, new Vector2(width, height));
        var bg = go.AddComponent<Image>();
        // Half the shorter side rounds a touch button fully: 160 by 160 becomes a disc of radius
        // 80, while a wider one becomes a pill.
        bg.CornerRadius = style == ButtonStyle.Touch ? MathF.Min(width, height) * 0.5f : UiTheme.Radius;
        bg.Shadow = true;
        bg.Color = style switch
        {
            ButtonStyle.Primary => UiTheme.Accent,
            ButtonStyle.Secondary => UiTheme.Secondary,
            // Dark glass with a light rim: a white glass disc vanishes over white pavement or a bright sky.
            _ => TouchGlass,
        };
        if (style == ButtonStyle.Touch) { bg.OutlineColor = new Color4(1f, 1f, 1f, 0.6f); bg.OutlineWidth = 3f; bg.Shadow = false; }
        var label = CreateText(go.Transform, "Text", text, style == ButtonStyle.Touch ? UiTheme.FontTitle : UiTheme.FontBody, TextAlignment.Center);
        label.Bold = true;
        label.WordWrap = false;
        // A see-through touch button shows whatever lies behind it: only an outline keeps its label legible.
        label.Outline = style == ButtonStyle.Touch;
        label.Rect().Stretch(12f, 0f, 12f, 0f);
        var button = go.AddComponent<Button>();
        button.StateGraphic = bg;
        button.LabelGraphic = label;
        // Glass at rest, lit in the accent colour while held: a touch control must show it is held.
        if (style == ButtonStyle.Touch)
            button.Tints = new UiStateTints(Color4.White, new Color4(1.6f, 1.6f, 1.6f, 1.3f), TouchHeldTint, new Color4(1f, 1f, 1f, 0.4f), 0.06f);
        // Comes last because the resting tint depends on the graphics and tints assigned above.
        button.SnapTint();
        return button;
    }

    public static Slider CreateSlider(Transform parent, string name, float min, float max, float value, bool integerValues = false)
    {
        var go = CreateObject(parent, name, new Vector2(480f, 56f));
        var track = CreateImage(go.Transform, "Background", UiTheme.Track, 6f);
        track.Rect().Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        // The anchors already span the parent's width, so a width of 0 adds nothing to it; only
        // the height of 12 is absolute. The corner radius of 6 is half of that, giving round ends.
        track.Rect().Size = new Vector2(0f, 12f);
        var fill = CreateImage(track.Transform, "Fill", UiTheme.Accent, 6f);
        fill.Rect().Stretch();
        // A sibling of the track and created after it, so it is drawn over both track and fill.
        // Radius 20 on a 40-unit square makes it a circle.
        var handle = CreateImage(go.Transform, "Handle", UiTheme.Knob, 20f, new Vector2(40f, 40f));
        handle.Shadow = true;
        handle.OutlineColor = UiTheme.Accent;
        handle.OutlineWidth = 4f;
        var slider = go.AddComponent<Slider>();
        slider.Fill = fill.Rect();
        slider.Handle = handle.Rect();
        slider.StateGraphic = handle;
        slider.SetValueQuietly(value);
        slider.Min = min;
        slider.Max = max;
        slider.IntegerValues = integerValues;
        // Repeats the earlier call because the range and the integer setting have changed since;
        // this one works with their final values.
        slider.SetValueQuietly(value);
        slider.SnapTint();
        return slider;
    }

    /// <summary>A row with a label on the left and a sliding switch on the right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string text, bool isOn)
    {
        // The Toggle sits on the row object, so the whole row takes touches, label included, and
        // not just the switch.
        var go = CreateObject(parent, name, new Vector2(480f, 64f));
        var label = CreateText(go.Transform, "Label", text, UiTheme.FontBody, TextAlignment.Left);
        label.WordWrap = false;
        // The right inset of 110 keeps the text off the switch: 92 units of switch and an 18-unit
        // gap.
        label.Rect().Stretch(0f, 0f, 110f, 0f);
        var sw = CreateImage(go.Transform, "Switch", UiTheme.Track, 24f, new Vector2(92f, 48f));
        sw.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(92f, 48f));
        var knob = CreateImage(sw.Transform, "Knob", UiTheme.Knob, 19f, new Vector2(38f, 38f));
        knob.Shadow = true;
        // The inset of 5 equals the margin above and below the knob, (48 - 38) / 2.
        knob.Rect().Offset = new Vector2(5f, 0f);
        var toggle = go.AddComponent<Toggle>();
        toggle.Background = sw;
        toggle.Knob = knob.Rect();
        toggle.StateGraphic = sw;
        // Knob and background must be assigned before the state is set and the visuals are updated
        // from it.
        toggle.SetIsOnQuietly(isOn);
        toggle.UpdateVisuals();
        toggle.SnapTint();
        return toggle;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var go = CreateObject(parent, name, new Vector2(480f, 68f));
        var bg = go.AddComponent<Image>();
        bg.Color = UiTheme.Secondary;
        bg.CornerRadius = UiTheme.Radius;
        bg.OutlineColor = UiTheme.Outline;
        bg.OutlineWidth = 2f;
        var caption = CreateText(go.Transform, "Label", string.Empty, UiTheme.FontBody, TextAlignment.Left);
        caption.WordWrap = false;
        // The right inset of 64 makes room for the arrow, which takes 48 units plus its 12-unit
        // distance from the edge.
        caption.Rect().Stretch(24f, 0f, 64f, 0f);
        var arrow = CreateText(go.Transform, "Arrow", "▾", UiTheme.FontTitle, TextAlignment.Center, UiTheme.Accent);
        arrow.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(48f, 48f));
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.Caption = caption;
        dropdown.StateGraphic = bg;
        // Follows the Caption assignment so the dropdown already has its label when the options
        // arrive.
        dropdown.SetOptions(options);
        dropdown.SnapTint();
        return dropdown;
    }

    public static TextInput CreateTextInput(Transform parent, string name, string placeholder, int maxLength = 0)
    {
        var go = CreateObject(parent, name, new Vector2(480f, 68f));
        var bg = go.AddComponent<Image>();
        bg.Color = UiTheme.Field;
        bg.CornerRadius = UiTheme.Radius;
        bg.OutlineColor = UiTheme.Outline;
        bg.OutlineWidth = 2f;
        // Created before the text so that the editable label is child 1, as callers expect. Both
        // use the same 22-unit insets, so hint and typed text start at the same place.
        var hint = CreateText(go.Transform, "Placeholder", placeholder, UiTheme.FontBody, TextAlignment.Left, UiTheme.TextMuted);
        hint.WordWrap = false;
        hint.Rect().Stretch(22f, 0f, 22f, 0f);
        var text = CreateText(go.Transform, "Text", string.Empty, UiTheme.FontBody, TextAlignment.Left);
        text.WordWrap = false;
        // With wrapping off, a long entry runs on in one line; clipping keeps it inside the field.
        text.ClipToRect = true;
        text.CaretColor = UiTheme.Accent;
        text.Rect().Stretch(22f, 0f, 22f, 0f);
        var input = go.AddComponent<TextInput>();
        input.Label = text;
        input.Placeholder = hint;
        input.Frame = bg;
        input.MaxLength = maxLength;
        input.StateGraphic = bg;
        input.SetTextQuietly(string.Empty);
        input.SnapTint();
        return input;
    }

    /// <summary>A vertical list: child 0 "Content" stacks its children (<see cref="VerticalLayout"/>), child 1 is the scrollbar.</summary>
    public static ScrollView CreateScrollView(Transform parent, string name, float spacing = 8f, float padding = 0f)
    {
        var go = CreateObject(parent, name, new Vector2(600f, 400f));
        var content = CreateObject(go.Transform, "Content", new Vector2(0f, 0f));
        // Anchored across the top edge with a top pivot: the content takes the view's full width
        // and extends downwards from the top. Its height starts at 0, and the layout pass runs
        // VerticalLayout.Arrange before it computes this rectangle.
        content.Rect().AnchorTopLeft = new Vector2(0f, 0f);
        content.Rect().AnchorBottomRight = new Vector2(1f, 0f);
        content.Rect().Pivot = new Vector2(0.5f, 0f);
        var stack = content.AddComponent<VerticalLayout>();
        stack.Spacing = spacing;
        stack.PaddingTop = stack.PaddingBottom = padding;
        // Keeps the rows clear of the 8-unit-wide scrollbar.
        stack.PaddingRight = 14f;
        var bar = CreateImage(go.Transform, "Scrollbar", new Color4(1f, 1f, 1f, 0.35f), 4f, new Vector2(8f, 0f));
        // Touches on the bar pass through to the list beneath it.
        bar.BlocksTouches = false;
        bar.Rect().Offset = new Vector2(-2f, 0f);
        var scroll = go.AddComponent<ScrollView>();
        scroll.Content = content.Rect();
        scroll.ScrollbarHandle = bar.Rect();
        return scroll;
    }

    /// <summary>A picker panel: saturation/value square, hue bar, and the starting and current colour swatches.</summary>
    public static ColorPicker CreateColorPicker(Transform parent, string name, Color4 startingColor)
    {
        var panel = CreatePanel(parent, name, UiTheme.PanelRaised, new Vector2(560f, 460f));
        var go = panel.GameObject;

        var sv = CreateObject(go.Transform, "Saturation Value", Vector2.Zero);
        // Leaves 112 units on the right for the hue bar and 112 at the bottom for the swatches. In
        // the 560 by 460 panel the square becomes 424 by 324.
        sv.Rect().Stretch(24f, 24f, 112f, 112f);
        // Two stacked gradients form the square: this one runs from white to a colour left unset
        // here, which the picker reaches through HueTintFill, and the shade above it runs from
        // clear to black.
        var tint = sv.AddComponent<GradientFill>();
        tint.Kind = GradientKind.Horizontal;
        tint.From = Color4.White;
        tint.CornerRadius = 10f;
        var shade = CreateObject(sv.Transform, "Shade", Vector2.Zero);
        shade.Rect().Stretch();
        var shadeFill = shade.AddComponent<GradientFill>();
        shadeFill.Kind = GradientKind.Vertical;
        shadeFill.From = new Color4(0f, 0f, 0f, 0f);
        shadeFill.To = Color4.Black;
        shadeFill.CornerRadius = 10f;
        shadeFill.BlocksTouches = false;
        var svMarker = CreateImage(sv.Transform, "Marker", Color4.White, 16f, new Vector2(32f, 32f));
        svMarker.OutlineColor = Color4.White;
        svMarker.OutlineWidth = 4f;
        svMarker.Shadow = true;
        svMarker.BlocksTouches = false;

        var hue = CreateObject(go.Transform, "Hue", Vector2.Zero);
        var hr = hue.Rect();
        hr.AnchorTopLeft = new Vector2(1f, 0f);
        hr.AnchorBottomRight = new Vector2(1f, 1f);
        hr.Pivot = new Vector2(1f, 0.5f);
        // The anchors span the panel's height, so the negative height is subtracted from it: 460 -
        // 136 = 324. The offset of (24 - 112) / 2 = -44 then moves the centre from 230 to 186, so
        // the bar runs from 24 to 348, level with the square.
        hr.Size = new Vector2(52f, -(24f + 112f));
        hr.Offset = new Vector2(-24f, (24f - 112f) * 0.5f);
        var hueFill = hue.AddComponent<GradientFill>();
        hueFill.Kind = GradientKind.HueVertical;
        // The fill has zero alpha, leaving a hollow frame through which the chosen hue stays
        // visible.
        var hueMarker = CreateImage(hue.Transform, "Marker", new Color4(1f, 1f, 1f, 0f), 6f, new Vector2(10f, 14f));
        hueMarker.OutlineColor = Color4.White;
        hueMarker.OutlineWidth = 4f;
        hueMarker.Shadow = true;
        hueMarker.BlocksTouches = false;

        var before = CreateImage(go.Transform, "Starting Color", startingColor, 12f);
        before.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(150f, 64f));
        before.OutlineColor = UiTheme.Outline;
        before.OutlineWidth = 2f;
        var after = CreateImage(go.Transform, "Current Color", startingColor, 12f);
        // Starts at 186, which is the first swatch's left edge of 24 plus its width of 150 and a
        // 12-unit gap.
        after.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(186f, -24f), new Vector2(150f, 64f));
        after.OutlineColor = UiTheme.Outline;
        after.OutlineWidth = 2f;

        var picker = go.AddComponent<ColorPicker>();
        picker.SaturationValueArea = sv.Rect();
        picker.HueTintFill = tint;
        picker.HueArea = hr;
        picker.SaturationValueMarker = svMarker.Rect();
        picker.HueMarker = hueMarker.Rect();
        picker.StartingSwatch = before;
        picker.CurrentSwatch = after;
        // White multiplies by one, so hovering or pressing does not alter the colours being
        // picked. The other tints and the fade time are kept.
        picker.Tints = picker.Tints with { Pressed = Color4.White, Hovered = Color4.White };
        // The colours are set once areas, markers and swatches are assigned, since the picker
        // shows them through those parts.
        picker.StartingColor = startingColor;
        picker.Color = startingColor;
        return picker;
    }

    /// <summary>A floating stick whose touch area is the object's rectangle (place it over the part of the screen it owns).</summary>
    public static TouchJoystick CreateJoystick(Transform parent, string name, float diameter = 280f)
    {
        var go = CreateObject(parent, name, new Vector2(800f, 700f));
        // Dark glass and a dark rim on the knob, so both show over white ground as over dark.
        var bg = CreateImage(go.Transform, "Background", TouchGlass.WithAlpha(0.3f), diameter * 0.5f, new Vector2(diameter, diameter));
        bg.OutlineColor = new Color4(1f, 1f, 1f, 0.55f);
        bg.OutlineWidth = 4f;
        // With touches off on background and knob, only the joystick's own rectangle catches a
        // finger, even where the visuals reach beyond it.
        bg.BlocksTouches = false;
        var knobSize = diameter * 0.42f;
        // A child of the background, so it moves along when the background is repositioned. The
        // default diameter of 280 gives a knob of 117.6 units.
        var handle = CreateImage(bg.Transform, "Handle", new Color4(1f, 1f, 1f, 0.9f), knobSize * 0.5f, new Vector2(knobSize, knobSize));
        handle.Shadow = true;
        handle.OutlineColor = new Color4(0f, 0f, 0f, 0.35f);
        handle.OutlineWidth = 3f;
        handle.BlocksTouches = false;
        var stick = go.AddComponent<TouchJoystick>();
        stick.Background = bg.Rect();
        stick.Handle = handle.Rect();
        // Only the background is tinted. Its alpha of 0.3 is multiplied to 0.18 at rest, stays 0.3
        // while held and drops to 0.075 when disabled; the knob keeps its own colour.
        stick.StateGraphic = bg;
        stick.Tints = new UiStateTints(new Color4(1f, 1f, 1f, 0.6f), new Color4(1f, 1f, 1f, 0.6f), Color4.White, new Color4(1f, 1f, 1f, 0.25f), 0.12f);
        stick.SnapTint();
        return stick;
    }
}
