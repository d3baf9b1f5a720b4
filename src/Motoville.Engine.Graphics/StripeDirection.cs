namespace Motoville.Engine.Graphics;

public enum StripeDirection
{
    /// <summary>Bands across the image, stacked from top to bottom.</summary>
    Horizontal,
    /// <summary>Bands side by side.</summary>
    Vertical,
    Diagonal,
}
