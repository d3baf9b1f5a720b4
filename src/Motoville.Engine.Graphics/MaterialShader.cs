namespace Motoville.Engine.Graphics;

/// <summary>How a material is shaded.</summary>
public enum MaterialShader
{
    /// <summary>Sun, ambient light, shadows and fog.</summary>
    Lit,
    /// <summary>Colour and texture only (still fogged): signs, glow, particles.</summary>
    Unlit,
    /// <summary>The sky dome of <see cref="RenderSettings.Skybox"/>.</summary>
    Sky,
}
