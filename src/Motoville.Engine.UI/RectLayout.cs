using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. All values are in canvas units (the 1920×1080 reference),
/// with the origin at the top left and y pointing down: anchor (0,0) is the parent's top-left corner and (1,1) its
/// bottom-right. The anchors fix two points in the parent; <see cref="Size"/> is added to the span between them
/// (so with both anchors equal it is the whole size), and <see cref="Offset"/> moves the <see cref="Pivot"/> away
/// from the anchors' pivot point. An object without a layout fills its parent.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorTopLeft { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorBottomRight { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle (fractions of its size) that <see cref="Offset"/> places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot position relative to the anchors, canvas units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size added to the anchors' span, canvas units.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>The rectangle on screen, in pixels, from the last layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Screen pixels per canvas unit at the last layout pass.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The computed size in canvas units.</summary>
    public Vector2 CanvasSize => Scale > 0f ? ScreenRect.Size / Scale : Vector2.Zero;

    /// <summary>Places the rectangle from one anchor point: position of the pivot and the full size.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        AnchorTopLeft = anchor;
        AnchorBottomRight = anchor;
        Pivot = pivot;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectLayout Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorTopLeft = Vector2.Zero;
        AnchorBottomRight = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>Spans the anchors' rectangle (fractions of the parent) inset by the margins.</summary>
    public RectLayout Span(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        Stretch(left, top, right, bottom);
        AnchorTopLeft = anchorMin;
        AnchorBottomRight = anchorMax;
        return this;
    }

    /// <summary>The rectangle inside a parent rectangle, both in pixels, at a given pixels-per-unit scale.</summary>
    public UiRect Compute(UiRect parent, float scale)
    {
        var pMin = parent.Min;
        var pSize = parent.Size;
        var aMin = pMin + AnchorTopLeft * pSize;
        var aMax = pMin + AnchorBottomRight * pSize;
        var size = aMax - aMin + Size * scale;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + Offset * scale;
        var min = pivotPoint - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>True when the screen point is inside the last computed rectangle.</summary>
    public bool Covers(Vector2 point) => ScreenRect.Contains(point);
}
