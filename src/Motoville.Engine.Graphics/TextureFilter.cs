namespace Motoville.Engine.Graphics;

public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art.</summary>
    Point,
    Bilinear,
    /// <summary>Bilinear between mipmap levels: ground and walls seen at a grazing angle.</summary>
    Trilinear,
}
