namespace Motoville.Engine.Graphics;

public enum MaterialBlend
{
    Opaque,
    /// <summary>Blended by the colour's alpha, drawn after opaque objects, far to near.</summary>
    Transparent,
    /// <summary>Added to what is behind: fire, sparks, glow.</summary>
    Additive,
}
