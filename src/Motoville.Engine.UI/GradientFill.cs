using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>A rectangle filled with a two-colour or hue gradient (colour picker areas, fades), tinted by <see cref="UiGraphic.Color"/>.</summary>
public sealed class GradientFill : UiGraphic
{
    public GradientKind Kind { get; set; } = GradientKind.Horizontal;
    public Color4 From { get; set; } = Color4.White;
    public Color4 To { get; set; } = Color4.Black;

    /// <summary>Corner radius in canvas units (the renderer rounds two-colour gradients only).</summary>
    public float CornerRadius { get; set; }
}
