namespace Motoville.Engine.Graphics;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward direction: the sun.</summary>
    Directional,
}
