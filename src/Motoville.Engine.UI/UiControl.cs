using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>
/// A control that touches reach. The UI system sends each touch to the topmost control under it when it begins;
/// the control keeps that touch until it ends, so several fingers can hold several controls. A control that is
/// switched off, hidden, destroyed or made non-interactable while held gets <see cref="PointerCancelled"/>.
/// </summary>
public abstract class UiControl : Behaviour
{
    private bool interactable = true;
    private RectLayout? layout;
    private Color4 currentTint = Color4.White;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) UiSystem.Find(Context)?.CancelCaptures(this);
        }
    }

    /// <summary>The graphic tinted by <see cref="Tints"/> to show the state.</summary>
    public UiGraphic? StateGraphic { get; set; }

    public UiStateTints Tints { get; set; } = UiStateTints.Default;

    /// <summary>The control's label, faded while the control is not interactable so it does not look clickable.</summary>
    public UiGraphic? LabelGraphic { get; set; }

    /// <summary>How much of its colour a non-interactable control's label keeps.</summary>
    public static readonly Color4 DisabledLabelTint = new(1f, 1f, 1f, 0.45f);

    /// <summary>Rectangle on screen in pixels from the last layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit from the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    internal UiRect ClipRect { get; set; }
    internal bool HasClip { get; set; }

    /// <summary>Number of touches (and named presses) holding the control now.</summary>
    public int HoldCount { get; internal set; }

    public bool IsHeld => HoldCount > 0;

    /// <summary>The mouse is over the control (or holds it).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractive => interactable && IsActiveAndEnabled;

    public RectLayout? RectLayout => layout is not null && !layout.IsDestroyed ? layout : layout = GetComponent<RectLayout>();

    /// <summary>Whether the control uses drags itself; otherwise a drag past a small threshold hands the touch to an enclosing scroll view.</summary>
    public virtual bool HandlesDrag => false;

    /// <summary>True when the screen point lies on the visible part of the control.</summary>
    public bool Covers(Vector2 p) => ScreenRect.Contains(p) && (!HasClip || ClipRect.Contains(p));

    protected internal virtual void PointerPressed(in UiPointer pointer) { }
    protected internal virtual void PointerDragged(in UiPointer pointer) { }

    /// <summary>The touch ended; <paramref name="inside"/> tells whether it ended over the control.</summary>
    protected internal virtual void PointerLifted(in UiPointer pointer, bool inside) { }

    /// <summary>A held touch was taken away without a lift (control hidden, disabled, or a drag went to a scroll view).</summary>
    protected internal virtual void PointerCancelled(int fingerId) { }

    /// <summary>Mouse wheel over the control; positive scrolls up. Returns whether it used it.</summary>
    protected internal virtual bool Scrolled(float amount) => false;

    /// <summary>Called by the UI system every frame while the control is laid out (timers, inertia).</summary>
    protected internal virtual void Tick(float unscaledDelta) { }

    protected sealed override void OnDisabled()
    {
        UiSystem.Find(Context)?.CancelCaptures(this);
        IsHovered = false;
        ControlDisabled();
    }

    /// <summary>After the control lost its held touches because it was switched off or hidden.</summary>
    protected virtual void ControlDisabled() { }

    internal void UpdateTint(float dt)
    {
        var g = StateGraphic;
        if (g is null || g.IsDestroyed) return;
        var c = Tints;
        var target = !interactable ? c.Disabled : IsHeld ? c.Pressed : IsHovered ? c.Hovered : c.Normal;
        float t = c.FadeSeconds > 0f ? Math.Clamp(dt / c.FadeSeconds, 0f, 1f) : 1f;
        currentTint = Color4.Lerp(currentTint, target, t);
        g.StateTint = currentTint;
        TintLabel();
    }

    private void TintLabel()
    {
        if (LabelGraphic is { IsDestroyed: false } label) label.StateTint = interactable ? Color4.White : DisabledLabelTint;
    }

    /// <summary>Jumps the tint to the current state without fading (after building a screen).</summary>
    public void SnapTint()
    {
        var c = Tints;
        currentTint = !interactable ? c.Disabled : IsHeld ? c.Pressed : IsHovered ? c.Hovered : c.Normal;
        if (StateGraphic is { } g && !g.IsDestroyed) g.StateTint = currentTint;
        TintLabel();
    }
}
