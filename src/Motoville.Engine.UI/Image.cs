using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>A filled rectangle: a colour, optionally a texture tinted by it, rounded corners, an outline and a soft shadow.</summary>
public sealed class Image : UiGraphic
{
    /// <summary>Corner radius in canvas units; half the shorter side gives a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    public Color4 OutlineColor { get; set; } = Color4.Transparent;

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Draws a soft drop shadow under the rectangle.</summary>
    public bool Shadow { get; set; }

    /// <summary>The picture, or none for a plain colour.</summary>
    public Graphics.Texture? Texture { get; set; }

    /// <summary>Keeps the texture's aspect ratio inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
