using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// Picks a colour with a saturation/value square and a hue bar, and shows the starting colour next to the current
/// one (a click on the starting swatch goes back to it). <see cref="OnColorChanged"/> runs for every change made by
/// the player; setting <see cref="Color"/> from code only moves the markers (<see cref="SetColor"/> can notify).
/// Alpha is kept from the colour last set.
/// </summary>
public class ColorPicker : UiControl
{
    private enum DragArea { None, SaturationValue, Hue }

    private float hue, saturation, value = 1f;
    private float alpha = 1f;
    private Color4 color = Color4.White;
    private Color4 startingColor = Color4.White;
    private DragArea dragging;
    private int dragFinger = int.MinValue;

    public UiEvent<Color4> OnColorChanged { get; } = new();

    /// <summary>The square: saturation grows to the right, value to the top.</summary>
    public RectLayout? SaturationValueArea { get; set; }

    /// <summary>Gradient in the square that carries the pure hue (its <see cref="GradientFill.To"/> is set).</summary>
    public GradientFill? HueTintFill { get; set; }

    /// <summary>The hue bar, red at the top.</summary>
    public RectLayout? HueArea { get; set; }

    public RectLayout? SaturationValueMarker { get; set; }
    public RectLayout? HueMarker { get; set; }
    public Image? CurrentSwatch { get; set; }
    public Image? StartingSwatch { get; set; }

    public Color4 Color
    {
        get => color;
        set => SetColor(value, false);
    }

    /// <summary>The colour the edit started from.</summary>
    public Color4 StartingColor
    {
        get => startingColor;
        set { startingColor = value; UpdateVisuals(); }
    }

    public (float H, float S, float V) Hsv => (hue, saturation, value);

    public override bool HandlesDrag => true;

    public void SetColor(Color4 c, bool notify)
    {
        var (h, s, v) = c.ToHsv();
        // Keep the hue of greys and black so the square does not jump to red.
        if (s > 0f && v > 0f) hue = h;
        if (v > 0f) saturation = s;
        value = v;
        alpha = c.A;
        Apply(c, notify);
    }

    /// <summary>Sets hue, saturation and value (0…1 each) as a player's change would.</summary>
    public void SetHsv(float h, float s, float v, bool notify = true)
    {
        hue = MathX.Wrap(h, 1f);
        saturation = Math.Clamp(s, 0f, 1f);
        value = Math.Clamp(v, 0f, 1f);
        Apply(Color4.FromHsv(hue, saturation, value, alpha), notify);
    }

    private void Apply(Color4 c, bool notify)
    {
        bool changed = !c.Equals(color);
        color = c;
        UpdateVisuals();
        if (changed && notify) OnColorChanged.Invoke(c);
    }

    public void UpdateVisuals()
    {
        if (HueTintFill is { } fill && !fill.IsDestroyed) fill.To = Color4.FromHsv(hue, 1f, 1f);
        if (SaturationValueMarker is { } m && !m.IsDestroyed)
        {
            m.AnchorTopLeft = m.AnchorBottomRight = new Vector2(saturation, 1f - value);
            m.Pivot = new Vector2(0.5f, 0.5f);
            m.Offset = Vector2.Zero;
            if (m.GetComponent<Image>() is { } dot) dot.Color = color.WithAlpha(1f);
        }
        if (HueMarker is { } hm && !hm.IsDestroyed)
        {
            hm.AnchorTopLeft = new Vector2(0f, hue);
            hm.AnchorBottomRight = new Vector2(1f, hue);
            hm.Pivot = new Vector2(0.5f, 0.5f);
            hm.Offset = Vector2.Zero;
        }
        if (CurrentSwatch is { } cs && !cs.IsDestroyed) cs.Color = color;
        if (StartingSwatch is { } ss && !ss.IsDestroyed) ss.Color = startingColor;
    }

    protected override void OnAwake() => UpdateVisuals();

    protected internal override void PointerPressed(in UiPointer pointer)
    {
        if (dragging != DragArea.None) return;
        var p = pointer.Position;
        if (Contains(SaturationValueArea, p)) dragging = DragArea.SaturationValue;
        else if (Contains(HueArea, p)) dragging = DragArea.Hue;
        else
        {
            if (StartingSwatch is { } ss && !ss.IsDestroyed && ss.ScreenRect.Contains(p)) SetColor(startingColor, true);
            return;
        }
        dragFinger = pointer.FingerId;
        Follow(p);
    }

    protected internal override void PointerDragged(in UiPointer pointer)
    {
        if (pointer.FingerId == dragFinger) Follow(pointer.Position);
    }

    protected internal override void PointerLifted(in UiPointer pointer, bool inside) => EndDrag(pointer.FingerId);

    protected internal override void PointerCancelled(int fingerId) => EndDrag(fingerId);

    private void EndDrag(int finger)
    {
        if (finger != dragFinger) return;
        dragging = DragArea.None;
        dragFinger = int.MinValue;
    }

    private void Follow(Vector2 p)
    {
        if (dragging == DragArea.SaturationValue && SaturationValueArea is { } sv)
        {
            var n = sv.ScreenRect.Normalize(p);
            SetHsv(hue, n.X, 1f - n.Y);
        }
        else if (dragging == DragArea.Hue && HueArea is { } ha)
        {
            // Clamp just below 1 so the bottom of the bar stays red without wrapping to 0.
            var n = ha.ScreenRect.Normalize(p);
            SetHsv(Math.Clamp(n.Y, 0f, 0.9999f), saturation, value);
        }
    }

    private static bool Contains(RectLayout? r, Vector2 p) => r is not null && !r.IsDestroyed && r.ScreenRect.Contains(p);
}
