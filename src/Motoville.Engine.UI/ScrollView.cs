using System.Numerics;

namespace Motoville.Engine.UI;

/// <summary>
/// A vertically scrolling view: its own rectangle is the visible window (children are clipped to it) and
/// <see cref="Content"/> (by default child 0) slides inside it. Scrolls by dragging (with a little inertia) and by
/// the mouse wheel. <see cref="VerticalPosition"/> is 1 at the top and 0 at the end of the content;
/// <see cref="OnValueChanged"/> reports every change of it at the start of a frame.
/// </summary>
public class ScrollView : UiControl
{
    private float offset;
    private float maxOffset;
    private float velocity;
    private float dragAccumulated;
    private float lastNotified = 1f;
    private bool pendingNotify;
    private RectLayout? content;
    private float? requested;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The sliding content; child 0's layout when not set.</summary>
    public RectLayout? Content
    {
        get
        {
            if (content is not null && !content.IsDestroyed) return content;
            return content = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<RectLayout>() : null;
        }
        set => content = value;
    }

    /// <summary>A handle moved along the right edge to show the position (optional; the view sets its anchors).</summary>
    public RectLayout? ScrollbarHandle { get; set; }

    /// <summary>Canvas units per wheel step.</summary>
    public float WheelStep { get; set; } = 90f;

    public bool Fling { get; set; } = true;

    /// <summary>Fraction of the fling speed kept after one second.</summary>
    public float FlingDecay { get; set; } = 0.135f;

    /// <summary>Scrolled distance from the top, canvas units.</summary>
    public float ScrollOffset => offset;

    /// <summary>How far the content can scroll, canvas units (0 when it fits).</summary>
    public float MaxScrollOffset => maxOffset;

    /// <summary>1 at the top, 0 at the end; 1 while the content fits the view.</summary>
    public float VerticalPosition
    {
        get => maxOffset > 0f ? 1f - offset / maxOffset : 1f;
        set
        {
            // Also kept for the next layout pass, when the content may have just been built.
            requested = Math.Clamp(value, 0f, 1f);
            offset = (1f - requested.Value) * maxOffset;
            velocity = 0f;
            ApplyContentOffset();
        }
    }

    public override bool HandlesDrag => true;

    /// <summary>Scrolls by a distance in canvas units (positive moves further down the content).</summary>
    public void ScrollBy(float distance)
    {
        requested = null;
        offset = Math.Clamp(offset + distance, 0f, maxOffset);
        ApplyContentOffset();
    }

    protected internal override void PointerPressed(in UiPointer pointer)
    {
        velocity = 0f;
        dragAccumulated = 0f;
    }

    protected internal override void PointerDragged(in UiPointer pointer)
    {
        float d = -pointer.Delta.Y / MathF.Max(pointer.Scale, 1e-4f);
        dragAccumulated += d;
        ScrollBy(d);
    }

    protected internal override bool Scrolled(float amount)
    {
        velocity = 0f;
        ScrollBy(-amount * WheelStep);
        return true;
    }

    protected internal override void Tick(float unscaledDelta)
    {
        if (!(unscaledDelta > 0f)) return;
        if (IsHeld)
        {
            velocity = velocity * 0.5f + dragAccumulated / unscaledDelta * 0.5f;
            dragAccumulated = 0f;
            return;
        }
        if (!Fling || MathF.Abs(velocity) < 5f) { velocity = 0f; return; }
        float before = offset;
        ScrollBy(velocity * unscaledDelta);
        if (offset == before) velocity = 0f;
        velocity *= MathF.Pow(Math.Clamp(FlingDecay, 0f, 1f), unscaledDelta);
    }

    /// <summary>Layout pass, before the children: clamps the offset to the content's current height and places it.</summary>
    internal void BeforeChildren(UiRect viewport, float scale, bool notify)
    {
        var c = Content;
        float viewHeight = scale > 0f ? viewport.Height / scale : 0f;
        float contentHeight = 0f;
        if (c is not null)
        {
            c.GetComponent<VerticalLayout>()?.Arrange();
            c.AnchorTopLeft = new Vector2(c.AnchorTopLeft.X, 0f);
            c.AnchorBottomRight = new Vector2(c.AnchorBottomRight.X, 0f);
            c.Pivot = new Vector2(c.Pivot.X, 0f);
            contentHeight = c.Size.Y;
        }
        maxOffset = MathF.Max(0f, contentHeight - viewHeight);
        if (requested is { } r) { offset = (1f - r) * maxOffset; requested = null; }
        offset = Math.Clamp(offset, 0f, maxOffset);
        ApplyContentOffset();
        UpdateScrollbar(viewHeight, contentHeight);
        if (notify && VerticalPosition != lastNotified) pendingNotify = true;
    }

    internal void FlushNotify()
    {
        if (!pendingNotify) return;
        pendingNotify = false;
        float v = VerticalPosition;
        if (v == lastNotified) return;
        lastNotified = v;
        OnValueChanged.Invoke(v);
    }

    private void ApplyContentOffset()
    {
        var c = Content;
        if (c is not null) c.Offset = new Vector2(c.Offset.X, -offset);
    }

    private void UpdateScrollbar(float viewHeight, float contentHeight)
    {
        var h = ScrollbarHandle;
        if (h is null || h.IsDestroyed) return;
        bool show = contentHeight > viewHeight + 0.5f;
        h.GameObject.SetActive(show);
        if (!show) return;
        float size = Math.Clamp(viewHeight / contentHeight, 0.08f, 1f);
        float start = (1f - VerticalPosition) * (1f - size);
        h.AnchorTopLeft = new Vector2(1f, start);
        h.AnchorBottomRight = new Vector2(1f, start + size);
        h.Pivot = new Vector2(1f, 0.5f);
        h.Size = new Vector2(h.Size.X, 0f);
    }
}
