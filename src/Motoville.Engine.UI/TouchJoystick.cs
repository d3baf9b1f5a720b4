using System.Numerics;

namespace Motoville.Engine.UI;

/// <summary>
/// An on-screen stick. Its own rectangle is the touch area; with <see cref="Floating"/> the stick's
/// <see cref="Background"/> jumps to where the touch begins, otherwise it stays put. Dragging moves the
/// <see cref="Handle"/> up to the background's radius. <see cref="Horizontal"/> (right positive) and
/// <see cref="Vertical"/> (up positive) lie in −1…1 and read 0 inside the dead zone and after release.
/// </summary>
public class TouchJoystick : UiControl
{
    private int finger = int.MinValue;
    private Vector2 centre;
    private Vector2 restAnchor;
    private bool restKnown;
    private Vector2 input;

    public RectLayout? Background { get; set; }
    public RectLayout? Handle { get; set; }

    public bool Floating { get; set; } = true;

    /// <summary>Deflection below this fraction of the radius reads as 0.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>How far the handle travels, as a fraction of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    public override bool HandlesDrag => true;

    protected internal override void PointerPressed(in UiPointer pointer)
    {
        if (finger != int.MinValue) return;
        finger = pointer.FingerId;
        var bg = Background;
        if (bg is not null && !bg.IsDestroyed)
        {
            if (!restKnown) { restAnchor = bg.AnchorTopLeft; restKnown = true; }
            if (Floating)
            {
                var a = ScreenRect.Normalize(pointer.Position);
                bg.AnchorTopLeft = bg.AnchorBottomRight = a;
                bg.Pivot = new Vector2(0.5f, 0.5f);
                bg.Offset = Vector2.Zero;
                centre = pointer.Position;
            }
            else centre = bg.ScreenRect.Center;
        }
        else centre = Floating ? pointer.Position : ScreenRect.Center;
        Follow(pointer.Position, pointer.Scale);
    }

    protected internal override void PointerDragged(in UiPointer pointer)
    {
        if (pointer.FingerId == finger) Follow(pointer.Position, pointer.Scale);
    }

    protected internal override void PointerLifted(in UiPointer pointer, bool inside)
    {
        if (pointer.FingerId == finger) Reset();
    }

    protected internal override void PointerCancelled(int fingerId)
    {
        if (fingerId == finger) Reset();
    }

    private void Follow(Vector2 position, float scale)
    {
        float radius = Radius(scale) * MathF.Max(HandleRange, 1e-3f);
        var d = radius > 0f ? (position - centre) / radius : Vector2.Zero;
        float len = d.Length();
        if (len > 1f) { d /= len; len = 1f; }
        if (Handle is { } h && !h.IsDestroyed) h.Offset = d * radius / MathF.Max(scale, 1e-4f);
        input = len < DeadZone ? Vector2.Zero : new Vector2(d.X, -d.Y);
    }

    private float Radius(float scale)
    {
        var bg = Background;
        if (bg is not null && !bg.IsDestroyed) return MathF.Min(bg.Size.X, bg.Size.Y) * 0.5f * scale;
        return MathF.Min(ScreenRect.Width, ScreenRect.Height) * 0.5f;
    }

    private void Reset()
    {
        finger = int.MinValue;
        input = Vector2.Zero;
        if (Handle is { } h && !h.IsDestroyed) h.Offset = Vector2.Zero;
        if (Floating && restKnown && Background is { } bg && !bg.IsDestroyed) bg.AnchorTopLeft = bg.AnchorBottomRight = restAnchor;
    }

    protected override void ControlDisabled() => Reset();
}
