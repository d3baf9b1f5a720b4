using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom at full width (room rows, chat lines, workshop entries). Each child keeps
/// its own height (<see cref="RectLayout.Size"/>.Y) unless <see cref="ChildHeight"/> is set; with
/// <see cref="FitContent"/> the object's own height (when not stretched vertically) becomes the stack's, so a scroll view knows how far to scroll.
/// Children without a <see cref="RectLayout"/> are skipped.
/// </summary>
public sealed class VerticalLayout : Component
{
    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; } = 8f;

    /// <summary>When above 0, every row gets this height (canvas units).</summary>
    public float ChildHeight { get; set; }

    public bool FitContent { get; set; } = true;

    /// <summary>Total height of the last arrangement, canvas units.</summary>
    public float ContentHeight { get; private set; }

    public VerticalLayout Pad(float all) { PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all; return this; }

    /// <summary>Positions the rows and, with <see cref="FitContent"/>, sizes the object. The UI system calls it every layout pass.</summary>
    public void Arrange()
    {
        float y = PaddingTop;
        int rows = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var row = go.GetComponent<RectLayout>();
            if (row is null) continue;
            float h = ChildHeight > 0f ? ChildHeight : row.Size.Y;
            if (rows > 0) y += Spacing;
            row.AnchorTopLeft = new Vector2(0f, 0f);
            row.AnchorBottomRight = new Vector2(1f, 0f);
            row.Pivot = new Vector2(0.5f, 0f);
            row.Size = new Vector2(-(PaddingLeft + PaddingRight), h);
            row.Offset = new Vector2((PaddingLeft - PaddingRight) * 0.5f, y);
            y += h;
            rows++;
        }
        ContentHeight = y + PaddingBottom;
        // Only a rectangle not stretched vertically can take the stack's height.
        if (FitContent && GetComponent<RectLayout>() is { } own && own.AnchorTopLeft.Y == own.AnchorBottomRight.Y)
            own.Size = new Vector2(own.Size.X, ContentHeight);
    }
}
