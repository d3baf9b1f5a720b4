using System.Numerics;

namespace Motoville.Engine.UI;

/// <summary>
/// A horizontal slider between <see cref="Min"/> and <see cref="Max"/>. Touching the track jumps the value to the
/// finger and dragging follows it. <see cref="OnValueChanged"/> runs whenever the value changes, also when set
/// from code (use <see cref="SetValueQuietly"/> to avoid that).
/// </summary>
public class Slider : UiControl
{
    private float min;
    private float max = 1f;
    private float value;
    private bool integerValues;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The fill drawn from the left edge to the value (its anchors are set by the slider).</summary>
    public RectLayout? Fill { get; set; }

    /// <summary>The handle placed at the value (its anchors are set by the slider).</summary>
    public RectLayout? Handle { get; set; }

    public float Min
    {
        get => min;
        set { min = value; Set(this.value, true); }
    }

    public float Max
    {
        get => max;
        set { max = value; Set(this.value, true); }
    }

    public bool IntegerValues
    {
        get => integerValues;
        set { integerValues = value; Set(this.value, true); }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0…1 of the range.</summary>
    public float Fraction
    {
        get
        {
            float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
            return hi > lo ? (value - lo) / (hi - lo) : 0f;
        }
        set
        {
            float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
            Set(lo + (hi - lo) * Math.Clamp(value, 0f, 1f), true);
        }
    }

    public override bool HandlesDrag => true;

    public void SetValueQuietly(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (integerValues)
        {
            float first = MathF.Ceiling(lo);
            v = Math.Clamp(MathF.Round(v), first, MathF.Max(first, MathF.Floor(hi)));
        }
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill and handle to the value.</summary>
    public void UpdateVisuals()
    {
        float n = Fraction;
        if (Fill is { } fill && !fill.IsDestroyed)
        {
            fill.AnchorTopLeft = new Vector2(0f, 0f);
            fill.AnchorBottomRight = new Vector2(n, 1f);
        }
        if (Handle is { } handle && !handle.IsDestroyed)
        {
            handle.AnchorTopLeft = new Vector2(n, 0.5f);
            handle.AnchorBottomRight = new Vector2(n, 0.5f);
        }
    }

    protected internal override void PointerPressed(in UiPointer pointer) => Follow(pointer.Position);
    protected internal override void PointerDragged(in UiPointer pointer) => Follow(pointer.Position);

    private void Follow(Vector2 position)
    {
        var r = ScreenRect;
        if (!(r.Width > 0f)) return;
        Fraction = (position.X - r.X) / r.Width;
    }
}
