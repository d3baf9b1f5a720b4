namespace Motoville.Engine.UI;

/// <summary>How a canvas turns the screen size into its scale.</summary>
public enum CanvasScaling
{
    /// <summary>The reference always fits: the canvas grows on the longer side (4:3 taller, 21:9 wider), never shrinks below it.</summary>
    Expand,

    /// <summary>Width and height ratios blended by <see cref="Canvas.MatchHeight"/>; odd aspects may overflow.</summary>
    MatchBlend,
}
