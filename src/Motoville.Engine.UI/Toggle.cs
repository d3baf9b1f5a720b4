namespace Motoville.Engine.UI;

/// <summary>An on/off switch flipped by a click. <see cref="Graphic"/> is shown exactly while it is on.</summary>
public class Toggle : UiControl
{
    private bool isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark, a filled knob).</summary>
    public UiGraphic? Graphic { get; set; }

    /// <summary>Shown while off (optional).</summary>
    public UiGraphic? OffGraphic { get; set; }

    /// <summary>Background recoloured by the state (optional): <see cref="OnColor"/> while on, <see cref="OffColor"/> while off.</summary>
    public Image? Background { get; set; }
    public Maths.Color4 OnColor { get; set; } = UiTheme.Accent;
    public Maths.Color4 OffColor { get; set; } = UiTheme.Track;

    /// <summary>The knob moved from left to right with the state (switch style, optional).</summary>
    public RectLayout? Knob { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnQuietly(bool value) => Set(value, false);

    private void Set(bool v, bool notify)
    {
        bool changed = v != isOn;
        isOn = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        if (Graphic is { } g && !g.IsDestroyed) g.Enabled = isOn;
        if (OffGraphic is { } o && !o.IsDestroyed) o.Enabled = !isOn;
        if (Background is { } b && !b.IsDestroyed) b.Color = isOn ? OnColor : OffColor;
        if (Knob is { } k && !k.IsDestroyed)
        {
            float x = isOn ? 1f : 0f;
            k.AnchorTopLeft = new System.Numerics.Vector2(x, 0.5f);
            k.AnchorBottomRight = k.AnchorTopLeft;
            k.Pivot = new System.Numerics.Vector2(x, 0.5f);
            float inset = MathF.Abs(k.Offset.X);
            k.Offset = new System.Numerics.Vector2(isOn ? -inset : inset, k.Offset.Y);
        }
    }

    protected internal override void PointerLifted(in UiPointer pointer, bool inside)
    {
        if (inside && HoldCount == 0 && IsInteractive) IsOn = !isOn;
    }
}
